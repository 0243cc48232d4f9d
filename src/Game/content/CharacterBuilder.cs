using System.Globalization;
using System.Numerics;
using Game.Flow;
using Game.Runner;
using Spindle;

namespace Game.Content;

/// <summary>What the character builder hands on: the player's parts and the rival.</summary>
internal sealed record Runners(
    GameObject Character,
    PlayerController Controller,
    PlayerMovement Movement,
    DragSteer Steer,
    Emitter[] Threads,
    Emitter RangeEffect,
    Emitter IncomeEffect,
    GameObject Rival,
    AIPlayerMovement RivalMovement,
    Material ThreadMaterial,
    List<serializableClass> Dresses);

/// <summary>
/// The player's character ("Character": child 0 the mount of its three thread emitters, child 1 its model) with
/// its steering, movement and controller, and the rival beside it.
/// </summary>
internal static class CharacterBuilder
{
    private static readonly ColorF PlayerBody = new(1f, 0.82f, 0.7f);
    private static readonly ColorF RivalBody = new(0.55f, 0.7f, 1f);

    public static Runners Build(World world)
    {
        var character = world.CreateObject(PlayerController.CharacterName);
        // Steering first: it moves the character before the movement clamps it in the same frame.
        var steer = character.AddComponent<DragSteer>();
        var movement = character.AddComponent<PlayerMovement>();
        var controller = character.AddComponent<PlayerController>();
        character.AddComponent<RunnerContactsStandIn>();
        character.Tag = Game.Ending.EndingGate.PlayerTag;
        character.AddComponent<BoxVolume>(b =>
        {
            b.Size = new Vector3(1.4f, 3.4f, 1.4f);
            b.Center = new Vector3(0, 1.7f, 0);
        });
        character.AddComponent<MovingBody>();

        var mount = world.CreateObject("Thread Mount", character.Transform);
        var threadMaterial = new Material("Thread", ColorF.White);
        var threads = new Emitter[3];
        for (var i = 0; i < 3; i++)
        {
            var name = i == 0 ? PlayerController.ThreadEmitterMark : PlayerController.ThreadEmitterMark + " " + (i + 1).ToString(CultureInfo.InvariantCulture);
            var obj = world.CreateObject(name, mount.Transform);
            obj.Transform.LocalPosition = new Vector3((i - 1) * 0.35f, 0, 0);
            threads[i] = obj.AddComponent<Emitter>(Effects.Thread);
        }

        var model = world.CreateObject("Model", character.Transform);
        var animator = model.AddComponent<Animator>();
        var body = TrackBuilder.Shape(world, "Body", MeshShape.Capsule, new Vector3(0, 1.1f, 0), new Vector3(0.9f, 1.1f, 0.9f), new Material("Body", PlayerBody), model.Transform);
        var hairs = new List<GameObject>
        {
            TrackBuilder.Shape(world, "Hair Bun", MeshShape.Sphere, new Vector3(0, 2.35f, -0.15f), new Vector3(0.7f, 0.55f, 0.7f), new Material("Hair", new ColorF(0.35f, 0.2f, 0.12f)), model.Transform),
            TrackBuilder.Shape(world, "Hair Bob", MeshShape.Sphere, new Vector3(0, 2.25f, 0), new Vector3(0.95f, 0.6f, 0.95f), new Material("Hair", new ColorF(0.95f, 0.8f, 0.35f)), model.Transform),
        };
        var cloths = new List<GameObject>
        {
            TrackBuilder.Shape(world, "Skirt", MeshShape.Cone, new Vector3(0, 0.7f, 0), new Vector3(1.5f, 1.1f, 1.5f), new Material("Skirt", ColorF.White), model.Transform),
            TrackBuilder.Shape(world, "Bodice", MeshShape.Cylinder, new Vector3(0, 1.55f, 0), new Vector3(0.95f, 0.6f, 0.95f), new Material("Bodice", ColorF.White), model.Transform),
            TrackBuilder.Shape(world, "Hat", MeshShape.Cylinder, new Vector3(0, 2.75f, 0), new Vector3(1.1f, 0.08f, 1.1f), new Material("Hat", ColorF.White), model.Transform),
        };
        var glasses = new List<GameObject>
        {
            TrackBuilder.Shape(world, "Glasses", MeshShape.Cube, new Vector3(0, 2.05f, 0.45f), new Vector3(0.7f, 0.12f, 0.1f), new Material("Glasses", UiBuildInk), model.Transform),
        };

        var slots = world.CreateObject("Followers", character.Transform);
        for (var i = 0; i < 6; i++)
        {
            world.CreateObject("Slot " + (i + 1).ToString(CultureInfo.InvariantCulture), slots.Transform).Transform.LocalPosition =
                new Vector3((i % 2 == 0 ? -1 : 1) * 1.4f, 0, -1.6f - 1.2f * (i / 2));
        }
        var pets = world.CreateObject("Pets", character.Transform);
        world.CreateObject("No Pet", pets.Transform);

        var bursts = world.CreateObject("Cash Bursts", character.Transform);
        for (var i = 0; i < 8; i++)
        {
            var burst = world.CreateObject("Cash Burst", bursts.Transform);
            burst.AddComponent<Emitter>(Effects.Burst);
            burst.SetActive(false);
        }
        Emitter Effect(string name) => world.CreateObject(name, character.Transform).AddComponent<Emitter>(Effects.Burst);

        var rival = Rival(world, out var rivalMovement);

        controller.PlayerAnimator = animator;
        controller.ropeParticle = threads[0];
        controller.cashParticle = bursts;
        controller.Cloths = cloths;
        controller.Hairs = hairs;
        controller.Glasses = glasses;
        controller.ropeMaterial = threadMaterial;
        controller.starBurst = Effect("Star Burst");
        controller.fireRateParticle = Effect("Fire Rate Effect");
        controller.yearParticle = Effect("Year Effect");
        controller.petParticle = Effect("Pet Effect");
        controller.manFollower = slots;
        controller.petFollower = pets;
        controller.AiPlayer = rival;
        controller.characterMesh = body.GetComponent<MeshRenderer>();
        controller.characterMaterials = [body.GetComponent<MeshRenderer>()!.Material, new Material("Body 2", new ColorF(0.75f, 0.55f, 0.42f))];

        var dresses = Dresses(cloths.Count);
        return new Runners(character, controller, movement, steer, threads, Effect("Range Effect"), Effect("Income Effect"), rival, rivalMovement, threadMaterial, dresses);
    }

