using System.Globalization;
using System.Numerics;
using Game.Platform;
using Spindle;

namespace Game.Services;

/// <summary>
/// Where the simulated networks show their ads: two canvases of the ads object, the inline ads (banner, medium
/// rectangle) on the ad-views layer above the game's screens and under its dialogs, and full-screen ads on the
/// top layer (see <see cref="UiLayer"/>). A full-screen ad covers the window, says plainly that it is a demonstration, counts down and has a close
/// control; while it is up the world is held and the game sees no input. The banner is a strip at the bottom,
/// the medium rectangle a centred card. The countdown runs on the host clock, so it runs while the world is
/// held (and, with no window, in simulated frames). The built-in player watches each ad to the end, or closes
/// it at once when the settings say so.
/// </summary>
public sealed class AdOverlay : Component, IAdDisplay, IFrameCall
{
    /// <summary>
    /// Key of the hold: ShowFullScreen and EndHold must pass the same one, or the world would stay
    /// held.
    /// </summary>
    public const string HoldReason = "ad";

    /// <summary>Where the medium rectangle first sits on the reference canvas: its centre (as fractions) and size.</summary>
    public static readonly Vector2 MRecAnchor = new(0.5f, 0.485f);
    public static readonly Vector2 MRecSize = new(780, 650);

    /// <summary>The frame round the medium rectangle: a header strip above it (caption, close control) and a margin.</summary>
    public const float MRecFrameHeader = 130;
    public const float MRecFrameMargin = 24;

    // What the medium rectangle keeps clear of on the start screen, in canvas units: in a wide window the missions
    // button (110 high, where 14 % of the reference height puts it, from the top) above it and the upgrade cards (380 high, at 83 %) below it.
    private const float CardHeight = 380;

    // How far an upgrade card's round picture stands above the card's top edge.
    private const float CardBadge = 56;
    private const float Gap = 20;

    /// <summary>The smallest medium rectangle a tall window is given, however little room the runners leave.</summary>
    public static readonly Vector2 MRecSmallest = new(380, 270);

    /// <summary>
    /// The medium rectangle's rect on a canvas of <paramref name="canvas"/>: in a wide window beside the lane on the
    /// right, between the missions button and the upgrade card, shrunk to fit, clear of the runners and every control.
    /// In a tall one centred between the start screen's head (its lowest edge at <paramref name="headBottom"/>) and
    /// the top of the runners' heads (<paramref name="runnersTop"/>; infinity when there are none), its frame included,
    /// as large as that band allows (never larger than <see cref="MRecSize"/>, nor smaller than <see cref="MRecSmallest"/>).
    /// </summary>
    public static UiRect MRecRect(UiRect canvas, float headBottom, float runnersTop)
    {
        var w = canvas.Width;
        var h = canvas.Height;
        if (w > h)
        {
            var top = 0.14f * (Canvas.DefaultReferenceSize.Y - 110) + 110 + Gap + MRecFrameHeader;
            var bottom = 0.83f * h - 0.83f * CardHeight - CardBadge - Gap - MRecFrameMargin;
            var size = MRecSize * Math.Clamp((bottom - top) / MRecSize.Y, 0.4f, 1f);
            var right = w - 60 - MRecFrameMargin;
            return new UiRect(right - size.X, top + MathF.Max(0, (bottom - top - size.Y) / 2), size.X, size.Y);
        }
        var adTop = headBottom + Gap + MRecFrameHeader;
        var room = MathF.Min(runnersTop, h) - Gap - MRecFrameMargin - adTop;
        var height = Math.Clamp(room, MRecSmallest.Y, MRecSize.Y);
        // A short card may be a little wider than the usual shape: the picture takes the difference.
        var width = MathF.Min(MathF.Min(MRecSize.X, w - 2 * (MRecFrameMargin + Gap)), height * MaxAspect);
        return new UiRect((w - width) / 2, adTop + MathF.Max(0, (room - height) / 2), width, height);
    }

    // The widest a tall window's card may be for its height.
    private const float MaxAspect = 1.4f;

