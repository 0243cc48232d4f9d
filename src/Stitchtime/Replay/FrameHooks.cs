using Spindle;

namespace Stitchtime;

/// <summary>
/// The program's work around each step of the world, one sequence for the window and the headless host alike:
/// before the step a playback gives its recorded frame (window state, input, length) or a live frame is
/// recorded; the run's cost is measured around the step alone; after it the recorder and the playback take the
/// world's digest.
/// </summary>
internal sealed class FrameHooks(ReplayRecorder? recorder, ReplayPlayer? player, PlayStats? stats)
{
    /// <summary>Whether a recording is being played back (the live window's input is not read).</summary>
    public bool Playing => player is not null;

    /// <summary>
    /// A playback's next frame, its window state given to the world through <paramref name="events"/> and its
    /// length into <paramref name="seconds"/>; false once the recording has no more frames. Without a playback,
    /// true and nothing changes.
    /// </summary>
    public bool Play(World world, WindowEvents events, ref float seconds)
    {
        if (player is null) return true;
        var more = player.Next(world, events, out var recorded);
        seconds = recorded;
        return more;
    }

    /// <summary>Records a frame as the world is told it: its length and the window's focus and minimised state.</summary>
    public void Record(World world, float seconds, bool focused, bool minimised) => recorder?.BeforeStep(world, seconds, focused, minimised);

    public void BeforeStep(World world) => stats?.BeforeStep(world);

    public void AfterStep(World world)
    {
        stats?.AfterStep(world);
        recorder?.AfterStep(world);
        player?.AfterStep(world);
    }
}
