using System.Numerics;
using Game.Core;
using Game.Ending;
using Game.Flow;
using Game.Runner;
using Game.Services;
using Spindle;
using Spindle.Platform;
using SImage = Spindle.Image;

namespace Game.Content;

/// <summary>What the screens hand to the rest of the scene: the labels and nodes other components point at.</summary>
internal sealed record Screens(
    UIManager Manager,
    Label CoinText,
    Label LevelText,
    Label FpsMeter,
    GameObject CashPopupRoot,
    GameObject CashPopupTemplate,
    PauseMenu Pause,
    Canvas Canvas);

/// <summary>
/// The gameplay canvas: every screen and panel of a level as real scene content, each control bound to the
/// operation it stands for. Panels that cover the track stop presses from steering. Screens and panels live on
/// the screens layer, where a panel opened later is above one opened earlier; pause and no-connection are
/// dialogs that must win over everything but a full-screen ad, so they sit on their own canvas of the dialogs
/// layer (see <see cref="UiLayer"/>).
/// </summary>
internal static class ScreensBuilder
{
    /// <summary>
    /// The shared card colour, nearly opaque so that text reads over the track. The HUD band and
    /// the level bar reuse it with a lower alpha.
    /// </summary>
    private static readonly ColorF Card = new(1f, 0.97f, 0.95f, 0.97f);
    private static readonly ColorF Coin = new(1f, 0.78f, 0.2f);
    private static readonly ColorF Video = Theme.Video;
    private static readonly ColorF Dim = new(0.1f, 0.08f, 0.16f, 0.55f);
    private static readonly ColorF Green = Theme.Green;
    private static readonly ColorF Grey = Theme.Grey;

    /// <summary>The start screen's lowest card at its head (the year's bars): what sits under the head keeps below it.</summary>
    public const string HeadBottomCard = "Bars Card";

    public static Screens Build(World world)
    {
        var root = UiBuild.Canvas(world, "Canvas");
        var dialogs = UiBuild.Canvas(world, "Dialogs", UiLayer.Dialogs);
        var ui = root.GameObject.AddComponent<UIManager>();
        var pause = root.GameObject.AddComponent<PauseMenu>();

        HudBand(world, root);
        ui.ui_gameplay = StartScreen(world, root, out var levelText);
        var coins = CoinCounter(world, root, out var coinText);
        ui.ui_coins = coins;
        ui.ui_claimpanel = MetaPanelsBuilder.ClaimPanel(world, root);
        ui.ui_levelComplete = LevelCompleteScreen(world, root, coins, ui.ui_claimpanel);
        ui.ui_storeUI = MetaPanelsBuilder.StorePanel(world, root, ui.ui_claimpanel);
        ui.ui_settingUI = SettingsPanelBuilder.SettingsPanel(world, root);
        ui.ui_mrecPanel = MrecFrame(world, root);
        ui.ui_mrecPanel.AddComponent<HidesWhileShown>(h => h.target = ui.ui_gameplay.Transform.Find("Hint")?.GameObject);
        ui.ui_NoInternetPanel = NoInternetPanel(world, dialogs);
        ui.ui_PopupPanel = MidLevelPopup(world, root);
        ui.ui_PetAdopt = MetaPanelsBuilder.PetOffer(world, root);
        ui.ui_StartPopUp = StartPopUp(world, root);
        ui.ui_scorePanel = ScorePanel(world, root);
        ui.ui_finishResult = FinishResultBuilder.Build(world, root);
        ui.ui_missions = MissionPanelsBuilder.MissionsPanel(world, root);
        ui.ui_dailyReward = MissionPanelsBuilder.DailyRewardPanel(world, root);
        pause.pausePanel = PausePanel(world, dialogs, pause);

        var popups = world.CreateObject("Cash Popups", root);
        popups.AddComponent<Panel>(p => { p.Color = ColorF.Clear; p.Stretch(); });
        SceneSlots.Place(world.CreateObject("Popup Spot", popups.Transform), SceneSlots.PopupCanvas.Marker).AddComponent<Panel>(p =>
        {
            p.Color = ColorF.Clear;
            // Over the runner's head, where the camera's running frame draws it.
            p.Place(new Vector2(0.5f, 0.5f), new Vector2(10, 10));
        });
        var template = world.CreateObject("Cash Popup", popups.Transform);
        template.AddComponent<ObjectTemplate>(t => t.Build = CashPopup);
        template.SetActive(false);

        // The counter reads over every screen and dialog, and keeps above the banner strip while it shows.
        var fpsCanvas = world.CreateObject("Fps Canvas", root);
        fpsCanvas.AddComponent<Canvas>(c => { c.Layer = UiLayer.Dialogs; c.SortOrder = 100; });
        var fps = UiBuild.Label(world, "Fps", fpsCanvas.Transform, "", 34, new Vector2(0.02f, 0.985f), new Vector2(240, 50));
        fps.Alignment = TextAlign.Left;
        fps.KeepsClearOfBottomInset = true;
        fps.Color = UiBuild.Ink.WithAlpha(0.6f);
        root.GameObject.AddComponent<KeyToggle>(k => { k.target = fps.GameObject; k.followsFrameRateSetting = true; });

        foreach (var panel in (ReadOnlySpan<GameObject?>)[ui.ui_levelComplete, ui.ui_claimpanel, ui.ui_storeUI, ui.ui_settingUI, ui.ui_mrecPanel,
                     ui.ui_NoInternetPanel, ui.ui_PopupPanel, ui.ui_PetAdopt, ui.ui_StartPopUp, ui.ui_scorePanel, pause.pausePanel,
                     ui.ui_missions, ui.ui_dailyReward])
        {
            panel!.SetActive(false);
        }
        world.Ui.MinCanvasHeight = CanvasHeightForCards(ui, pause);
        return new Screens(ui, coinText, levelText, fps, popups, template, pause, root.GameObject.GetComponent<Canvas>()!);
    }

