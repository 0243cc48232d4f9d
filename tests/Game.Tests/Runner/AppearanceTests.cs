/*
 * Checks what the player and the rival visibly wear: dress parts, rope colour, hair, glasses and
 * pets. Each test builds its own RunnerRig, which loads the gameplay scene and steps it once, then
 * drives the player through its methods or by touching a pickup. Preferences that must already
 * hold when the scene starts go in through the rig's constructor, while those read by a later call
 * are written just before it. Results are read from which objects are active and compared with the
 * scene manager's dresslist and colors, so the expected parts follow the catalogue.
 */
using Game.Core;
using Game.Runner;
using Spindle;

namespace Game.Tests.Runner;

public sealed class AppearanceTests
{
    /// <summary>
    /// The range is walked upwards, so indices come out ascending, and callers sort dressIndexList
    /// with Order() before comparing.
    /// </summary>
    private static IEnumerable<int> ShownParts(PlayerController p) =>
        Enumerable.Range(0, p.Cloths.Count).Where(i => p.Cloths[i].ActiveSelf);

    /// <summary>
    /// One dress covers ten claimed years, with the remainder dropped: 45 gives dress 4 and 300
    /// gives dress 30. A negative count falls back to dress 0.
    /// </summary>
    [Theory]
    [InlineData(45, 4)]
    [InlineData(-1, 0)]
    [InlineData(0, 0)]
    [InlineData(300, 30)]
    public void The_level_dresses_the_character_for_its_year(int claimedYears, int dress)
    {
        var rig = new RunnerRig(prefs: p => p.SetInt(PrefKeys.ClaimedYear, claimedYears));
        var gm = rig.Scene.Manager;

        Assert.Equal(dress, rig.Player.clothIndex);
        Assert.Equal(gm.dresslist[dress].dressIndexList.Order(), ShownParts(rig.Player));
        Assert.Equal(dress, gm.colorIndex);
        Assert.Equal(gm.colors[dress], rig.Player.ropeMaterial!.Color);
    }

    /// <summary>
    /// Out-of-range indices fall back to entry 1, unlike a negative year count, which gives dress
    /// 0.
    /// </summary>
    [Theory]
    [InlineData(31)]
    [InlineData(-1)]
    [InlineData(int.MaxValue)]
    public void A_dress_index_outside_the_catalogue_shows_entry_1(int index)
    {
        var rig = new RunnerRig();
        var gm = rig.Scene.Manager;

        rig.Player.ChangeDress(index);

        Assert.Equal(gm.dresslist[1].dressIndexList.Order(), ShownParts(rig.Player));
        Assert.Equal(1, gm.colorIndex);
        Assert.Equal(gm.colors[1], rig.Player.ropeMaterial!.Color);
    }

    [Fact]
    public void Every_era_of_the_catalogue_looks_different_from_the_one_before()
    {
        var rig = new RunnerRig();
        var dresses = rig.Scene.Manager.dresslist;
        // Index 30, the dress for 300 claimed years, needs at least 31 entries.
        Assert.True(dresses.Count >= 31);
        Assert.Equal(dresses.Count, rig.Scene.Manager.colors.Count);
        for (var d = 1; d < dresses.Count; d++)
        {
            var parts = dresses[d].dressIndexList;
            var before = dresses[d - 1].dressIndexList;
            var sameShape = parts.Order().SequenceEqual(before.Order());
            // dressMatList runs parallel to dressIndexList, so entry k holds the materials of part
            // k. Colours are compared only when both dresses use the same parts; different parts
            // already make them look different.
            var sameColours = sameShape && parts.Select((_, k) => dresses[d].dressMatList[k].matList[0].Color)
                .SequenceEqual(before.Select((_, k) => dresses[d - 1].dressMatList[k].matList[0].Color));
            Assert.False(sameColours, $"Dress {d} looks like dress {d - 1}.");
        }
    }