    /// <summary>The top of the tallest headwear above a runner's feet, in world units.</summary>
    public const float RunnerHeight = 3.6f;

    private static readonly ColorF Shade = new(0.08f, 0.07f, 0.12f, 0.97f);
    private static readonly ColorF Card = new(1f, 0.97f, 0.95f);
    private static readonly ColorF Ink = new(0.16f, 0.14f, 0.24f);
    private static readonly ColorF Tag = new(1f, 0.92156863f, 0.015686275f);
    private static readonly ColorF Rose = Content.Palette.AdClose;

    private GameObject fullScreen = null!;
    private Label kindLabel = null!;
    private Label networkLabel = null!;
    private Label countdownLabel = null!;
    private Button closeButton = null!;
    private Label closeCaption = null!;
    /// <summary>The banner strip's height along the window's bottom, in canvas units.</summary>
    public const float BannerHeight = 170;

    private Button bannerButton = null!;
    private Label bannerLabel = null!;
    private Button mrecButton = null!;
    private Label mrecLabel = null!;
    private AdCreative bannerCard = null!;
    private AdCreative mrecCard = null!;
    private AdCreative fullScreenCard = null!;

    // Ads shown so far: each shows the next made-up product in turn, without touching the game's randomness.
    private int adsShown;

    /// <summary>
    /// Null while no full-screen ad is up; set by ShowFullScreen, cleared by Close and OnDestroyed.
    /// </summary>
    private FullScreenAdSession? session;
    /// <summary>
    /// The views that receive clicks on the inline ads; null while the slot is hidden.
    /// </summary>
    private InlineAdView? banner;
    private InlineAdView? mrec;
    /// <summary>
    /// Host time up to which the current session has been advanced.
    /// </summary>
    private double lastHostTime;
    /// <summary>
    /// The whole seconds last written to the labels; -1 stands for nothing written yet, which makes
    /// the next refresh write them.
    /// </summary>
    private int shownSeconds = -1;

    /// <summary>
    /// ShowFullScreen holds the world, so without this OnFrame would not run and the countdown
    /// would stand still.
    /// </summary>
    public override bool RunsWhileHeld => true;

    public bool IsShowingFullScreen => session is not null;

    /// <summary>The close control of the full-screen ad (tests and the built-in player press it).</summary>
    public Button CloseButton => closeButton;

    public FullScreenAdSession? CurrentSession => session;

    protected override void OnCreate()
    {
        // A later copy of the ads object is on its way out; the first overlay keeps serving.
        if (GameObject.IsDestroyRequested) return;
        // Building comes first: once registered, the overlay can be asked to show an ad, and that
        // touches the controls.
        Build();
        MediationAdSdk.Display = this;
        FallbackAdSdk.Display = this;
    }

    protected override void OnDestroyed()
    {
        if (session is not null) EndHold();
        session = null;
        if (banner is not null) World.Ui.BottomInset = 0;
        if (ReferenceEquals(MediationAdSdk.Display, this)) MediationAdSdk.Display = null;
        if (ReferenceEquals(FallbackAdSdk.Display, this)) FallbackAdSdk.Display = null;
    }

    public bool ShowFullScreen(FullScreenAdSession newSession)
    {
        ArgumentNullException.ThrowIfNull(newSession);
        if (session is not null || IsDestroyed) return false;
        session = newSession;
        lastHostTime = World.Clock.HostTime;
        shownSeconds = -1;
        kindLabel.Text = newSession.Kind switch
        {
            FullScreenAdKind.RewardedVideo => "Rewarded video",
            FullScreenAdKind.AppOpen => "App-open ad",
            _ => "Interstitial ad",
        };
        networkLabel.Text = "Simulated network: " + newSession.NetworkLabel;
        fullScreenCard.Show(adsShown++, newSession.NetworkLabel);
        fullScreen.SetActive(true);
        World.Hold(HoldReason);
        World.Display.SceneCovered = true;
        World.Input.Blocked = true;
        newSession.Begin();
        RefreshCountdown();
        return true;
    }

