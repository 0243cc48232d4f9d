/*
 * Builds the three pets out of simple shapes. Model creates the root object with its Animator and
 * Pet component, then hands its transform to Cat, Puppy or Bird by index. Those place their shapes
 * through TrackBuilder.Shape and share two helpers: Legs makes four hip pivots for the cat and the
 * puppy, and PetHead returns a head pivot on which the caller hangs ears, snout or beak. Positions
 * are local to the parent, so a part under the head moves with it, and the names of the leg pivots
 * matter because the walk is posed through them.
 */
using System.Numerics;
using Game.Runner;
using Spindle;

namespace Game.Content;

/// <summary>The pets a runner can take along (the cat, the puppy and the bird): their models, legs and walk.</summary>
internal static class PetModels
{
    /// <summary>
    /// The position is the pet's index: Model uses it for the name, for the Pet component and for
    /// the choice of builder, so a change of order must be made in its switch and its isHand test
    /// too.
    /// </summary>
    public static readonly string[] Names = ["Cat", "Puppy", "Bird"];

    /// <summary>Pet <paramref name="index"/> as it runs beside the character; the puppy paws at things.</summary>
    internal static GameObject Model(World world, Transform parent, int index)
    {
        // An index outside 0 to 2 throws here, so the default case below is reached by the bird
        // alone.
        var pet = world.CreateObject(Names[index], parent);
        var anim = pet.AddComponent<Animator>();
        // The Animator is added first because the Pet keeps a reference to it, through which other
        // code sets "Run".
        pet.AddComponent<Pet>(p =>
        {
            p.index = index;
            p.petAnim = anim;
            p.isHand = index == 1;
        });
        switch (index)
        {
            case 0: Cat(world, pet.Transform); break;
            case 1: Puppy(world, pet.Transform); break;
            default: Bird(world, pet.Transform); break;
        }
        return pet;
    }

    /// <summary>
    /// These three are shared by the pets, so a change of colour shows wherever they are used:
    /// PetEye also colours the puppy's nose, and PetNose its collar. The fur materials are made
    /// anew for each pet built.
    /// </summary>
    private static readonly Material PetEye = new("Pet Eye", new ColorF(0.1f, 0.08f, 0.14f));
    private static readonly Material PetNose = new("Pet Nose", new ColorF(0.95f, 0.45f, 0.6f));
    private static readonly Material PetWhite = new("Pet White", new ColorF(0.98f, 0.97f, 0.95f));

    // The pets' parts carry the names the window poses: the front legs swing as "ArmL"/"ArmR" and the hind legs as
    // "LegL"/"LegR", each on a pivot at the hip, so a following pet walks; they face +z, as the runner does.
    private static void Cat(World world, Transform pet)
    {
        var grey = new Material("Cat", new ColorF(0.6f, 0.6f, 0.66f));
        var stripe = new Material("Cat Stripe", new ColorF(0.42f, 0.42f, 0.5f));
        Legs(world, pet, grey, PetWhite, 0.42f, 0.3f, 0.17f);
        // The quarter turn about x lays the capsule along z. Scale applies before the turn, so the
        // 0.44 for y sets the length of the body and the 0.5 for z its height.
        TrackBuilder.Shape(world, "Body", MeshShape.Capsule, new Vector3(0, 0.56f, 0), new Vector3(0.52f, 0.44f, 0.5f), grey, pet).Transform.LocalEulerAngles = new Vector3(90, 0, 0);
        TrackBuilder.Shape(world, "Stripe", MeshShape.Cube, new Vector3(0, 0.78f, -0.05f), new Vector3(0.3f, 0.05f, 0.12f), stripe, pet);
        TrackBuilder.Shape(world, "Stripe", MeshShape.Cube, new Vector3(0, 0.76f, -0.28f), new Vector3(0.3f, 0.05f, 0.12f), stripe, pet);
        var tail = TrackBuilder.Shape(world, "Tail", MeshShape.Capsule, new Vector3(0, 0.95f, -0.55f), new Vector3(0.12f, 0.4f, 0.12f), grey, pet);
        // A positive turn about x tips the top towards +z, so this negative one leans the tail
        // backwards, away from the head.
        tail.Transform.LocalEulerAngles = new Vector3(-25, 0, 0);
        var head = PetHead(world, pet, grey, new Vector3(0, 0.95f, 0.48f), 0.5f);
        foreach (var side in (ReadOnlySpan<float>)[-1f, 1f])
        {
            // Placed from the head's pivot, not the pet's: 0.27 here is 0.95 + 0.27 = 1.22 above
            // the pet's origin. The sign of side flips both offset and tilt, so the ears mirror
            // each other.
            TrackBuilder.Shape(world, "Ear", MeshShape.Cone, new Vector3(side * 0.14f, 0.27f, -0.02f), new Vector3(0.17f, 0.22f, 0.12f), grey, head).Transform.LocalEulerAngles = new Vector3(0, 0, -side * 12);
            TrackBuilder.Shape(world, "Whisker", MeshShape.Cube, new Vector3(side * 0.2f, -0.05f, 0.24f), new Vector3(0.22f, 0.015f, 0.015f), PetWhite, head);
        }
        TrackBuilder.Shape(world, "Muzzle", MeshShape.Sphere, new Vector3(0, -0.07f, 0.2f), new Vector3(0.22f, 0.15f, 0.12f), PetWhite, head);
    }

