namespace Spindle;

/// <summary>
/// A sound: a name and a duration, with either its PCM samples (interleaved floats, -1..1) or the name of an
/// asset the program's audio device loads itself. Immutable; samples are copied in, or made by a synthesiser the
/// first time a device asks for them (a run without sound never pays for them).
/// </summary>
public sealed class AudioClip
{
    private float[]? _samples;
    private Func<float[]>? _synthesise;
    private int _synthesisedFrames;

    private AudioClip(string name, float duration, float[]? samples, int sampleRate, int channels, string? asset)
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
    public ReadOnlySpan<float> Samples => _samples ?? Synthesise();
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

    /// <summary>
    /// A mono clip of <paramref name="frames"/> samples that <paramref name="synthesise"/> makes when they are first
    /// read; its duration is known at once, so playing it silently costs nothing.
    /// </summary>
    public static AudioClip Synthesised(string name, int frames, int sampleRate, Func<float[]> synthesise)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        ArgumentNullException.ThrowIfNull(synthesise);
        if (sampleRate <= 0) throw new ArgumentOutOfRangeException(nameof(sampleRate), sampleRate, $"Clip '{name}' needs a sample rate above 0 (44100 is usual).");
        if (frames < 0) throw new ArgumentOutOfRangeException(nameof(frames), frames, $"Clip '{name}' needs 0 samples or more.");
        return new AudioClip(name, (float)frames / sampleRate, null, sampleRate, 1, null) { _synthesise = synthesise, _synthesisedFrames = frames };
    }

    private float[] Synthesise()
    {
        lock (this)
        {
            if (_samples is not null) return _samples;
            var made = _synthesise!();
            if (made.Length != _synthesisedFrames) throw new InvalidOperationException($"Clip '{Name}' was made with {made.Length} samples; its duration promised {_synthesisedFrames}.");
            _synthesise = null;
            return _samples = made;
        }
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