    public void SetInline(AdFormatKind slot, InlineAdView? view)
    {
        if (slot == AdFormatKind.Banner)
        {
            banner = view;
            if (view is not null)
            {
                bannerButton.NormalColor = view.Background;
                bannerButton.HoverColor = view.Background;
                bannerButton.PressedColor = view.Background.WithAlpha(0.85f);
                bannerLabel.Text = "";
                bannerCard.Show(adsShown++, "banner · " + view.NetworkLabel, view.Background);
            }
            bannerButton.GameObject.SetActive(view is not null);
            // The counter, the version line and the rest of the bottom edge move up while the strip is there.
            World.Ui.BottomInset = view is not null ? BannerHeight : 0;
        }
        else if (slot == AdFormatKind.MRec)
        {
            mrec = view;
            if (view is not null) mrecCard.Show(adsShown++, "medium rectangle · " + view.NetworkLabel);
            runners.Clear(); // the runners of the scene on screen now are looked up afresh
            mrecButton.GameObject.SetActive(view is not null);
            if (view is not null) PlaceMRec();
        }
    }

    void IFrameCall.OnFrame()
    {
        if (mrec is not null) PlaceMRec();
        if (session is not { } current) return;
        var now = World.Clock.HostTime;
        current.Advance(now - lastHostTime);
        lastHostTime = now;
        RefreshCountdown();
        if (PlatformServices.Autoplay && (current.CountdownFinished || AdSettings.Current.AutoplayClosesEarly))
        {
            Autoplay.ScreenFinger.Press(World, closeButton);
        }
    }

    private Panel? mrecFrame;
    private Label? mrecFrameCaption;
    private Button? mrecFrameClose;
    private Widget? startHead;
    private Spindle.Camera? view;
    private readonly List<Runner.RunnerController> runners = new();

    // The window may turn or grow while the medium rectangle is up: it and its frame follow the canvas, and in a
    // tall window the runners' heads, as the camera draws them.
    private void PlaceMRec()
    {
        if (mrecButton.Canvas is not { } canvas) return;
        if (mrecFrame is null || mrecFrame.IsDestroyed)
        {
            mrecFrame = Flow.UIManager.inst?.ui_mrecPanel?.GetComponent<Panel>();
            mrecFrameCaption = mrecFrame?.Transform.Find("Caption")?.GameObject.GetComponent<Label>();
            mrecFrameClose = mrecFrame?.Transform.Find("Close Button")?.GameObject.GetComponent<Button>();
        }
        var r = MRecRect(canvas.Rect, HeadBottom(), RunnersTop(canvas));
        mrecButton.Place(Vector2.Zero, r.Size, new Vector2(r.X, r.Y));
        mrecCard.Fit(r.Size);
        if (mrecFrame is null) return;
        var frame = r.Size + new Vector2(2 * MRecFrameMargin, MRecFrameHeader + MRecFrameMargin);
        mrecFrame.Place(Vector2.Zero, frame, new Vector2(r.X - MRecFrameMargin, r.Y - MRecFrameHeader));
        FitFrameHeader(frame.X);
    }

    // A narrow frame sets its caption and close control smaller, so the caption keeps clear of the control.
    private void FitFrameHeader(float frameWidth)
    {
        if (mrecFrameCaption is null || mrecFrameClose is null) return;
        var compact = frameWidth < AdCreative.CompactWidth;
        var closeWidth = compact ? 240f : 290f;
        mrecFrameClose.Size = new Vector2(closeWidth, mrecFrameClose.Size.Y);
        if (Core.SceneSlots.Captioned.CaptionOf(mrecFrameClose.Transform) is { } close) close.FontSize = compact ? 44 : 52;
        mrecFrameCaption.FontSize = 40;
        mrecFrameCaption.Text = compact ? "Ad" : "Advertisement";
        mrecFrameCaption.Size = new Vector2(frameWidth - closeWidth - 3 * MRecFrameMargin - 10, mrecFrameCaption.Size.Y);
    }