    private static void Puppy(World world, Transform pet)
    {
        var brown = new Material("Puppy", new ColorF(0.8f, 0.56f, 0.34f));
        var dark = new Material("Puppy Ears", new ColorF(0.42f, 0.26f, 0.16f));
        Legs(world, pet, brown, PetWhite, 0.44f, 0.3f, 0.18f);
        TrackBuilder.Shape(world, "Body", MeshShape.Capsule, new Vector3(0, 0.6f, 0), new Vector3(0.56f, 0.42f, 0.56f), brown, pet).Transform.LocalEulerAngles = new Vector3(90, 0, 0);
        TrackBuilder.Shape(world, "Patch", MeshShape.Sphere, new Vector3(0.12f, 0.78f, -0.1f), new Vector3(0.3f, 0.1f, 0.32f), dark, pet);
        var tail = TrackBuilder.Shape(world, "Tail", MeshShape.Capsule, new Vector3(0, 0.92f, -0.5f), new Vector3(0.1f, 0.22f, 0.1f), brown, pet);
        tail.Transform.LocalEulerAngles = new Vector3(-40, 0, 0);
        TrackBuilder.Shape(world, "Collar", MeshShape.Cylinder, new Vector3(0, 0.84f, 0.36f), new Vector3(0.36f, 0.08f, 0.3f), PetNose, pet).Transform.LocalEulerAngles = new Vector3(20, 0, 0);
        var head = PetHead(world, pet, brown, new Vector3(0, 1.02f, 0.5f), 0.52f);
        TrackBuilder.Shape(world, "Snout", MeshShape.Sphere, new Vector3(0, -0.08f, 0.24f), new Vector3(0.26f, 0.2f, 0.26f), PetWhite, head);
        // The z of 0.37 is the snout's 0.24 plus half its depth of 0.26, which puts the nose at
        // the tip; move or resize the snout and this must follow.
        TrackBuilder.Shape(world, "Nose", MeshShape.Sphere, new Vector3(0, -0.02f, 0.37f), new Vector3(0.1f, 0.08f, 0.06f), PetEye, head);
        foreach (var side in (ReadOnlySpan<float>)[-1f, 1f])
        {
            var ear = TrackBuilder.Shape(world, "Ear", MeshShape.Capsule, new Vector3(side * 0.28f, 0.02f, -0.04f), new Vector3(0.13f, 0.22f, 0.2f), dark, head);
            ear.Transform.LocalEulerAngles = new Vector3(0, 0, side * 20);
        }
    }

