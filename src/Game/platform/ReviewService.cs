using System.Numerics;
using Game.Content;
using Game.Core;
using Game.Flow;
using Game.Startup;
using Spindle;
using Spindle.Platform;

namespace Game.Platform;

public enum ReviewOutcome
{
    Done,
    Error,
}

/// <summary>How the review stand-in answers: settings "review.request" and "review.flow".</summary>
public sealed record ReviewSettings(ReviewOutcome Request, ReviewOutcome Flow)
{
    public static ReviewSettings From(SettingsSource source) => new(
        source.Choice("review.request", ReviewOutcome.Done),
        source.Choice("review.flow", ReviewOutcome.Done));
}

/// <summary>The ticket a successful request hands to the flow.</summary>
public sealed class ReviewTicket
{
}

/// <summary>A request or a flow in progress: done or failed.</summary>
public sealed class ReviewOperation
{
    public bool IsDone { get; private set; }
    public string? Error { get; private set; }
    public ReviewTicket? Ticket { get; private set; }

    internal void Finish(ReviewTicket? ticket, string? error)
    {
        Ticket = ticket;
        Error = error;
        IsDone = true;
    }
}

/// <summary>
/// The in-app review, played out in the window: a request that succeeds or fails as the settings say, and a
/// small "Enjoying Stitchtime?" dialog that holds the world until it is answered. Nothing leaves the machine.
/// </summary>
public sealed class ReviewService
{
    public const string HoldReason = "review";

    /// <summary>The review of the world in play (each world has its own, made on first use).</summary>
    public static ReviewService Current => GameContext.Services.Get<ReviewService>();

    /// <summary>Times the flow was launched (the dialog shown) in this process.</summary>
    public int FlowsShown { get; private set; }

    public static ReviewSettings Settings => PlatformServices.Settings.Section(ReviewSettings.From);

    public ReviewOperation RequestReviewFlow()
    {
        var op = new ReviewOperation();
        if (Settings.Request == ReviewOutcome.Error) op.Finish(null, "the review service declined the request");
        else op.Finish(new ReviewTicket(), null);
        return op;
    }

    public ReviewOperation LaunchReviewFlow(ReviewTicket ticket)
    {
        ArgumentNullException.ThrowIfNull(ticket);
        var op = new ReviewOperation();
        FlowsShown++;
        ShowDialog(GameContext.World, op);
        return op;
    }

    private static void ShowDialog(World world, ReviewOperation op)
    {
        UIManager.inst?.HideMrecUnderPanel();
        var root = UiBuild.Canvas(world, "Review Dialog", UiLayer.Dialogs, sortOrder: 50);
        root.GameObject.AddComponent<HoldsWorld>(h => h.Reason = HoldReason);
        var cover = UiBuild.Panel(world, "Cover", root, new ColorF(0.1f, 0.08f, 0.16f, 0.6f));
        cover.BlocksSteering = true;
        var card = UiBuild.Panel(world, "Card", cover.Transform, UiBuild.Paper, p => { p.Place(new Vector2(0.5f, 0.5f), new Vector2(820, 700)); p.CornerRadius = 56; p.RaycastTarget = true; });
        UiBuild.Label(world, "Title", card.Transform, "Enjoying Stitchtime?", 70, new Vector2(0.5f, 0.18f), new Vector2(760, 120), bold: true);
        UiBuild.Label(world, "Stars", card.Transform, "★ ★ ★ ★ ★", 80, new Vector2(0.5f, 0.4f), new Vector2(600, 110), bold: true).Color = Content.Palette.ReviewStars;

        void Answer()
        {
            if (op.IsDone) return;
            op.Finish(null, Settings.Flow == ReviewOutcome.Error ? "the review flow failed" : null);
            root.GameObject.SetActive(false);
            world.Destroy(root.GameObject);
        }

        var rate = UiBuild.Button(world, "Rate Button", card.Transform, "Rate", new Vector2(0.5f, 0.63f), new Vector2(480, 120), Vector2.Zero, UiBuild.Rose, ColorF.White);
        rate.Clicked += Answer;
        var later = UiBuild.Button(world, "Not Now Button", card.Transform, "Not now", new Vector2(0.5f, 0.87f), new Vector2(400, 100), Vector2.Zero, Theme.Grey, ColorF.White);
        later.Clicked += Answer;
        later.Dismisses = true;
        if (PlatformServices.Autoplay) later.GameObject.AddComponent<AutoClick>();
        Log.Info("The review dialog is shown.");
    }
}