    // The canvas height every panel needs in a wide canvas: a large window grows the screens only as far as it fits.
    // A card keeps clear of the banner strip (it is lifted above it), so it needs the strip's height besides its own;
    // the settings card closes its rows up by itself.
    private static float CanvasHeightForCards(UIManager ui, PauseMenu pause)
    {
        var tallest = SettingsLayout.CreditsWideHeight;
        foreach (var panel in (ReadOnlySpan<GameObject?>)[ui.ui_levelComplete, ui.ui_claimpanel, ui.ui_storeUI, ui.ui_NoInternetPanel, ui.ui_PopupPanel,
                     ui.ui_PetAdopt, ui.ui_StartPopUp, ui.ui_scorePanel, pause.pausePanel, ui.ui_missions, ui.ui_dailyReward,
                     ui.ui_settingUI?.GetComponent<DesktopSettings>()?.controls, ui.ui_settingUI?.GetComponent<DesktopSettings>()?.resetConfirm])
        {
            if (panel?.Transform.Find("Card")?.GameObject.GetComponent<Panel>() is not { } card) continue;
            tallest = MathF.Max(tallest, panel.GetComponent<WideCardLayout>()?.WideSize.Y ?? card.Size.Y);
        }
        var settings = ui.ui_settingUI?.GetComponent<SettingsLayout>()?.WideHeight ?? 0;
        return MathF.Max(tallest, settings) + AdOverlay.BannerHeight + 2 * SettingsLayout.EdgeMargin;
    }

    private static GameObject CashPopup(World world, Transform? parent)
    {
        var obj = world.CreateObject("Cash Popup", parent);
        obj.AddComponent<Panel>(p =>
        {
            p.Color = ColorF.Clear;
            p.Place(new Vector2(0.5f, 0.42f), new Vector2(360, 90));
        });
        var amount = UiBuild.Label(world, "Amount", obj.Transform, "", 72, new Vector2(0.5f, 0.5f), new Vector2(360, 90), bold: true);
        amount.DollarSprite = UiBuild.CoinSprite;
        SceneSlots.Place(amount.GameObject, SceneSlots.Captioned.Caption);
        return obj;
    }

    // ------------------------------------------------------------------ start screen

