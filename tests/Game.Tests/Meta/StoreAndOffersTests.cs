/*
 * Builds the store, claim and pet screens in a test world, taps through them and checks what is
 * left in the preferences, on the cards and among the recorded analytics lines. Screens sets up
 * the services and seeds the preferences before it loads the scene, so a test gives its starting
 * state up front, opens a panel and steps the world. A rewarded video pays out only when the test
 * calls Grant, which lets requests and rewards be checked apart. The last theory plays a level in
 * GameplayScene instead and looks at which panel follows it.
 */
using Game.Content;
using Game.Core;
using Game.Flow;
using Game.Meta;
using Game.Platform;
using Spindle;

namespace Game.Tests.Meta;

public sealed class StoreAndOffersTests
{
    private sealed class Screens
    {
        /// <summary>
        /// The order matters: line store, ads and preferences are in place before scene 2 loads, so
        /// whatever the screens read or send while loading already meets them. The last step runs
        /// one frame before the test touches anything.
        /// </summary>
        public Screens(Action<Spindle.Storage.PreferenceStore>? prefs = null)
        {
            Test = new TestWorld(seed: 5);
            // Lines is already set here, because property initialisers run before the constructor
            // body.
            PlatformServices.Lines = Lines;
            // Constructing it is enough: its constructor puts itself in AdRequests.StandIn.
            Ads = new StandInAds();
            prefs?.Invoke(Test.Prefs);
            Test.World.Scenes.Register(2, "Screens", static w => ScreensBuilder.Build(w));
            Test.World.Scenes.LoadNow(2);
            Test.Step();
        }

        public TestWorld Test { get; }
        public RecordingLineStore Lines { get; } = new();
        public StandInAds Ads { get; }
        public UIManager Ui => UIManager.inst!;
        public Store Store => Ui.ui_storeUI!.GetComponent<Store>()!;
        public ClaimPanel Claim => Ui.ui_claimpanel!.GetComponent<ClaimPanel>()!;
        public PetPanel Pet => Ui.ui_PetAdopt!.GetComponent<PetPanel>()!;
        public Spindle.Storage.PreferenceStore Prefs => Test.Prefs;

        /// <summary>
        /// Badge and label are found by position, the badge as the card's second child and the
        /// label as the badge's first, so reordering those children breaks these lookups.
        /// </summary>
        public GameObject Badge(int item) => Store.items[item].Transform.GetChild(1).GameObject;
        public string BadgeText(int item) => Badge(item).Transform.GetChild(0).GameObject.GetComponent<Label>()!.Text;
        public Button ItemButton(int item) => Store.items[item].GetComponent<Button>()!;
        /// <summary>
        /// The whole tag must match, file name, colon and event id, so a test can tell an event
        /// sent once from one sent twice.
        /// </summary>
        public int Design(string id) => Lines.Tags().Count(t => t == "game.jsonl:" + id);

        public void OpenStore()
        {
            Ui.ShowStoreUI();
            Test.Step();
        }
    }

    /// <summary>
    /// The item preference counts watched videos and 3 means owned. Only item 0 is seeded, so the
    /// others have no stored count and show 0/3.
    /// </summary>
    [Fact]
    public void A_fresh_store_has_character_0_selected_and_every_other_locked_at_0_of_3()
    {
        var s = new Screens(p => p.SetInt(PrefKeys.Item(0), 3));
        s.OpenStore();

        Assert.Equal(CharacterPictures.Count, s.Store.items.Length);
        Assert.True(s.Store.items.Length >= 6);
        Assert.False(s.Badge(0).ActiveSelf);
        Assert.False(s.ItemButton(0).Interactable);
        Assert.Equal(CharacterPictures.SelectedCardSprite, s.Store.items[0].GetComponent<Spindle.Image>()!.Sprite);
        for (var i = 1; i < s.Store.items.Length; i++)
        {
            Assert.True(s.Badge(i).ActiveSelf);
            Assert.Equal("0/3", s.BadgeText(i));
            Assert.True(s.ItemButton(i).Interactable);
        }
        // The locked list is expected in ascending order and without item 0; with six cards it
        // would be 1, 2, 3, 4, 5.
        Assert.Equal(Enumerable.Range(1, s.Store.items.Length - 1), s.Store.lockedItems);
        Assert.Equal(0, s.Ads.RewardedRequests);
    }

