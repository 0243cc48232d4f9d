/*
 * Polls both runners each frame and copies their state into the widgets it was given, skipping
 * those that are null.
 */
using System.Globalization;
using Spindle;

namespace Stitchtime.Demo;

/// <summary>Shows the runners' progress. Texts are rebuilt only when the number shown changes.</summary>
internal sealed class DemoHud : Component, IFrameCall
{
    /// <summary>
    /// Starts at -1 so that a first score of 0 already counts as a change and gets written.
    /// </summary>
    private int _shownMetres = -1;

    public DemoRunner? Player { get; set; }
    public DemoRunner? Rival { get; set; }
    public Label? Distance { get; set; }
    public Image? ProgressBar { get; set; }
    public Image? RivalRing { get; set; }

    public override bool RunsWhileHeld => true;

    void IFrameCall.OnFrame()
    {
        if (Player is null) return;
        var metres = Player.Score;
        // The label test is part of the condition so that a number is remembered only once a label
        // has received it.
        if (metres != _shownMetres && Distance is not null)
        {
            _shownMetres = metres;
            Distance.Text = metres.ToString(CultureInfo.CurrentCulture) + " m";
        }
        if (ProgressBar is not null) ProgressBar.FillAmount = Player.Progress;
        if (RivalRing is not null && Rival is not null) RivalRing.FillAmount = Rival.Progress;
    }
}
