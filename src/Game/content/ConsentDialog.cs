/*
 * Asks the player to accept or reject ad data use, in a form built in code on its own canvas.
 * Present puts up the form, holds the world under HoldReason and returns at once; the answer
 * arrives later through the callback. Clicking either button releases the hold, destroys the
 * canvas and then reports true for accept or false for reject.
 */
using System.Numerics;
using Game.Core;
using Game.Platform;
using Game.Startup;
using Spindle;

namespace Game.Content;

/// <summary>
/// The consent form as a dialog in the window. It stays over scene switches and holds the world until one of
/// its two answers is chosen.
/// </summary>
public sealed class ConsentDialog : IConsentPresenter
{
    public const string HoldReason = "consent";

    public const string Text =
        "Stitchtime and its ad partners would like to use data from this computer to personalise ads and " +
        "measure them. You can accept or reject all purposes.";

    private readonly bool autoAccept;

    public ConsentDialog(bool autoAccept) => this.autoAccept = autoAccept;

    public void Present(Action<bool> answered)
    {
        ArgumentNullException.ThrowIfNull(answered);
        var world = GameContext.World;
        var canvas = UiBuild.Canvas(world, "ConsentDialog", UiLayer.Dialogs, sortOrder: 100);
        world.KeepAcrossScenes(canvas.GameObject);
        UiBuild.Panel(world, "Shade", canvas, new ColorF(0, 0, 0, 0.55f), p =>
        {
            p.Stretch();
            p.RaycastTarget = true;
            p.BlocksSteering = true;
        });
        var card = UiBuild.Panel(world, "Card", canvas, UiBuild.Paper, p =>
        {
            p.CornerRadius = 40;
            p.RaycastTarget = true;
            p.Place(new Vector2(0.5f, 0.5f), new Vector2(920, 1000));
        }).Transform;
        UiBuild.Label(world, "Title", card, "Your privacy", 80, new Vector2(0.5f, 0f), new Vector2(820, 130), new Vector2(0, 70), bold: true);
        UiBuild.Label(world, "Text", card, Text, 46, new Vector2(0.5f, 0f), new Vector2(800, 300), new Vector2(0, 200));
        var reject = UiBuild.Button(world, "RejectAll", card, "Reject all", new Vector2(0.5f, 1f), new Vector2(700, 130), new Vector2(0, -230), UiBuild.Paper, UiBuild.Ink);
        var accept = UiBuild.Button(world, "AcceptAll", card, "Accept all", new Vector2(0.5f, 1f), new Vector2(700, 130), new Vector2(0, -70), UiBuild.Rose, ColorF.White);

        // Shared by both click handlers, so that only the first click counts: a second one can
        // neither release the hold again nor call answered twice.
        var done = false;
        void Answer(bool acceptAll)
        {
            if (done) return;
            done = true;
            // The hold goes before the callback runs, so whatever answered starts does not begin
            // under this dialog's hold.
            world.Release(HoldReason);
            world.Destroy(canvas.GameObject);
            answered(acceptAll);
        }
        accept.Clicked += () => Answer(true);
        reject.Clicked += () => Answer(false);
        world.Hold(HoldReason);
        // Added last, when the handlers are attached and the hold is taken, so an automatic click
        // cannot come before either.
        if (autoAccept) accept.GameObject.AddComponent<AutoClick>();
    }
}