    private static GameObject StartScreen(World world, Transform root, out Label levelText)
    {
        var screen = world.CreateObject("Gameplay UI", root);
        screen.AddComponent<Panel>(p => { p.Color = ColorF.Clear; p.Stretch(); });
        var gameplay = screen.AddComponent<GamePlayUI>();

        // The level's name on a card of its own, so it reads over whatever the track shows behind it.
        var levelCard = UiBuild.Panel(world, "Level Card", screen.Transform, Card, p =>
        {
            p.Place(new Vector2(0.5f, 0.07f), new Vector2(340, 104));
            UiBuild.AtHead(p);
            p.CornerRadius = 52;
            p.RaycastTarget = false;
        });
        // Narrower than the space between the settings button and the coin pill, so larger text stays off both.
        levelText = UiBuild.Label(world, "Level", levelCard.Transform, "Level 1", 66, new Vector2(0.5f, 0.5f), new Vector2(320, 100), bold: true);

        // The top of the start screen stays clear of the medium rectangle's frame (below 0.25 of the height).
        var yearBox = UiBuild.Panel(world, "Year", screen.Transform, Card.WithAlpha(1f), p => { p.Place(new Vector2(0.5f, 0.14f), new Vector2(480, 150)); UiBuild.AtHead(p); p.CornerRadius = 40; });
        // The caption's box and the year's do not overlap, so a larger text size keeps them apart.
        UiBuild.Label(world, "Year Caption", yearBox.Transform, "Dress year", 36, new Vector2(0.5f, 0.1f), new Vector2(440, 42)).Color = UiBuild.Ink.WithAlpha(0.75f);
        gameplay.m_yearText = UiBuild.Label(world, "Year Text", yearBox.Transform, "1700", 72, new Vector2(0.5f, 0.9f), new Vector2(440, 84), bold: true);

        // The two bars sit on a card of their own, each named at its left.
        UiBuild.Panel(world, HeadBottomCard, screen.Transform, Card.WithAlpha(1f), p => { p.Place(new Vector2(0.5f, 0.2275f), new Vector2(1060, 96)); UiBuild.AtHead(p); p.CornerRadius = 30; });
        // The captions' boxes end before their bars begin, and above the medium rectangle's frame.
        // (From the middle, so they stay at the card's left end in a wide window too.)
        UiBuild.AtHead(UiBuild.Label(world, "Years Caption", screen.Transform, "Years", 30, new Vector2(0.5f, 0.212f), new Vector2(136, 36), new Vector2(22 + 68 - 540, 0), bold: true)).Color = UiBuild.Ink.WithAlpha(0.8f);
        UiBuild.AtHead(UiBuild.Label(world, "Level Caption", screen.Transform, "Level", 30, new Vector2(0.5f, 0.233f), new Vector2(180, 30), new Vector2(22 + 90 - 540, 0), bold: true)).Color = UiBuild.Ink.WithAlpha(0.8f);
        var slider = world.CreateObject("Year Slider", screen.Transform).AddComponent<Slider>(s =>
        {
            s.Place(new Vector2(0.5f, 0.215f), new Vector2(720, 44));
            UiBuild.AtHead(s);
            s.Interactable = false;
            s.RaycastTarget = false; // a display of the year's progress, not a control
            s.HandleSize = 0;
        });
        gameplay.m_yearSlider = slider;
        gameplay.m_sliderYearText = UiBuild.Label(world, "Slider Year", slider.Transform, "1700", 40, new Vector2(1f, 0.5f), new Vector2(140, 60), new Vector2(110, 0));

        var levelBar = UiBuild.Panel(world, "Level Bar", screen.Transform, new ColorF(0.9f, 0.84f, 0.88f), p => { p.Place(new Vector2(0.5f, 0.236f), new Vector2(640, 26)); UiBuild.AtHead(p); p.CornerRadius = 13; });
        gameplay.m_LevelSlider = levelBar.GameObject;
        world.CreateObject("Fill", levelBar.Transform).AddComponent<SImage>(i =>
        {
            i.Color = UiBuild.Rose;
            i.FillMethod = FillMethod.Horizontal;
            i.FillAmount = 0.15f;
            i.Stretch(3);
        });

        var hint = UiBuild.Label(world, "Hint", screen.Transform, "Drag to run", 64, new Vector2(0.5f, 0.44f), new Vector2(800, 100), bold: true);
        hint.Color = UiBuild.Ink.WithAlpha(0.75f);

        var fire = UpgradeCard(world, screen.Transform, "Fire Rate Card", "Fire rate", new Vector2(0.06f, 0.83f), static () => FindPlayer()?.IncrementFireRate(),
            out var firePrice, out var fireVideo, out var fireLevel);
        Illustrate(world, fire, "upgrade-fire");
        gameplay.m_fireCard = fire;
        gameplay.m_fireRateText = firePrice;
        gameplay.m_fireRateBtn = fireVideo;
        gameplay.fireLevelText = fireLevel;

        var year = UpgradeCard(world, screen.Transform, "Year Card", "Year +10", new Vector2(0.94f, 0.83f), static () => FindPlayer()?.IncrementYear(),
            out var yearPrice, out var yearVideo, out var yearLevel);
        Illustrate(world, year, "upgrade-year");
        gameplay.m_yearCard = year;
        gameplay.m_yearPriceText = yearPrice;
        gameplay.m_yearBtn = yearVideo;
        gameplay.yearLevelText = yearLevel;

        var store = UiBuild.AtHead(UiBuild.Button(world, "Store Button", screen.Transform, "Store", new Vector2(0.1f, 0.14f), new Vector2(200, 110), Vector2.Zero, UiBuild.Rose, ColorF.White));
        store.Clicked += static () => UIManager.inst?.ShowStoreUI();
        gameplay.m_storeBtn = store.GameObject;
        IconOver(world, store, UiBuild.StoreIcon);

        var settings = UiBuild.AtHead(UiBuild.Button(world, "Settings Button", screen.Transform, "Settings", new Vector2(0.12f, 0.07f), new Vector2(224, 100), Vector2.Zero, Grey, ColorF.White));
        settings.Clicked += static () => UIManager.inst?.ShowSetting();
        IconOver(world, settings, UiBuild.SettingsIcon);
        MissionPanelsBuilder.MissionsButton(world, screen.Transform);
        return screen;
    }

