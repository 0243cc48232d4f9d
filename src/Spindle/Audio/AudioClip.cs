namespace Spindle;

/// <summary>
/// A sound: a name and a duration, with either its PCM samples (interleaved floats, -1..1) or the name of an
/// asset the program's audio device loads itself. Immutable; samples are copied in.
/// </summary>
public sealed class AudioClip
{
    private readonly float[] _samples;

    private AudioClip(string name, float duration, float[] samples, int sampleRate, int channels, string? asset)
    {
        Name = name;
        Duration = duration;
        _samples = samples;
        SampleRate = sampleRate;
        Channels = channels;
        Asset = asset;
    }

    public string Name { get; }

    /// <summary>Length in seconds at pitch 1.</summary>
    public float Duration { get; }

    /// <summary>Interleaved samples; empty for an asset clip.</summary>
    public ReadOnlySpan<float> Samples => _samples;
    public int SampleRate { get; }
    public int Channels { get; }

    /// <summary>The asset the device loads (a file name under content/), or null for a clip made of samples.</summary>
    public string? Asset { get; }

    public bool HasSamples => Asset is null;

    public static AudioClip FromSamples(string name, ReadOnlySpan<float> interleaved, int sampleRate, int channels = 1)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        if (sampleRate <= 0) throw new ArgumentOutOfRangeException(nameof(sampleRate), sampleRate, $"Clip '{name}' needs a sample rate above 0 (44100 is usual).");
        if (channels <= 0) throw new ArgumentOutOfRangeException(nameof(channels), channels, $"Clip '{name}' needs at least one channel.");
        if (interleaved.Length % channels != 0)
        {
            throw new ArgumentException($"Clip '{name}' has {interleaved.Length} samples, not a whole number of {channels}-channel frames.", nameof(interleaved));
        }
        var frames = interleaved.Length / channels;
        return new AudioClip(name, (float)frames / sampleRate, interleaved.ToArray(), sampleRate, channels, null);
    }

    public static AudioClip FromAsset(string name, string asset, float durationSeconds)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        ArgumentException.ThrowIfNullOrEmpty(asset);
        if (!(durationSeconds >= 0)) throw new ArgumentOutOfRangeException(nameof(durationSeconds), durationSeconds, $"Clip '{name}' needs a duration of 0 seconds or more.");
        return new AudioClip(name, durationSeconds, [], 0, 0, asset);
    }

    public override string ToString() => Name;
}