    private static void Bird(World world, Transform pet)
    {
        var yellow = new Material("Bird", new ColorF(1f, 0.85f, 0.2f));
        var orange = new Material("Beak", new ColorF(1f, 0.5f, 0.1f));
        foreach (var side in (ReadOnlySpan<float>)[-1f, 1f])
        {
            // The bird has only this pair of posed pivots and no "ArmL" or "ArmR". They sit at
            // 1.32 and the toes 0.28 lower, so its feet hang about 1.04 above the pet's origin.
            var leg = world.CreateObject(side < 0 ? "LegL" : "LegR", pet).Transform;
            leg.LocalPosition = new Vector3(side * 0.12f, 1.32f, 0);
            TrackBuilder.Shape(world, "Leg", MeshShape.Cylinder, new Vector3(0, -0.14f, 0), new Vector3(0.04f, 0.28f, 0.04f), orange, leg);
            TrackBuilder.Shape(world, "Toe", MeshShape.Cube, new Vector3(0, -0.28f, 0.06f), new Vector3(0.1f, 0.03f, 0.16f), orange, leg);
            // The wings hang on the pet itself, without a pivot at the shoulder, so turning one
            // would turn it about its own centre.
            var wing = TrackBuilder.Shape(world, "Wing", MeshShape.Sphere, new Vector3(side * 0.3f, 1.64f, -0.04f), new Vector3(0.14f, 0.3f, 0.42f), yellow, pet);
            wing.Transform.LocalEulerAngles = new Vector3(0, 0, side * 30);
        }
        TrackBuilder.Shape(world, "Body", MeshShape.Sphere, new Vector3(0, 1.6f, 0), new Vector3(0.55f, 0.52f, 0.62f), yellow, pet);
        TrackBuilder.Shape(world, "Belly", MeshShape.Sphere, new Vector3(0, 1.52f, 0.12f), new Vector3(0.4f, 0.36f, 0.42f), PetWhite, pet);
        TrackBuilder.Shape(world, "Tail", MeshShape.Cone, new Vector3(0, 1.66f, -0.38f), new Vector3(0.24f, 0.3f, 0.06f), orange, pet).Transform.LocalEulerAngles = new Vector3(-120, 0, 0);
        var head = PetHead(world, pet, yellow, new Vector3(0, 1.98f, 0.12f), 0.38f);
        // Turned a quarter about x, the cone points along +z, the way the pet faces.
        TrackBuilder.Shape(world, "Beak", MeshShape.Cone, new Vector3(0, -0.02f, 0.22f), new Vector3(0.13f, 0.2f, 0.13f), orange, head).Transform.LocalEulerAngles = new Vector3(90, 0, 0);
        TrackBuilder.Shape(world, "Crest", MeshShape.Cone, new Vector3(0, 0.22f, 0), new Vector3(0.1f, 0.18f, 0.06f), orange, head);
    }

    // Four legs on hip pivots: the front pair as the arms, the hind pair as the legs.
    private static void Legs(World world, Transform pet, Material fur, Material paw, float hip, float reach, float thick)
    {
        foreach (var side in (ReadOnlySpan<float>)[-1f, 1f])
        {
            foreach (var front in (ReadOnlySpan<bool>)[true, false])
            {
                // With side -1 and front true this is "ArmL", for the cat at (-0.17, 0.42, 0.3);
                // the hind leg on that side is "LegL" at z -0.3.
                var name = front ? (side < 0 ? "ArmL" : "ArmR") : (side < 0 ? "LegL" : "LegR");
                // An empty object at the hip, with leg and paw hung below it, so a turn of the
                // pivot swings the whole leg from its top.
                var leg = world.CreateObject(name, pet).Transform;
                leg.LocalPosition = new Vector3(side * 0.17f, hip, front ? reach : -reach);
                TrackBuilder.Shape(world, "Leg", MeshShape.Capsule, new Vector3(0, -hip / 2, 0), new Vector3(thick, hip, thick), fur, leg);
                // The paw's centre ends 0.04 above the pet's origin whatever the hip height: for
                // the cat, 0.42 - 0.42 + 0.04.
                TrackBuilder.Shape(world, "Paw", MeshShape.Sphere, new Vector3(0, -hip + 0.04f, 0.03f), new Vector3(thick * 1.2f, 0.09f, thick * 1.4f), paw, leg);
            }
        }
    }

    // The head on its pivot, with two eyes towards +z.
    private static Transform PetHead(World world, Transform pet, Material fur, Vector3 at, float size)
    {
        // Skull and eyes scale with size, but the parts the callers add use fixed offsets. A new
        // size therefore moves the eyes and leaves ears, muzzle or beak where they were, to be
        // adjusted by hand.
        var head = world.CreateObject("Head", pet).Transform;
        head.LocalPosition = at;
        TrackBuilder.Shape(world, "Skull", MeshShape.Sphere, Vector3.Zero, new Vector3(size, size * 0.92f, size * 0.9f), fur, head);
        foreach (var side in (ReadOnlySpan<float>)[-1f, 1f])
        {
            // For the cat's size of 0.5 the eyes come to x ±0.11, y 0.04 and z 0.2, near the front
            // of a skull 0.45 deep.
            TrackBuilder.Shape(world, "Eye", MeshShape.Sphere, new Vector3(side * size * 0.22f, size * 0.08f, size * 0.4f), new Vector3(size * 0.16f, size * 0.2f, size * 0.1f), PetEye, head);
        }
        return head;
    }
}