    [Fact]
    public void Three_videos_unlock_a_character_once_and_draw_a_new_unlock_target()
    {
        var s = new Screens(p =>
        {
            p.SetInt(PrefKeys.Item(0), 3);
            // The target starts on the very item about to be unlocked and the bar at 0.6, so both
            // have to change for the checks below to pass.
            p.SetInt(PrefKeys.UnlockShape, 4);
            p.SetFloat(PrefKeys.Render, 0.6f);
        });
        s.OpenStore();

        var badges = new List<string>();
        // Each round is one tap and one granted video: the count goes to 1, then 2, and at 3 the
        // badge is hidden, recorded here as "none".
        for (var tap = 0; tap < 3; tap++)
        {
            s.Test.World.Ui.Click(s.ItemButton(4));
            s.Ads.Grant();
            badges.Add(s.Badge(4).ActiveSelf ? s.BadgeText(4) : "none");
        }

        Assert.Equal(["1/3", "2/3", "none"], badges);
        Assert.Equal(3, s.Prefs.GetInt(PrefKeys.Item(4), 0));
        Assert.Equal(1, s.Design("Unlock_Item: Item: Unlocked"));
        // Items 0 and 4 are owned by now, so neither may be the target. The default 99 is not in
        // the list, so a key that was not written fails too.
        Assert.Contains(s.Prefs.GetInt(PrefKeys.UnlockShape, 99), new[] { 1, 2, 3, 5 });
        Assert.Equal(0f, s.Prefs.GetFloat(PrefKeys.Render, 1f));
        // Unlocking does not select the character; only the further tap below does, and it asks
        // for no fourth video.
        Assert.Equal(0, s.Prefs.GetInt(PrefKeys.Character, 0));

        s.Test.World.Ui.Click(s.ItemButton(4));
        Assert.Equal(4, s.Prefs.GetInt(PrefKeys.Character, 0));
        Assert.Equal(3, s.Ads.RewardedRequests);
    }

    /// <summary>
    /// Item 5 is one video short, so a single grant takes it from 2 to 3 and leaves nothing locked.
    /// The target is then stored as -1, which the default 99 tells apart from a missing key.
    /// </summary>
    [Fact]
    public void With_every_character_unlocked_a_new_target_is_none()
    {
        var s = new Screens(p =>
        {
            for (var i = 0; i < CharacterPictures.Count; i++) p.SetInt(PrefKeys.Item(i), i == 5 ? 2 : 3);
        });
        s.OpenStore();

        s.Test.World.Ui.Click(s.ItemButton(5));
        s.Ads.Grant();

        Assert.Empty(s.Store.lockedItems);
        Assert.Equal(-1, s.Prefs.GetInt(PrefKeys.UnlockShape, 99));
    }

    /// <summary>
    /// Ownership means at least 3, not exactly 3. The tap selects the character at once, and the
    /// stored 4 or 7 is not cut back to 3.
    /// </summary>
    [Theory]
    [InlineData(4)]
    [InlineData(7)]
    public void More_than_three_videos_still_count_as_owned(int count)
    {
        var s = new Screens(p =>
        {
            p.SetInt(PrefKeys.Item(0), 3);
            p.SetInt(PrefKeys.Item(2), count);
        });
        s.OpenStore();
        Assert.False(s.Badge(2).ActiveSelf);

        s.Test.World.Ui.Click(s.ItemButton(2));

        Assert.Equal(2, s.Prefs.GetInt(PrefKeys.Character, 0));
        Assert.Equal(0, s.Ads.RewardedRequests);
        Assert.Equal(count, s.Prefs.GetInt(PrefKeys.Item(2), 0));
        Assert.DoesNotContain(2, s.Store.lockedItems);
    }