    // The lowest edge of the start screen's head (the card of the year's bars), in canvas units; 0 when it is not up.
    private float HeadBottom()
    {
        if (startHead is null || startHead.IsDestroyed)
        {
            startHead = Flow.UIManager.inst?.ui_gameplay?.Transform.Find(Content.ScreensBuilder.HeadBottomCard)?.GameObject.GetComponent<Widget>();
        }
        return startHead is { GameObject.ActiveInHierarchy: true } head ? head.Rect.Bottom : 0;
    }

    // The top of the highest runner's head on the canvas, as the window draws it; infinity when none is in view.
    private float RunnersTop(Canvas canvas)
    {
        var stale = view is null || view.IsDestroyed || runners.Count < 2;
        foreach (var runner in runners) stale |= runner.IsDestroyed;
        if (stale)
        {
            view = World.FindComponent<Spindle.Camera>();
            runners.Clear();
            World.FindComponents(runners);
        }
        var top = float.PositiveInfinity;
        if (view is null) return top;
        var screen = World.Input.ScreenSize;
        foreach (var runner in runners)
        {
            if (!runner.GameObject.ActiveInHierarchy) continue;
            if (view.ToScreen(runner.Transform.Position + new Vector3(0, RunnerHeight, 0), screen, out var pixels)) top = MathF.Min(top, canvas.ScreenToCanvas(pixels).Y);
        }
        return top;
    }

    /// <summary>
    /// The session is cleared and the hold released before the session itself is told. Whatever its
    /// Close sets off then finds no ad up and can show another; in the reverse order that request
    /// would be refused. A press with no session does nothing.
    /// </summary>
    private void Close()
    {
        if (session is not { } closing) return;
        session = null;
        fullScreen.SetActive(false);
        EndHold();
        closing.Close();
    }

    private void EndHold()
    {
        World.Release(HoldReason);
        World.Display.SceneCovered = false;
        World.Input.Blocked = false;
    }

    private void RefreshCountdown()
    {
        if (session is not { } current) return;
        // Rounds up, so 4.2 s left reads 5. The tiny subtraction absorbs rounding error:
        // 3.0000000001 reads 3 rather than 4.
        var seconds = current.CountdownFinished ? 0 : (int)Math.Ceiling(current.Remaining - 1e-9);
        // OnFrame calls this each frame, but the texts are built only when the whole second
        // changes.
        if (seconds == shownSeconds) return;
        shownSeconds = seconds;
        var rewarded = current.Kind == FullScreenAdKind.RewardedVideo;
        var count = seconds.ToString(CultureInfo.InvariantCulture);
        countdownLabel.Text = current.CountdownFinished
            ? (rewarded ? "Reward earned" : "Ad finished")
            : (rewarded ? "Reward in " + count + " s" : "Ad ends in " + count + " s");
        // Closing a rewarded ad before the countdown ends is allowed, so the caption warns what it
        // costs.
        closeCaption.Text = rewarded && !current.CountdownFinished ? "Close (no reward)" : "Close";
    }