    [Fact]
    public void Player_and_rival_show_the_same_parts_of_a_dress_and_every_piece_wears_its_colours()
    {
        var rig = new RunnerRig();
        var gm = rig.Scene.Manager;
        var rival = rig.World.FindComponent<AIPlayerController>()!;
        // Every dress, so parts made of several pieces (hats, boots, bustles) are among them.
        for (var d = 0; d < gm.dresslist.Count; d++)
        {
            // Both runners change before anything is checked, because the rival's colourway
            // depends on what the player wears.
            rig.Player.ChangeDress(d);
            rival.ChangeDress(d);
            var dress = gm.dresslist[d];
            foreach (var cloths in new[] { rig.Player.Cloths, rival.Cloths })
            {
                Assert.Equal(dress.dressIndexList.Order(), Enumerable.Range(0, cloths.Count).Where(i => cloths[i].ActiveSelf));
                for (var k = 0; k < dress.dressIndexList.Length; k++)
                {
                    var renderers = new List<MeshRenderer>();
                    cloths[dress.dressIndexList[k]].GetComponentsInChildren(renderers);
                    // Assert.All passes on an empty list, so a part without renderers has to fail
                    // here.
                    Assert.NotEmpty(renderers);
                    // The rival wears the other colourway when its own would be the player's colour.
                    var worn = cloths == rival.Cloths && rival.wearsOtherColours ? dress.otherMatList : dress.dressMatList;
                    Assert.All(renderers, r => Assert.Same(worn[k].matList, r.Materials));
                }
            }
        }
    }

    /// <summary>
    /// Hair and material are limited separately: with 5 hairs and 8 materials, a stored 7 shows
    /// hair 0 but keeps material 7. A stored -3 takes entry 0 of both.
    /// </summary>
    [Theory]
    [InlineData(5, 8, 7)]
    [InlineData(6, 6, 0)]
    [InlineData(6, 6, -3)]
    public void A_stored_character_beyond_the_hairs_shows_the_first_hair(int hairs, int materials, int stored)
    {
        var rig = new RunnerRig();
        var p = rig.Player;
        p.Hairs = p.Hairs.Take(hairs).ToList();
        while (p.characterMaterials.Count < materials) p.characterMaterials.Add(new Material("Extra " + p.characterMaterials.Count, ColorF.Black));
        // Glasses go on first so that the last assertion shows SelectCharacter taking them off.
        p.SelectGlasses(0);
        rig.Scene.Test.Prefs.SetInt(PrefKeys.Character, stored);

        p.SelectCharacter();

        Assert.Equal([0], Enumerable.Range(0, p.Hairs.Count).Where(i => p.Hairs[i].ActiveSelf));
        var expected = stored >= 0 && stored < materials ? stored : 0;
        Assert.Same(p.characterMaterials[expected], p.characterMesh!.Material);
        Assert.All(p.Glasses, g => Assert.False(g.ActiveSelf));
    }

    [Fact]
    public void A_touched_pet_runs_with_the_character_and_a_striking_pet_strikes_each_second_until_switched_off()
    {
        var rig = new RunnerRig();
        var pickup = rig.Thing(Tags.Pet, "Pet Pickup");
        pickup.AddComponent<Pet>(p => p.index = 1);

        rig.Touch(pickup);

        Assert.False(pickup.ActiveSelf);
        Assert.True(GameConstants.hasPet);
        Assert.Equal(1, rig.Scene.Test.Prefs.GetInt(PrefKeys.PetIndex, -1));
        var pet = rig.Player.petFollower!.Transform.GetChild(1).GameObject.GetComponent<Pet>()!;
        Assert.True(pet.isFollowing && pet.isHand);
        rig.Seconds(2.5);
        // Three strikes in 2.5 seconds means the first comes at once and the others after one and
        // two seconds.
        Assert.Equal(3, pet.petAnim!.TriggerCount("Hit"));

        rig.Player.petFollower.SetActive(false);
        rig.Seconds(2);
        Assert.Equal(3, pet.petAnim.TriggerCount("Hit"));
    }

    [Fact]
    public void Attaching_pet_minus_1_changes_nothing_and_stores_nothing()
    {
        var rig = new RunnerRig();
        // A stored 2 is in place beforehand, so an overwrite by the call with -1 would show.
        rig.Scene.Test.Prefs.SetInt(PrefKeys.PetIndex, 2);
        rig.Player.AttachPet(-1);
        Assert.Equal(2, rig.Scene.Test.Prefs.GetInt(PrefKeys.PetIndex, -1));
        Assert.All(rig.Player.Pets, p => Assert.False(p.ActiveSelf));
    }
}