    /// <summary>
    /// No card has index -3. Item 0 is owned, so opening on it needs no video, and a request here
    /// would mean the bad index was taken for a locked character.
    /// </summary>
    [Fact]
    public void A_stored_character_outside_the_store_opens_it_on_the_first_without_asking_for_a_video()
    {
        var s = new Screens(p =>
        {
            p.SetInt(PrefKeys.Item(0), 3);
            p.SetInt(PrefKeys.Character, -3);
        });
        s.OpenStore();
        Assert.Equal(0, s.Ads.RewardedRequests);
    }

    /// <summary>
    /// Puts up a claim for the target with the bar just past full and item 3 at 1 of 3. The panel
    /// works out its item from the picture, so the sprite must be set before ShowClaimUI.
    /// </summary>
    private static Screens ClaimOffer(int target)
    {
        var s = new Screens(p =>
        {
            p.SetInt(PrefKeys.Item(0), 3);
            p.SetInt(PrefKeys.Item(3), 1);
            p.SetFloat(PrefKeys.Render, 1.01f);
        });
        s.Claim.claimImage!.Sprite = CharacterPictures.Characters[target].Picture;
        s.Ui.ShowClaimUI();
        s.Test.Step();
        return s;
    }

    [Fact]
    public void A_claim_unlocks_the_offered_character_closes_a_second_later_and_aims_the_bar_elsewhere()
    {
        var s = ClaimOffer(3);
        Assert.Equal(3, s.Claim.unlockingItemId);

        s.Claim.ClaimItem();
        s.Ads.Grant();
        // This tap lands while the panel is still open after the reward. It must not ask for a
        // second video or send the event again.
        s.Claim.ClaimItem();

        // One video is enough for a claim: the count jumps from 1 straight to 3.
        Assert.Equal(3, s.Prefs.GetInt(PrefKeys.Item(3), 0));
        Assert.Equal(0, s.Prefs.GetInt(PrefKeys.Character, 0));
        Assert.Equal(1, s.Ads.RewardedRequests);
        Assert.Equal(1, s.Design("Unlock_Item: Item: Claimed"));
        // The two steps bracket the delay: still open after 0.9 seconds, closed after 1.1.
        s.Test.StepSeconds(0.9);
        Assert.True(s.Ui.ui_claimpanel!.ActiveSelf);
        s.Test.StepSeconds(0.2);
        Assert.False(s.Ui.ui_claimpanel!.ActiveSelf);
        Assert.False(s.Badge(3).ActiveSelf);
        Assert.Contains(s.Prefs.GetInt(PrefKeys.UnlockShape, 99), new[] { 1, 2, 4, 5 });
        Assert.Equal(0f, s.Prefs.GetFloat(PrefKeys.Render, 1f));
    }

    [Fact]
    public void Skipping_the_claim_drops_the_progress_and_keeps_the_character_locked()
    {
        var s = ClaimOffer(3);

        s.Claim.Skip();

        Assert.False(s.Ui.ui_claimpanel!.ActiveSelf);
        Assert.Equal(1, s.Prefs.GetInt(PrefKeys.Item(3), 0));
        Assert.Equal("1/3", s.BadgeText(3));
        Assert.Equal(0f, s.Prefs.GetFloat(PrefKeys.Render, 1f));
        // Any locked character may be drawn, the skipped one included, since it is still locked.
        Assert.Contains(s.Prefs.GetInt(PrefKeys.UnlockShape, 99), s.Store.lockedItems);
        Assert.Equal(0, s.Ads.RewardedRequests);
    }