    // An upgrade card's picture, a round badge sitting on its top edge: a wound spool for the fire rate, a dress
    // and a clock for the years (content/sprites, drawn for the game).
    private static void Illustrate(World world, GameObject card, string picture) =>
        world.CreateObject("Illustration", card.Transform).AddComponent<SImage>(i =>
        {
            i.Sprite = picture;
            i.Place(new Vector2(0.5f, -0.2f), new Vector2(112, 112));
            i.RaycastTarget = false;
        });

    // A button with its icon over a smaller caption (the icon says what it is at a glance, the word confirms it).
    private static void IconOver(World world, Button button, string icon)
    {
        world.CreateObject("Icon", button.Transform).AddComponent<SImage>(i =>
        {
            i.Sprite = icon;
            // The icon's box and the caption's are apart, so a larger text size keeps the word off the icon.
            i.Place(new Vector2(0.5f, 0.1f), new Vector2(44, 44));
            i.RaycastTarget = false;
        });
        if (SceneSlots.Captioned.CaptionOf(button.Transform) is { } caption)
        {
            caption.FontSize = 32;
            caption.Place(new Vector2(0.5f, 0.92f), new Vector2(190, 36));
        }
    }

    // A coin before a price on a coin button: the caption moves over to make room.
    private static void CoinBeforePrice(World world, Button button)
    {
        world.CreateObject("Coin Glyph", button.Transform).AddComponent<SImage>(i =>
        {
            i.Sprite = UiBuild.CoinSprite;
            i.Place(new Vector2(0.2f, 0.5f), new Vector2(64, 64));
            i.RaycastTarget = false;
        });
        SceneSlots.Captioned.CaptionOf(button.Transform)?.Place(new Vector2(0.6f, 0.5f), new Vector2(220, 120));
    }

    private static GameObject UpgradeCard(World world, Transform parent, string name, string title, Vector2 anchor, Action buy,
        out Label price, out GameObject videoButton, out Label level)
    {
        var card = UiBuild.Panel(world, name, parent, Card, p => { p.Place(anchor, new Vector2(440, 380)); p.CornerRadius = 44; p.RaycastTarget = true; });
        // Below the badge on the card's top edge, and apart from the level line.
        UiBuild.Label(world, "Title", card.Transform, title, 58, new Vector2(0.5f, 0.2f), new Vector2(400, 64), bold: true);
        level = UiBuild.Label(world, "Level", card.Transform, "Level 1", 44, new Vector2(0.5f, 0.4f), new Vector2(400, 56));

        var coin = UiBuild.Button(world, "Coin Button", card.Transform, "", new Vector2(0.5f, 0.74f), new Vector2(340, 130), Vector2.Zero, Coin, UiBuild.Ink);
        coin.Clicked += buy;
        price = SceneSlots.Captioned.CaptionOf(coin.Transform)!;
        CoinBeforePrice(world, coin);
        price.Text = GamePlayUI.DefaultPrice.ToString(System.Globalization.CultureInfo.InvariantCulture);

        var video = UiBuild.Button(world, "Video Button", card.Transform, "Watch ad", new Vector2(0.5f, 0.74f), new Vector2(340, 130), Vector2.Zero, Video, ColorF.White);
        video.Clicked += buy;
        UiBuild.VideoButton(video);
        video.GameObject.SetActive(false);
        videoButton = video.GameObject;
        return card.GameObject;
    }

    // A soft veil down from the top edge: the counters and the title sit on it, and whatever the track puts up
    // there (the finish sign, far machines) passes under it instead of clashing with them.
    private static void HudBand(World world, Transform root) =>
        world.CreateObject("HUD Band", root).AddComponent<SImage>(i =>
        {
            i.Sprite = UiBuild.FadeSprite;
            i.Color = Card.WithAlpha(0.75f);
            // The two anchors span the full width at the top edge, so the 0 in Size adds nothing
            // to that width, and the pivot at y 0 makes the band hang 250 units down.
            i.AnchorMin = new Vector2(0, 0);
            i.AnchorMax = new Vector2(1, 0);
            i.Pivot = new Vector2(0.5f, 0f);
            i.Size = new Vector2(0, 250);
            // The band lies over the track, so it must let presses through to the steering.
            i.RaycastTarget = false;
        });

