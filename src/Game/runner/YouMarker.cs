using Game.Core;
using Spindle;

namespace Game.Runner;

/// <summary>
/// Which runner is yours. On the start screen and for the first <see cref="TagSeconds"/> of the run a "You" tag
/// with an arrow floats over the player's runner: outlined labels drawn over the scene, so they read on every
/// track colour and no prop hides them. For the rest of the level the player's yellow ring on the track marks it
/// (a mark above the head would sit on the rival whenever it runs just ahead in the same lane).
/// </summary>
public sealed class YouMarker : Component, IFrameCall
{
    public const float TagSeconds = 4f;
    public const string TagText = "You";
    public const string ArrowText = "\u25BC";

    public TextLabel3D? tag;
    public TextLabel3D? arrow;

    private double runStart = -1;

    /// <summary>True while the "You" tag is up (start screen and the first seconds of the run).</summary>
    public bool TagShown => tag is { GameObject.ActiveSelf: true } && arrow is { GameObject.ActiveSelf: true };

    protected override void OnEnabled()
    {
        runStart = -1;
        Show(true);
    }

    void IFrameCall.OnFrame()
    {
        if (!GameConstants.LevelStarted) runStart = -1;
        else if (runStart < 0) runStart = World.Clock.Time;
        Show(runStart < 0 || World.Clock.Time - runStart < TagSeconds);
    }

    private void Show(bool shown)
    {
        if (tag is not null && tag.GameObject.ActiveSelf != shown) tag.GameObject.SetActive(shown);
        if (arrow is not null && arrow.GameObject.ActiveSelf != shown) arrow.GameObject.SetActive(shown);
    }
}
