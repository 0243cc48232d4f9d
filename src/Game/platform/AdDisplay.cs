using Spindle;

namespace Game.Platform;

/// <summary>What kind of full-screen demonstration ad a session shows.</summary>
public enum FullScreenAdKind
{
    Interstitial,
    RewardedVideo,
    AppOpen,
}

/// <summary>
/// One full-screen showing of a simulated network. The display advances its countdown on the host clock and
/// closes it when the viewer (or the built-in player) presses the close control; the network hears about both
/// and turns them into its own events. A rewarded video is earned only once its countdown has run out.
/// </summary>
public sealed class FullScreenAdSession
{
    private readonly Action? countdownFinished;
    private readonly Action<bool> closed;
    private readonly Action? clicked;

    internal FullScreenAdSession(FullScreenAdKind kind, string networkLabel, double countdownSeconds, Action? countdownFinished, Action<bool> closed, Action? clicked)
    {
        Kind = kind;
        NetworkLabel = networkLabel;
        CountdownSeconds = Math.Max(0, countdownSeconds);
        this.countdownFinished = countdownFinished;
        this.closed = closed;
        this.clicked = clicked;
    }

    public FullScreenAdKind Kind { get; }

    /// <summary>Which simulated network serves it, for the label ("mediation · Unity Ads").</summary>
    public string NetworkLabel { get; }

    public double CountdownSeconds { get; }
    public double Elapsed { get; private set; }
    public double Remaining => Math.Max(0, CountdownSeconds - Elapsed);
    public bool CountdownFinished { get; private set; }
    public bool IsClosed { get; private set; }

    /// <summary>Starts the clock; a zero countdown finishes at once.</summary>
    internal void Begin() => Advance(0);

    public void Advance(double seconds)
    {
        if (IsClosed || CountdownFinished) return;
        Elapsed += Math.Max(0, seconds);
        if (Elapsed + 1e-9 < CountdownSeconds) return;
        CountdownFinished = true;
        countdownFinished?.Invoke();
    }

    public void Click()
    {
        if (!IsClosed) clicked?.Invoke();
    }

    /// <summary>Closes the ad; closing twice is harmless.</summary>
    public void Close()
    {
        if (IsClosed) return;
        IsClosed = true;
        closed(CountdownFinished);
    }
}

/// <summary>A banner or medium rectangle as the network asks the display to draw it.</summary>
public sealed class InlineAdView
{
    private readonly Action clicked;

    internal InlineAdView(AdFormatKind format, string networkLabel, ColorF background, Action clicked)
    {
        Format = format;
        NetworkLabel = networkLabel;
        Background = background;
        this.clicked = clicked;
    }

    public AdFormatKind Format { get; }
    public string NetworkLabel { get; }
    public ColorF Background { get; }

    public void Click() => clicked();
}

/// <summary>Where the simulated networks show their ads: the game's ad overlay in the window, or a test's stand-in.</summary>
public interface IAdDisplay
{
    /// <summary>True while a full-screen ad is up; a second one is refused.</summary>
    bool IsShowingFullScreen { get; }

    /// <summary>Puts the ad up and starts its countdown; false if it cannot be shown now.</summary>
    bool ShowFullScreen(FullScreenAdSession session);

    /// <summary>Shows <paramref name="view"/> in its slot (banner strip or centred card), or clears the slot for null.</summary>
    void SetInline(AdFormatKind slot, InlineAdView? view);
}