    private static readonly ColorF UiBuildInk = new(0.16f, 0.14f, 0.24f);

    // The rival: the player's build in its own colours, with hair and glasses as groups (one child per character).
    private static GameObject Rival(World world, out AIPlayerMovement movement)
    {
        var rival = world.CreateObject("Rival");
        rival.Transform.Position = new Vector3(3, 0, 0);
        movement = rival.AddComponent<AIPlayerMovement>();
        var controller = rival.AddComponent<AIPlayerController>();
        rival.AddComponent<BoxVolume>(b =>
        {
            b.Size = new Vector3(1.4f, 3.4f, 1.4f);
            b.Center = new Vector3(0, 1.7f, 0);
        });
        rival.AddComponent<MovingBody>();
        world.CreateObject("Mount", rival.Transform);
        var model = world.CreateObject("Model", rival.Transform);
        var animator = model.AddComponent<Animator>();
        TrackBuilder.Shape(world, "Body", MeshShape.Capsule, new Vector3(0, 1.1f, 0), new Vector3(0.9f, 1.1f, 0.9f), new Material("Rival Body", RivalBody), model.Transform);
        var hair = world.CreateObject("Hair", model.Transform);
        TrackBuilder.Shape(world, "Hair Ponytail", MeshShape.Sphere, new Vector3(0, 2.3f, -0.35f), new Vector3(0.6f, 0.7f, 0.6f), new Material("Rival Hair", new ColorF(0.12f, 0.1f, 0.14f)), hair.Transform);
        TrackBuilder.Shape(world, "Hair Crop", MeshShape.Sphere, new Vector3(0, 2.3f, 0), new Vector3(0.9f, 0.5f, 0.9f), new Material("Rival Hair", new ColorF(0.8f, 0.3f, 0.2f)), hair.Transform);
        var glasses = world.CreateObject("Glasses", model.Transform);
        TrackBuilder.Shape(world, "Shades", MeshShape.Cube, new Vector3(0, 2.05f, 0.45f), new Vector3(0.75f, 0.14f, 0.1f), new Material("Rival Shades", UiBuildInk), glasses.Transform);
        var cloths = new List<GameObject>
        {
            TrackBuilder.Shape(world, "Skirt", MeshShape.Cone, new Vector3(0, 0.7f, 0), new Vector3(1.5f, 1.1f, 1.5f), new Material("Rival Skirt", new ColorF(0.3f, 0.4f, 0.85f)), model.Transform),
            TrackBuilder.Shape(world, "Bodice", MeshShape.Cylinder, new Vector3(0, 1.55f, 0), new Vector3(0.95f, 0.6f, 0.95f), new Material("Rival Bodice", new ColorF(0.3f, 0.4f, 0.85f)), model.Transform),
            TrackBuilder.Shape(world, "Hat", MeshShape.Cylinder, new Vector3(0, 2.75f, 0), new Vector3(1.1f, 0.08f, 1.1f), new Material("Rival Hat", new ColorF(0.3f, 0.4f, 0.85f)), model.Transform),
        };
        cloths[1].SetActive(false);
        cloths[2].SetActive(false);
        var bursts = world.CreateObject("Cash Bursts", rival.Transform);
        for (var i = 0; i < 4; i++)
        {
            var burst = world.CreateObject("Cash Burst", bursts.Transform);
            burst.AddComponent<Emitter>(Effects.Burst);
            burst.SetActive(false);
        }
        controller.PlayerAnimator = animator;
        controller.AiMovement = movement;
        controller.cashParticle = bursts;
        controller.Cloths = cloths;
        controller.Hairs = [hair];
        controller.Glasses = [glasses];
        // The rival starts with the look the scene gives it: the first hair, no glasses.
        hair.Transform.GetChild(1).GameObject.SetActive(false);
        glasses.Transform.GetChild(0).GameObject.SetActive(false);
        return rival;
    }

    // A first small catalogue, one dress per decade; the full wardrobe comes with the content.
    private static List<serializableClass> Dresses(int parts)
    {
        ColorF[] shades = [new(0.73f, 0.23f, 0.33f), new(0.23f, 0.66f, 0.73f), new(0.85f, 0.6f, 0.42f)];
        var list = new List<serializableClass>();
        for (var d = 0; d < shades.Length; d++)
        {
            var count = Math.Min(parts, d + 1);
            var dress = new serializableClass { dressIndexList = new int[count] };
            for (var k = 0; k < count; k++)
            {
                dress.dressIndexList[k] = k;
                dress.dressMatList.Add(new serializableMatClass { matList = [new Material("Dress " + d.ToString(CultureInfo.InvariantCulture), shades[d])] });
            }
            list.Add(dress);
        }
        return list;
    }
}