    private void Build()
    {
        var world = World;
        var canvas = world.CreateObject("AdCanvas", Transform);
        canvas.AddComponent<Canvas>(c => c.Layer = UiLayer.AdViews);
        var fullScreenCanvas = world.CreateObject("AdFullScreenCanvas", Transform);
        fullScreenCanvas.AddComponent<Canvas>(c => c.Layer = UiLayer.FullScreenAds);

        bannerButton = world.CreateObject("AdBanner", canvas.Transform).AddComponent<Button>(b =>
        {
            b.CornerRadius = 0;
            b.AnchorMin = new Vector2(0, 1);
            b.AnchorMax = new Vector2(1, 1);
            b.Pivot = new Vector2(0.5f, 1);
            b.Size = new Vector2(0, BannerHeight);
        });
        bannerButton.Clicked += () => banner?.Click();
        bannerCard = new AdCreative(world, bannerButton.Transform, strip: true);
        bannerLabel = Text(world, "Caption", bannerButton.Transform, "", 44, bold: true);
        bannerLabel.Stretch(10);
        bannerButton.GameObject.SetActive(false);

        mrecButton = world.CreateObject("AdMRec", canvas.Transform).AddComponent<Button>(b =>
        {
            b.NormalColor = Card;
            b.HoverColor = Card;
            b.PressedColor = Card.WithAlpha(0.9f);
            b.CornerRadius = 12;
            b.Place(MRecAnchor, MRecSize);
        });
        mrecButton.Clicked += () => mrec?.Click();
        mrecCard = new AdCreative(world, mrecButton.Transform, strip: false);
        mrecLabel = Text(world, "Caption", mrecButton.Transform, "", 56, bold: true);
        mrecLabel.Stretch(40);
        mrecButton.GameObject.SetActive(false);

        fullScreen = world.CreateObject("AdFullScreen", fullScreenCanvas.Transform);
        fullScreen.AddComponent<Panel>(p =>
        {
            p.Color = Shade;
            p.Stretch();
            p.RaycastTarget = true;
            p.BlocksSteering = true;
        });
        var root = fullScreen.Transform;
        var tag = Text(world, "DemoTag", root, "DEMONSTRATION AD", 96, bold: true);
        tag.Color = Tag;
        tag.Place(new Vector2(0.5f, 0), new Vector2(1000, 140), new Vector2(0, 180));
        kindLabel = Text(world, "Kind", root, "", 64, bold: true);
        kindLabel.Color = ColorF.White;
        kindLabel.Place(new Vector2(0.5f, 0), new Vector2(1000, 100), new Vector2(0, 320));
        networkLabel = Text(world, "Network", root, "", 42);
        networkLabel.Color = new ColorF(0.85f, 0.85f, 0.9f);
        networkLabel.Place(new Vector2(0.5f, 0), new Vector2(1000, 80), new Vector2(0, 420));

        var body = world.CreateObject("AdBody", root).AddComponent<Button>(b =>
        {
            b.NormalColor = Card;
            b.HoverColor = Card;
            b.PressedColor = Card.WithAlpha(0.9f);
            b.CornerRadius = 40;
            b.Place(new Vector2(0.5f, 0.5f), new Vector2(900, 820), new Vector2(0, 40));
        });
        body.Clicked += () => session?.Click();
        fullScreenCard = new AdCreative(world, body.Transform, strip: false);
        fullScreenCard.Fit(body.Size);
        var bodyText = Text(world, "Text", root,
            "A stand-in of the game's ad networks: nothing is loaded from the internet and nobody is tracked.", 34);
        bodyText.Color = new ColorF(0.85f, 0.85f, 0.9f);
        bodyText.Place(new Vector2(0.5f, 1), new Vector2(940, 90), new Vector2(0, -420));

        countdownLabel = Text(world, "Countdown", root, "", 64, bold: true);
        countdownLabel.Color = ColorF.White;
        countdownLabel.Place(new Vector2(0.5f, 1), new Vector2(1000, 100), new Vector2(0, -330));

        closeButton = world.CreateObject("CloseAd", root).AddComponent<Button>(b =>
        {
            b.NormalColor = Rose;
            b.HoverColor = Rose.WithAlpha(0.9f);
            b.PressedColor = Rose.WithAlpha(0.75f);
            b.Place(new Vector2(0.5f, 1), new Vector2(640, 140), new Vector2(0, -150));
        });
        closeButton.Clicked += Close;
        closeCaption = Text(world, "Caption", closeButton.Transform, "Close", 56, bold: true);
        closeCaption.Color = ColorF.White;
        closeCaption.Stretch();
        fullScreen.SetActive(false);
    }

    /// <summary>
    /// Labels start in Ink and stretched over their parent; callers that need another colour or
    /// place set it on the returned label.
    /// </summary>
    private static Label Text(World world, string name, Transform parent, string text, float size, bool bold = false) =>
        world.CreateObject(name, parent).AddComponent<Label>(l =>
        {
            l.Text = text;
            l.FontSize = size;
            l.Bold = bold;
            l.Wrap = true;
            l.Color = Ink;
            l.Stretch();
        });
}