    private static GameObject CoinCounter(World world, Transform root, out Label coinText)
    {
        var box = UiBuild.Panel(world, "Coins", root, Card, p => { p.Place(new Vector2(0.89f, 0.07f), new Vector2(270, 100)); UiBuild.AtHead(p); p.CornerRadius = 50; });
        world.CreateObject("Coin Icon", box.Transform).AddComponent<SImage>(i =>
        {
            i.Sprite = UiBuild.CoinSprite;
            i.Place(new Vector2(0, 0.5f), new Vector2(64, 64), new Vector2(18, 0));
        });
        // The digits' box starts right of the coin: a larger text grows within it, never over the coin.
        coinText = UiBuild.Label(world, "Coin Text", box.Transform, "100", 54, new Vector2(1, 0.5f), new Vector2(168, 90), new Vector2(-16, 0), bold: true);
        return box.GameObject;
    }

    // ------------------------------------------------------------------ panels

    internal static Panel Modal(World world, Transform root, string name, string title, Vector2 size, out Panel card, bool dim = true, float titleAt = 0.12f)
    {
        var cover = UiBuild.Panel(world, name, root, dim ? Dim : ColorF.Clear);
        cover.BlocksSteering = true;
        // Lifted above the banner strip where it would reach under it.
        card = UiBuild.Panel(world, "Card", cover.Transform, Card, p => { p.Place(new Vector2(0.5f, 0.5f), size); p.CornerRadius = 56; p.RaycastTarget = true; p.KeepsClearOfBottomInset = true; });
        UiBuild.Label(world, "Title", card.Transform, title, 74, new Vector2(0.5f, titleAt), new Vector2(size.X - 80, 120), bold: true);
        return cover;
    }


    internal static Button Action(World world, Panel card, string name, string caption, float y, ColorF color, Action onClick, float width = 560)
    {
        var button = UiBuild.Button(world, name, card.Transform, caption, new Vector2(0.5f, y), new Vector2(width, 130), Vector2.Zero, color, ColorF.White);
        button.Clicked += onClick;
        return button;
    }

    internal static Label Text(World world, Panel card, string name, string text, float y, float size = 52, float height = 140) =>
        UiBuild.Label(world, name, card.Transform, text, size, new Vector2(0.5f, y), new Vector2(card.Size.X - 100, height));

