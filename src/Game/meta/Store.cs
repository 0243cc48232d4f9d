/*
 * Keeps a count of watched videos per character in Prefs and draws the store grid from it. Opening
 * the store and tapping an item both go through SelectItem, which selects an owned character or
 * requests a rewarded ad whose callback raises the count. Both routes redraw through
 * UpdateStoreUI, which rebuilds lockedItems from the stored counts. The third video also sets
 * updateUnlockItem, which the next redraw uses up to draw a new unlock target.
 */
using System.Globalization;
using Game.Core;
using Game.Flow;
using Game.Services;
using Spindle;
using Spindle.Platform;

namespace Game.Meta;

/// <summary>
/// The character store: a grid of characters, each unlocked by three rewarded videos (one per tap) and then
/// selected with a tap. It also picks the locked character that the level-end unlock bar works towards.
/// </summary>
public sealed class Store : Component
{
    // Each world keeps its own (GameContext.Services); the static names reach the one of the world in play.
    private sealed class State
    {
        public bool loggedCharacter;
    }

    private static State S => Game.Core.GameContext.Services.Get<State>();

    /// <summary>
    /// BadgeTexts and the "/3" suffix in UpdateStoreUI spell this number out, so they must change
    /// with it.
    /// </summary>
    public const int VideosToUnlock = 3;

    // The badge texts, made once.
    private static readonly string[] BadgeTexts = ["0/3", "1/3", "2/3"];
    private static bool loggedCharacter { get => S.loggedCharacter; set => S.loggedCharacter = value; }

    public Image? showImage;
    public GameObject[] items = [];
    public string? lockedSprite;
    public string? selectedSprite;
    private int selectedItem;
    public List<int> lockedItems = new();
    public bool updateUnlockItem;

    public int SelectedItem => selectedItem;

    protected override void OnEnabled()
    {
        selectedItem = Prefs.Store.GetInt(PrefKeys.Character, 0);
        // An edited "Character" must not turn opening the store into an ad request.
        if (!IsItem(selectedItem))
        {
            LogBadCharacter(selectedItem);
            selectedItem = 0;
        }
        SelectItem(selectedItem);
    }

    public void SelectItem(int itemId)
    {
        var prefs = Prefs.Store;
        if (prefs.GetInt(PrefKeys.Item(itemId), 0) >= VideosToUnlock)
        {
            prefs.SetInt(PrefKeys.Character, itemId);
            GameManager.inst?.PlayerController?.SelectCharacter();
        }
        else
        {
            AdRequests.ShowRewardedAd(() => OnVideoWatched(itemId));
        }
        UpdateStoreUI();
    }

    private void OnVideoWatched(int itemId)
    {
        if (IsDestroyed) return;
        var prefs = Prefs.Store;
        var key = PrefKeys.Item(itemId);
        // Read when the reward arrives, not at the tap, so two pending videos for one item each
        // add their own step.
        var count = prefs.GetInt(key, 0);
        // An owned character stays at its count; only a locked one moves on.
        if (count >= VideosToUnlock) return;
        if (count == VideosToUnlock - 1)
        {
            AnalyticsEvents.StoreItemUnlocked();
            updateUnlockItem = true;
        }
        else
        {
            updateUnlockItem = false;
        }
        // The new count must be stored before the redraw: at 2 + 1 = 3 the item drops out of
        // lockedItems, so it cannot be drawn as the next unlock target.
        prefs.SetInt(key, count + 1);
        UpdateStoreUI();
    }

    public void UpdateStoreUI()
    {
        var prefs = Prefs.Store;
        lockedItems.Clear();
        for (var i = 0; i < items.Length; i++)
        {
            var item = items[i];
            var n = prefs.GetInt(PrefKeys.Item(i), 0);
            SetBackground(item, lockedSprite);
            var badge = Badge(item);
            var button = item.GetComponent<Button>();
            if (button is not null) button.Interactable = true;
            if (n >= VideosToUnlock)
            {
                badge?.SetActive(false);
                continue;
            }
            badge?.SetActive(true);
            // Only counts below 3 get here, so the formatted text serves negative stored values:
            // -1 turns into a huge uint, misses the table and reads "-1/3".
            if (BadgeLabel(badge) is { } label) label.Text = (uint)n < (uint)BadgeTexts.Length ? BadgeTexts[n] : n.ToString(CultureInfo.CurrentCulture) + "/3";
            lockedItems.Add(i);
        }

        // Runs after the loop, which has reset all backgrounds and re-enabled the buttons; the
        // selected item then overrides its own, and its button stays off.
        var s = prefs.GetInt(PrefKeys.Character, 0);
        if (IsItem(s))
        {
            var selected = items[s];
            SetBackground(selected, selectedSprite);
            Badge(selected)?.SetActive(false);
            if (selected.GetComponent<Button>() is { } button) button.Interactable = false;
            if (showImage is not null && Picture(selected) is { } picture)
            {
                showImage.Sprite = picture.Sprite;
                showImage.Color = picture.Color;
            }
        }
        else
        {
            LogBadCharacter(s);
        }

        if (updateUnlockItem)
        {
            // Both bounds are inclusive and index lockedItems, not items: with [1, 4] the draw is
            // 0 or 1 and stores character 1 or 4. An empty list has no valid range, so -1 is
            // stored.
            prefs.SetInt(PrefKeys.UnlockShape, lockedItems.Count == 0 ? -1 : lockedItems[World.Random.RangeInclusive(0, lockedItems.Count - 1)]);
            prefs.SetFloat(PrefKeys.Render, 0f);
            updateUnlockItem = false;
        }
    }

    /// <summary>The character's picture, in the item's picture slot.</summary>
    public static Image? Picture(GameObject item) => SceneSlots.StoreItem.PictureOf(item.Transform);

    /// <summary>
    /// The cast folds both bounds into one test, since a negative index becomes larger than any
    /// array length.
    /// </summary>
    private bool IsItem(int index) => (uint)index < (uint)items.Length;

    private static GameObject? Badge(GameObject item) => SceneSlots.StoreItem.BadgeOf(item.Transform);

    private static Label? BadgeLabel(GameObject? badge) => SceneSlots.StoreItem.BadgeLabelOf(badge);

    private static void SetBackground(GameObject item, string? sprite)
    {
        if (item.GetComponent<Image>() is { } background) background.Sprite = sprite;
    }

    private static void LogBadCharacter(int value)
    {
        // OnEnabled falls back to 0 without rewriting the stored value itself, so UpdateStoreUI
        // can meet the same bad value again; the flag keeps it to one warning per world.
        if (loggedCharacter) return;
        loggedCharacter = true;
        Log.Warning($"The stored \"{PrefKeys.Character}\" is {value.ToString(CultureInfo.InvariantCulture)}, which is no store item; the store shows the first character.");
    }
}