    /// <summary>
    /// Pet index 1 lights the second of the four pictures. The tap after the grant adds no request,
    /// and the reward closes the offer and opens the level complete panel without another step.
    /// </summary>
    [Fact]
    public void The_pet_offer_takes_one_video_however_often_it_is_tapped()
    {
        var s = new Screens(p => p.SetInt(PrefKeys.PetIndex, 1));
        s.Ui.ShowPetPanel();
        s.Test.Step();
        Assert.Equal([false, true, false, false], s.Pet.petImages.Select(i => i.GameObject.ActiveSelf));

        s.Pet.ClaimPet();
        s.Ads.Grant();
        s.Pet.ClaimPet();

        Assert.Equal(1, s.Ads.RewardedRequests);
        Assert.Equal(1, s.Prefs.GetInt(PrefKeys.PetClaimed, 0));
        Assert.Equal(1, s.Design("Pet_Claimed: Claimed: With_Ad"));
        Assert.False(s.Ui.ui_PetAdopt!.ActiveSelf);
        Assert.True(s.Ui.ui_levelComplete!.ActiveSelf);
    }

    [Fact]
    public void A_pet_offer_with_no_stored_pet_shows_no_picture()
    {
        var s = new Screens(p => p.SetInt(PrefKeys.PetIndex, -1));
        s.Ui.ShowPetPanel();
        s.Test.Step();
        Assert.All(s.Pet.petImages, i => Assert.False(i.GameObject.ActiveSelf));
    }

    [Theory]
    [InlineData(0, 0, true)] // the player's own find: "keep your pet?" with its picture
    [InlineData(3, 0, false)] // only the rival ran through it: no offer of a pet the player has not got
    [InlineData(3, 1, false)] // the rival's find beside a pet kept before: no offer of the one already kept
    public void The_pet_offer_comes_only_for_a_pet_the_player_found_this_level(float petX, int claimed, bool offered)
    {
        // The pet at x 0 lies on the player's line and at x 3 in the rival's lane. The invariant
        // culture keeps a decimal point in the JSON whatever the machine's language.
        var fixture = $$"""
            { "name": "Pets", "length": 120, "laneHalfWidth": 5, "player": { "start": [0, 0, 0], "speed": 20 },
              "rival": { "lane": 3, "speed": 18 },
              "objects": [ { "kind": "pet", "x": {{petX.ToString(System.Globalization.CultureInfo.InvariantCulture)}}, "z": 30, "index": 1 }, { "kind": "finish", "z": 110 } ] }
            """;
        var scene = new GameplayScene(fixture: fixture, prefs: p =>
        {
            // A pet kept before is stored as index 0, so it differs from the pet on the track,
            // which has index 1.
            p.SetInt(PrefKeys.PetClaimed, claimed);
            p.SetInt(PrefKeys.PetIndex, claimed == 1 ? 0 : -1);
        });
        GameConstants.isMaxRewardedAdReady = true;
        scene.DragOnTrack();
        // Stops at whichever panel shows first, or after 60 * 40 = 2400 frames, so a level that
        // does not end fails below instead of hanging.
        var frames = 0;
        while (!scene.Ui.ui_levelComplete!.ActiveSelf && !scene.Ui.ui_PetAdopt!.ActiveSelf && frames++ < 60 * 40) scene.Test.Step();
        // Without this check the two cases that expect no offer would also pass if nobody had
        // reached the pet.
        Assert.True(GameConstants.hasPet, "nobody took the pet");

        Assert.Equal(offered, scene.Ui.ui_PetAdopt!.ActiveSelf);
        Assert.Equal(!offered, scene.Ui.ui_levelComplete!.ActiveSelf);
        if (offered)
        {
            var pictures = scene.Ui.ui_PetAdopt.GetComponent<PetPanel>()!.petImages;
            Assert.Equal([false, true, false, false], pictures.Select(i => i.GameObject.ActiveSelf));
        }
    }
}