    // The multiplier panel: the level's cash, the swinging pointer over the 2-3-4-5-4-3-2 bar, the two payouts
    // and the unlock bar. The coin counter is where flying coins land.
    private static GameObject LevelCompleteScreen(World world, Transform root, GameObject coinCounter, GameObject claimPanel)
    {
        var cover = Modal(world, root, "Level Complete", WinMultiplier.CompleteTitle, new Vector2(960, 1320), out var card);
        var panel = cover.GameObject.AddComponent<WinMultiplier>();
        panel.titleText = card.Transform.Find("Title")?.GameObject.GetComponent<Label>();
        panel.m_levelText = Text(world, card, "Level", "Level 1", 0.035f, 40);

        var cashBox = UiBuild.Panel(world, "Cash Box", card.Transform, UiBuild.Backdrop, p => { p.Place(new Vector2(0.5f, 0.22f), new Vector2(560, 130)); p.CornerRadius = 40; });
        panel.currentCoinsText = UiBuild.Label(world, "Cash", cashBox.Transform, "$ 0", 80, new Vector2(0.5f, 0.5f), new Vector2(520, 120), bold: true);
        panel.currentCoinsText.DollarSprite = UiBuild.CoinSprite;
        UiBuild.Label(world, "Caption", cashBox.Transform, "", 30, new Vector2(0.5f, 0.1f), new Vector2(300, 40));
        SceneSlots.Place(world.CreateObject("Coin Spot", cashBox.Transform), SceneSlots.AmountBox.CashCoinSpot).AddComponent<Panel>(p => { p.Color = ColorF.Clear; p.Place(new Vector2(0.5f, 0.5f), new Vector2(10, 10)); });

        var bar = UiBuild.Panel(world, "Multiplier Bar", card.Transform, ColorF.Clear, p => p.Place(new Vector2(0.5f, 0.37f), new Vector2(910, 110)));
        // A glow behind the slot under the needle, moved along with it.
        var glow = UiBuild.Panel(world, "Slot Glow", bar.Transform, new ColorF(1f, 0.93f, 0.45f), p =>
        {
            p.Place(new Vector2(0.5f / PointerSwing.Bar.Length, 0.5f), new Vector2(146, 126));
            p.CornerRadius = 28;
            p.RaycastTarget = false;
        });
        ColorF[] shades = [new(0.55f, 0.8f, 1f), new(0.45f, 0.85f, 0.6f), new(1f, 0.8f, 0.3f), new(0.98f, 0.45f, 0.6f)];
        for (var k = 0; k < PointerSwing.Bar.Length; k++)
        {
            var m = PointerSwing.Bar[k];
            var slot = UiBuild.Panel(world, "Slot " + (k + 1).ToString(System.Globalization.CultureInfo.InvariantCulture), bar.Transform, shades[m - 2],
                p => { p.Place(new Vector2((k + 0.5f) / PointerSwing.Bar.Length, 0.5f), new Vector2(126, 100)); p.CornerRadius = 18; });
            var value = UiBuild.Label(world, "Value", slot.Transform, "x" + m.ToString(System.Globalization.CultureInfo.InvariantCulture), 52, new Vector2(0.5f, 0.5f), new Vector2(120, 90), bold: true);
            value.Color = UiBuild.Ink;
            // A light rim: the number still reads where the dark needle stops under it.
            value.Outline = Palette.SlotNumberRim;
        }
        // The needle: bold, on a dark rim (the pointer is the rim; the steel needle sits inside it).
        var pointer = world.CreateObject("Pointer", card.Transform).AddComponent<SImage>(i =>
        {
            i.Sprite = UiBuild.NeedleSprite;
            i.Color = UiBuild.Ink;
            i.Place(new Vector2(0.5f, 0.44f), new Vector2(78, 196));
        });
        world.CreateObject("Needle", pointer.Transform).AddComponent<SImage>(i =>
        {
            i.Sprite = UiBuild.NeedleSprite;
            i.Stretch(7);
            i.RaycastTarget = false;
        });
        var pointerAnim = pointer.GameObject.AddComponent<Animator>();
        var curved = pointer.GameObject.AddComponent<WinPointerCurved>(c => c._Pannel = panel);
        pointer.GameObject.AddComponent<PointerSwing>(s =>
        {
            s.animator = pointerAnim;
            s.reporter = curved;
            s.pointer = pointer;
        });
        panel._pointer = pointer;
        bar.GameObject.AddComponent<SlotGlow>(g =>
        {
            g.swing = pointer.GetComponent<PointerSwing>();
            g.glow = glow;
        });

        var multiplied = UiBuild.Panel(world, "Multiplied Box", card.Transform, ColorF.Clear, p => p.Place(new Vector2(0.5f, 0.53f), new Vector2(560, 110)));
        panel.multiplyCoinsText = UiBuild.Label(world, "Multiplied", multiplied.Transform, "$ 0", 76, new Vector2(0.5f, 0.5f), new Vector2(540, 100), bold: true);
        panel.multiplyCoinsText.DollarSprite = UiBuild.CoinSprite;
        SceneSlots.Place(world.CreateObject("Coin Spot", multiplied.Transform), SceneSlots.AmountBox.MultipliedCoinSpot).AddComponent<Panel>(p => { p.Color = ColorF.Clear; p.Place(new Vector2(0.5f, 0.5f), new Vector2(10, 10)); });
        panel.textColor = UiBuild.Rose;

        // One big call to action; the plain collect is the quieter choice under it.
        // Low enough that the amount over it and the Stop beside it keep clear of its face and lip.
        var multiply = Action(world, card, "Multiply Button", "Multiply (watch ad)", 0.655f, Video, () => panel.WatchVideo(true), 760);
        multiply.Size = new Vector2(760, 160);
        if (SceneSlots.Captioned.CaptionOf(multiply.Transform) is { } big) big.FontSize = 62;
        UiBuild.VideoButton(multiply);
        var collect = Action(world, card, "Collect Button", "No thanks, collect", 0.765f, Green, panel.GetCoins, 460);
        collect.Size = new Vector2(460, 100);
        if (SceneSlots.Captioned.CaptionOf(collect.Transform) is { } small) small.FontSize = 40;
        // Stops the swing where it is and pays the plain amount; the level then completes as after any choice.
        UiBuild.Button(world, "Stop Button", card.Transform, "Stop", new Vector2(0.9f, 0.52f), new Vector2(160, 90), Vector2.Zero, Grey, ColorF.White)
            .Clicked += panel.StopPointer;

        var outline = world.CreateObject("Item Outline", card.Transform).AddComponent<SImage>(i =>
        {
            i.Color = UiBuild.Ink.WithAlpha(0.25f);
            i.Place(new Vector2(0.3f, 0.895f), new Vector2(150, 150));
        });
        panel.shapeImage = outline;
        panel.renderImage = world.CreateObject("Item Fill", outline.Transform).AddComponent<SImage>(i =>
        {
            i.Color = UiBuild.Rose;
            i.FillMethod = FillMethod.Vertical;
            i.FillOrigin = FillOrigin.Bottom;
            i.Stretch();
        });
        panel.shapePercentText = UiBuild.Label(world, "Item Percent", card.Transform, "0%", 64, new Vector2(0.52f, 0.895f), new Vector2(180, 100), bold: true);
        var unlockVideo = UiBuild.Button(world, "Unlock Video Button", card.Transform, "Watch ad", new Vector2(0.9f, 0.895f), new Vector2(250, 110), Vector2.Zero, Video, ColorF.White);
        unlockVideo.Clicked += () => panel.WatchVideo(false);
        UiBuild.VideoButton(unlockVideo);
        panel.unlockButton = unlockVideo;
        // The unlock bar's pictures are the store's, so a full bar claims the character the store drew.
        panel.shapes = Array.ConvertAll(Game.Meta.CharacterPictures.Characters, c => c.Picture);
        panel.claimImage = claimPanel.GetComponent<Game.Meta.ClaimPanel>()?.claimImage;
        panel._cashPos = coinCounter.GetComponent<Widget>();

        var coinTemplate = world.CreateObject("Coin", root);
        coinTemplate.AddComponent<ObjectTemplate>(t => t.Build = FlyingCoin);
        coinTemplate.SetActive(false);
        panel.cash = coinTemplate;
        return cover.GameObject;
    }

