using System.Numerics;
using System.Text.Encodings.Web;
using System.Text.Json;
using Spindle;
using Spindle.Platform;
using Spindle.Storage;

namespace Stitchtime;

/// <summary>
/// Keeps the run's input frame by frame: into the --record file when one is asked for, and always into a ring
/// of the last minute, which is written to the data folder's replays/last-minute.jsonl when the game logs an
/// error and when the run ends, so a fault report can come with the input that led to it.
/// </summary>
internal sealed class ReplayRecorder : IDisposable
{
    public const double TrailSeconds = 60;
    public const string TrailFileName = "last-minute.jsonl";
    private const int TrailCapacity = 60 * 240;
    private static readonly JsonWriterOptions Options = new() { Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping };

    private readonly ReplayHeader _header;
    private readonly string _trailPath;
    private readonly string? _recordPath;
    private readonly Func<World, long> _counters;
    private readonly InputFrame _input = new();
    private readonly FrameRecord[] _ring = new FrameRecord[TrailCapacity];
    private readonly (int Id, Vector2 Position)[] _ringTouches = new (int, Vector2)[TrailCapacity * InputFrame.MaxTouches];
    private readonly int _mainThread = Environment.CurrentManagedThreadId;
    private FileStream? _file;
    private Utf8JsonWriter? _json;
    private long _count;
    private FrameRecord _pending;
    private volatile bool _trailWanted;

    public ReplayRecorder(ReplayHeader header, string? recordPath, string trailPath, Func<World, long> counters)
    {
        _header = header;
        _trailPath = trailPath;
        _counters = counters;
        _recordPath = recordPath;
        if (recordPath is not null)
        {
            Recorded(() =>
            {
                var full = Path.GetFullPath(recordPath);
                var folder = Path.GetDirectoryName(full);
                if (!string.IsNullOrEmpty(folder)) Directory.CreateDirectory(folder);
                _file = new FileStream(full, FileMode.Create, FileAccess.Write, FileShare.Read, 1 << 16);
                _json = new Utf8JsonWriter(_file, Options);
                ReplayFormat.WriteHeader(_json, header);
                EndLine();
            });
        }
        Log.ErrorLogged += OnError;
    }

    /// <summary>Frames recorded so far.</summary>
    public long Count => _count;

    /// <summary>Takes the frame's length, window state and the input fed for it; call just before the world steps.</summary>
    public void BeforeStep(World world, float seconds, bool focused, bool minimised)
    {
        world.Input.CaptureFed(_input);
        _pending = new FrameRecord { Frame = world.Clock.FrameCount + 1, Seconds = seconds, Focused = focused, Minimised = minimised };
        _pending.Capture(_input);
    }

    /// <summary>Adds the world's digest after the step and keeps the frame.</summary>
    public void AfterStep(World world)
    {
        // The digest is what a playback checks itself against; the last-minute trail of a plain run goes without.
        _pending.Digest = _json is null ? 0 : WorldDigest.Of(world, _counters(world));
        var slot = (int)(_count % TrailCapacity);
        _ring[slot] = _pending;
        var touches = _input.Touches.AsSpan(0, _pending.TouchCount);
        touches.CopyTo(_ringTouches.AsSpan(slot * InputFrame.MaxTouches));
        _count++;
        if (_json is not null)
        {
            try
            {
                ReplayFormat.WriteFrame(_json, _pending, touches);
                EndLine();
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                throw Failed(e);
            }
        }
        if (_trailWanted) WriteTrailAndSay();
    }

    /// <summary>Ends the recording with the run's levels (the report's "levels" array).</summary>
    public void Finish(Action<Utf8JsonWriter> writeLevels)
    {
        WriteTrail();
        if (_json is { } json)
        {
            Recorded(() =>
            {
                json.WriteStartObject();
                json.WriteNumber("end", _count);
                json.WritePropertyName("report");
                writeLevels(json);
                json.WriteEndObject();
                EndLine();
                _file!.Flush(flushToDisk: true);
            });
        }
    }

    // A write of the --record file; a failure (a full disk, a file gone) stops the run with exit 2, naming the file.
    private void Recorded(Action write)
    {
        try
        {
            write();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw Failed(e);
        }
    }

    private OutsideFailure Failed(Exception e)
    {
        // The stream keeps what it could not write; closing it would try again and fail the same way.
        _json = null;
        return new OutsideFailure($"--record: could not write '{_recordPath}' after {_count} frames ({e.Message.TrimEnd('.')}); free some space on its disk or record to another file", e);
    }

    public void Dispose()
    {
        Log.ErrorLogged -= OnError;
        try
        {
            _json?.Dispose();
            _file?.Dispose();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // The write that failed has already stopped the run and said so; closing only tries it again.
            Log.Debug($"--record: closing '{_recordPath}' failed as well ({e.Message})");
        }
        _json = null;
        _file = null;
    }

    private void EndLine()
    {
        _json!.Flush();
        _file!.WriteByte((byte)'\n');
        _json.Reset(_file);
    }

    private void OnError(string message)
    {
        // The ring belongs to the main thread; an error from elsewhere is written after the current frame.
        if (Environment.CurrentManagedThreadId == _mainThread) WriteTrailAndSay();
        else _trailWanted = true;
    }

    private void WriteTrailAndSay()
    {
        _trailWanted = false;
        if (WriteTrail()) Log.Info($"The last minute of input is kept in {_trailPath} (replay it with --replay-anyway, or read it).");
    }

    /// <summary>Writes the last minute of frames, aside and renamed; false (after a warning) when it cannot.</summary>
    public bool WriteTrail()
    {
        if (_count == 0) return false;
        try
        {
            var kept = Math.Min(_count, TrailCapacity);
            var seconds = 0.0;
            long first = _count;
            while (first > _count - kept && seconds < TrailSeconds)
            {
                first--;
                seconds += _ring[first % TrailCapacity].Seconds;
            }
            // Made in memory and saved as the saves are (aside and renamed, never through a planted link, keeping
            // the file's mode): the trail is at most a minute of frames.
            using var buffer = new MemoryStream();
            using (var json = new Utf8JsonWriter(buffer, Options))
            {
                ReplayFormat.WriteHeader(json, _header with { Partial = true, FirstFrame = _ring[first % TrailCapacity].Frame, Data = new Dictionary<string, byte[]>() });
                json.Flush();
                buffer.WriteByte((byte)'\n');
                for (var i = first; i < _count; i++)
                {
                    var slot = (int)(i % TrailCapacity);
                    json.Reset(buffer);
                    ReplayFormat.WriteFrame(json, _ring[slot], _ringTouches.AsSpan(slot * InputFrame.MaxTouches, _ring[slot].TouchCount));
                    json.Flush();
                    buffer.WriteByte((byte)'\n');
                }
            }
            DiskFileStore.Instance.WriteAllBytesAtomic(_trailPath, buffer.GetBuffer().AsSpan(0, (int)buffer.Length));
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"could not keep the last minute of input in {_trailPath}: {e.Message}");
            return false;
        }
    }
}
