using System.Globalization;
using System.Numerics;
using System.Text;
using System.Text.Json;
using Spindle;

namespace Stitchtime;

/// <summary>What a recording says about its run before the first frame (the first line of the file).</summary>
internal sealed record ReplayHeader
{
    public const int CurrentFormat = 1;

    public int Format { get; init; } = CurrentFormat;
    public required string Game { get; init; }
    public required string Content { get; init; }
    public int Seed { get; init; }
    public bool Autoplay { get; init; }
    public Game.Autoplay.AutoplayStyle AutoplayStyle { get; init; }
    public int? Levels { get; init; }
    public DateTime StartUtc { get; init; }
    public int MemoryMegabytes { get; init; }
    public bool NetworkReachable { get; init; }

    /// <summary>Key names by bit of the frames' "k" mask.</summary>
    public IReadOnlyList<string> Keys { get; init; } = Enum.GetNames<Key>();

    /// <summary>The last minute of a run (an input trail) rather than a whole run; it starts at <see cref="FirstFrame"/>.</summary>
    public bool Partial { get; init; }
    public long FirstFrame { get; init; } = 1;

    /// <summary>The data folder's files at the start, by path relative to the folder ('/' separated).</summary>
    public IReadOnlyDictionary<string, byte[]> Data { get; init; } = new Dictionary<string, byte[]>();
}

/// <summary>One recorded frame: its length, the window's state and the input fed before it, and the world's digest after it.</summary>
internal struct FrameRecord
{
    public long Frame;
    public float Seconds;
    public bool Focused;
    public bool Minimised;
    public Vector2 Pointer;
    public bool PointerDown;
    public ulong Keys;
    public float AxisHorizontal;
    public float AxisVertical;
    public Vector2 Screen;
    public int TouchCount;
    public ulong Digest;

    public void Capture(InputFrame input)
    {
        Pointer = input.Pointer;
        PointerDown = input.PointerDown;
        Keys = input.Keys;
        AxisHorizontal = input.AxisHorizontal;
        AxisVertical = input.AxisVertical;
        Screen = input.ScreenSize;
        TouchCount = input.TouchCount;
    }

    public readonly void FillInput(InputFrame input, ReadOnlySpan<(int Id, Vector2 Position)> touches)
    {
        input.Pointer = Pointer;
        input.PointerDown = PointerDown;
        input.Keys = Keys;
        input.AxisHorizontal = AxisHorizontal;
        input.AxisVertical = AxisVertical;
        input.ScreenSize = Screen;
        input.TouchCount = Math.Min(touches.Length, InputFrame.MaxTouches);
        touches[..input.TouchCount].CopyTo(input.Touches);
    }
}

/// <summary>A recording that cannot be read; the message names the file and the line.</summary>
internal sealed class ReplayFileException(string message) : Exception(message);

/// <summary>
/// The replay file: JSON lines. Line 1 is the header, then one line per frame, and last an "end" line with
/// the run's levels (absent when the run was cut short). docs/replays.md describes every field.
/// </summary>
internal static class ReplayFormat
{
    public const string Magic = "stitchtimeReplay";

    public static void WriteHeader(Utf8JsonWriter json, ReplayHeader h)
    {
        json.WriteStartObject();
        json.WriteNumber(Magic, h.Format);
        json.WriteString("game", h.Game);
        json.WriteString("content", h.Content);
        json.WriteNumber("seed", h.Seed);
        json.WriteBoolean("autoplay", h.Autoplay);
        // Only a style other than the default is written, so older recordings read the same.
        if (h.AutoplayStyle != Game.Autoplay.AutoplayStyle.Steady) json.WriteString("autoplayStyle", Game.Autoplay.AutoplayStyles.Name(h.AutoplayStyle));
        if (h.Levels is { } levels) json.WriteNumber("levels", levels);
        json.WriteString("startUtc", h.StartUtc.ToUniversalTime().ToString("O", CultureInfo.InvariantCulture));
        json.WriteNumber("memoryMegabytes", h.MemoryMegabytes);
        json.WriteBoolean("networkReachable", h.NetworkReachable);
        json.WriteStartArray("keys");
        foreach (var k in h.Keys) json.WriteStringValue(k);
        json.WriteEndArray();
        if (h.Partial)
        {
            json.WriteBoolean("partial", true);
            json.WriteNumber("firstFrame", h.FirstFrame);
        }
        json.WriteStartObject("data");
        foreach (var (path, bytes) in h.Data.OrderBy(p => p.Key, StringComparer.Ordinal)) json.WriteBase64String(path, bytes);
        json.WriteEndObject();
        json.WriteEndObject();
    }

    public static void WriteFrame(Utf8JsonWriter json, in FrameRecord f, ReadOnlySpan<(int Id, Vector2 Position)> touches)
    {
        json.WriteStartObject();
        json.WriteNumber("f", f.Frame);
        json.WriteNumber("dt", f.Seconds);
        json.WriteStartArray("p");
        json.WriteNumberValue(f.Pointer.X);
        json.WriteNumberValue(f.Pointer.Y);
        json.WriteEndArray();
        if (f.PointerDown) json.WriteNumber("b", 1);
        if (f.Keys != 0) json.WriteNumber("k", f.Keys);
        if (f.AxisHorizontal != 0 || f.AxisVertical != 0)
        {
            json.WriteStartArray("a");
            json.WriteNumberValue(f.AxisHorizontal);
            json.WriteNumberValue(f.AxisVertical);
            json.WriteEndArray();
        }
        json.WriteStartArray("s");
        json.WriteNumberValue(f.Screen.X);
        json.WriteNumberValue(f.Screen.Y);
        json.WriteEndArray();
        if (!f.Focused || f.Minimised)
        {
            json.WriteStartArray("w");
            json.WriteNumberValue(f.Focused ? 1 : 0);
            json.WriteNumberValue(f.Minimised ? 1 : 0);
            json.WriteEndArray();
        }
        if (touches.Length > 0)
        {
            json.WriteStartArray("t");
            foreach (var (id, position) in touches)
            {
                json.WriteStartArray();
                json.WriteNumberValue(id);
                json.WriteNumberValue(position.X);
                json.WriteNumberValue(position.Y);
                json.WriteEndArray();
            }
            json.WriteEndArray();
        }
        Span<char> hex = stackalloc char[16];
        f.Digest.TryFormat(hex, out _, "x16", CultureInfo.InvariantCulture);
        json.WriteString("d", hex);
        json.WriteEndObject();
    }

    /// <summary>A whole recording: header, frames (with their touches), and the end line's report if there is one.</summary>
    public sealed record Recording(ReplayHeader Header, FrameRecord[] Frames, (int Id, Vector2 Position)[][] Touches, string? EndReport);

    /// <summary>Maps a recording's key mask (bits named by its header) onto this game's keys; keys it no longer has are dropped.</summary>
    public static ulong MapKeys(ulong recorded, IReadOnlyList<string> names)
    {
        if (recorded == 0) return 0;
        ulong mapped = 0;
        for (var bit = 0; bit < names.Count && bit < 64; bit++)
        {
            // Only a key this game names: a number in the list would parse as a key that does not exist.
            if ((recorded & (1UL << bit)) != 0 && Enum.TryParse<Key>(names[bit], out var key) && Enum.IsDefined(key) && (int)key is >= 0 and < 64) mapped |= 1UL << (int)key;
        }
        return mapped;
    }
}