    /// <summary>
    /// Called by ObjectTemplate.Create for each coin that flies to the counter.
    /// </summary>
    private static GameObject FlyingCoin(World world, Transform? parent)
    {
        var coin = world.CreateObject("Coin", parent);
        coin.AddComponent<SImage>(i =>
        {
            i.Sprite = UiBuild.CoinSprite;
            // Both anchors are at the parent's top left corner, so the coin's position is measured
            // from there and it can be moved freely between two spots.
            i.AnchorMin = i.AnchorMax = Vector2.Zero;
            i.Size = new Vector2(70, 70);
        });
        return coin;
    }

    // The card holds the game's three switches and, below them, the desktop's choices: one row each, a name on the
    // left and its control on the right, then credits, reset and close; the version stands at the head.
    // Anchors are also pivots: a row's name hangs from the card's left edge and its control from the right one.
    // The frame wraps the ad view (drawn above it, on the ad-views layer) with a header strip that holds the
    // caption and the close control, so the ad never covers the way to close it.
    private const float MrecHeader = AdOverlay.MRecFrameHeader;
    private const float MrecMargin = AdOverlay.MRecFrameMargin;

    private static GameObject MrecFrame(World world, Transform root)
    {
        var size = AdOverlay.MRecSize + new Vector2(2 * MrecMargin, MrecHeader + MrecMargin);
        var frame = UiBuild.Panel(world, "Mrec Frame", root, Card, p =>
        {
            p.Place(AdOverlay.MRecAnchor, size, new Vector2(0, -(MrecHeader - MrecMargin) / 2));
            p.Pivot = new Vector2(0.5f, 0.5f);
            p.CornerRadius = 24;
            p.RaycastTarget = true;
        });
        var caption = UiBuild.Label(world, "Caption", frame.Transform, "Advertisement", 40, new Vector2(0, 0), new Vector2(500, MrecHeader), new Vector2(MrecMargin + 10, 0));
        caption.Alignment = TextAlign.Left;
        caption.Color = UiBuild.Ink.WithAlpha(0.75f);
        var close = UiBuild.Button(world, "Close Button", frame.Transform, "Close ad", new Vector2(1, 0), new Vector2(290, 96), new Vector2(-MrecMargin, (MrecHeader - 96) / 2), Grey, ColorF.White);
        close.Clicked += static () => UIManager.inst?.HideMrec();
        return frame.GameObject;
    }

    private static GameObject NoInternetPanel(World world, Transform root)
    {
        var cover = Modal(world, root, "No Internet", "No connection", new Vector2(860, 860), out var card);
        Text(world, card, "Notice", "Stitchtime plays best online. Check your connection and retry, or play on offline.", 0.38f, 48, 180).Wrap = true;
        Action(world, card, "Retry Button", "Retry", 0.66f, Video, static () => GameManager.inst?.CheckedForInternet());
        Action(world, card, "Offline Button", "Play offline", 0.86f, Grey, static () => UIManager.inst?.HideNoInternetPanel()).Dismisses = true;
        return cover.GameObject;
    }

