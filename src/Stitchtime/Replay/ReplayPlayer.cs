using Spindle;

namespace Stitchtime;

/// <summary>
/// Plays a recording back into a world: before each frame it feeds the recorded window state and input and
/// gives the recorded frame length; after it, it compares the world's digest with the recorded one and keeps
/// the first frame where they differ.
/// </summary>
internal sealed class ReplayPlayer
{
    private readonly ReplayFormat.Recording _recording;
    private readonly Func<World, long> _counters;
    private readonly InputFrame _input = new();
    private int _next;

    public ReplayPlayer(ReplayFormat.Recording recording, Func<World, long> counters)
    {
        _recording = recording;
        _counters = counters;
    }

    public ReplayHeader Header => _recording.Header;

    public int FrameCount => _recording.Frames.Length;

    /// <summary>The first frame whose digest differs from the recording's, and its game time; null while they agree.</summary>
    public long? DivergedAtFrame { get; private set; }
    public double DivergedAtSeconds { get; private set; }

    /// <summary>The recorded run's "levels" array as JSON, or null when the recording was cut short.</summary>
    public string? RecordedLevels => _recording.EndReport;

    public bool Finished => _next >= _recording.Frames.Length;

    /// <summary>Frames played so far.</summary>
    public int Played => _next;

    /// <summary>Feeds the next frame; false when the recording has no more.</summary>
    public bool Next(World world, WindowEvents events, out float seconds)
    {
        seconds = 0;
        if (Finished) return false;
        var f = _recording.Frames[_next];
        events.Apply(world, f.Focused, f.Minimised);
        f.FillInput(_input, _recording.Touches[_next]);
        _input.Keys = ReplayFormat.MapKeys(f.Keys, Header.Keys);
        world.Input.ApplyFed(_input);
        seconds = f.Seconds;
        return true;
    }

    public void AfterStep(World world)
    {
        // A frame the recording did not feed (a host that stepped once more) has nothing to compare.
        if (Finished) return;
        var f = _recording.Frames[_next++];
        if (DivergedAtFrame is not null) return;
        if (WorldDigest.Of(world, _counters(world)) != f.Digest)
        {
            DivergedAtFrame = f.Frame;
            DivergedAtSeconds = world.Clock.Time;
        }
    }
}