    private static GameObject MidLevelPopup(World world, Transform root)
    {
        var cover = Modal(world, root, "Popup Panel", "Power up!", new Vector2(860, 960), out var card);
        cover.GameObject.AddComponent<HoldsWorld>(h => h.Reason = "popup");
        UiBuild.VideoButton(Action(world, card, "Range Button", "Range + (watch ad)", 0.36f, Video, static () => GameManager.inst?.IncreamentRange(), 680));
        UiBuild.VideoButton(Action(world, card, "Income Button", "Income + (watch ad)", 0.56f, Video, static () => GameManager.inst?.IncreamentIncome(), 680));
        Action(world, card, "Close Button", "Continue", 0.82f, Green, static () => UIManager.inst?.HidePopupPanel(), 480).Dismisses = true;
        return cover.GameObject;
    }

    private static GameObject StartPopUp(World world, Transform root)
    {
        var cover = Modal(world, root, "Start PopUp", "Better bundles", new Vector2(820, 820), out var card);
        Text(world, card, "Offer", "Wind bigger bundles for this level.", 0.36f, 50).Wrap = true;
        UiBuild.VideoButton(Action(world, card, "Upgrade Button", "Upgrade (watch ad)", 0.6f, Video, static () => GameManager.inst?.UpdateAllBundles(), 700));
        var close = Action(world, card, "Close Button", "No thanks", 0.83f, Grey, static () => { }, 400);
        close.Clicked += () => cover.GameObject.SetActive(false);
        close.Dismisses = true;
        return cover.GameObject;
    }

    // Both tallies side by side in the lower part of the screen, each under its runner on the stage (the
    // player stands on the right, the rival on the left); each price tag starts below its runner and flies
    // down onto the total.
    private static GameObject ScorePanel(World world, Transform root)
    {
        var panel = UiBuild.Panel(world, "Score Panel", root, ColorF.Clear);
        panel.BlocksSteering = true;
        var tally = panel.GameObject.AddComponent<ScoringPanel>();
        var centre = new Vector2(0.5f, 0.5f);
        foreach (var (side, caption, x) in (ReadOnlySpan<(string, string, float)>)[("Player", "You", 250f), ("Rival", "Rival", -250f)])
        {
            var box = UiBuild.Panel(world, side + " Score", panel.Transform, Card, p => { p.Place(centre, new Vector2(400, 220), new Vector2(x, 560)); p.CornerRadius = 40; });
            UiBuild.Label(world, "Caption", box.Transform, caption, 48, new Vector2(0.5f, 0.12f), new Vector2(360, 64));
        }
        tally.scoreTextPlayer = UiBuild.Label(world, "Player Total", panel.Transform, "0", 84, centre, new Vector2(380, 110), new Vector2(250, 600), bold: true);
        tally.scoreTextAi = UiBuild.Label(world, "Rival Total", panel.Transform, "0", 84, centre, new Vector2(380, 110), new Vector2(-250, 600), bold: true);
        tally.scoreTagPlayer = PriceTag(world, panel.Transform, "Player Tag", new Vector2(250, -200));
        tally.scoreTagAi = PriceTag(world, panel.Transform, "Rival Tag", new Vector2(-250, -200));
        return panel.GameObject;
    }

    /// <summary>
    /// Returns the tag alone; its price label is in the caption slot, where the tally can find it
    /// from the tag object.
    /// </summary>
    private static GameObject PriceTag(World world, Transform parent, string name, Vector2 offset)
    {
        var tag = UiBuild.Panel(world, name, parent, Coin, p => { p.Place(new Vector2(0.5f, 0.5f), new Vector2(240, 100), offset); p.CornerRadius = 50; });
        var price = UiBuild.Label(world, "Price", tag.Transform, "0", 60, new Vector2(0.5f, 0.5f), new Vector2(220, 90), bold: true);
        SceneSlots.Place(price.GameObject, SceneSlots.Captioned.Caption);
        return tag.GameObject;
    }

    private static GameObject PausePanel(World world, Transform root, PauseMenu pause)
    {
        var cover = Modal(world, root, "Pause Panel", "Paused", new Vector2(760, 760), out var card);
        cover.GameObject.AddComponent<HoldsWorld>(h => h.Reason = "pause");
        pause.hint = Text(world, card, "Hint", "Esc resumes too", 0.3f, 46);
        Action(world, card, "Resume Button", "Resume", 0.55f, Green, pause.Resume, 440).Dismisses = true;
        // Leaves the run for the next screen of the game: the same level again, or the idle area first when it is on.
        Action(world, card, "Restart Button", "Restart level", 0.8f, Grey, static () => GameManager.inst?.NextLevel(), 440);
        return cover.GameObject;
    }

    /// <summary>
    /// Returns null while there is no GameManager or it has no player yet; callers use ?. and the
    /// press is then ignored.
    /// </summary>
    private static PlayerController? FindPlayer() => GameManager.inst?.PlayerController;
}
