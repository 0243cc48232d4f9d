namespace Spindle;

/// <summary>
/// A world's sound: the device it plays on and the sources that play. The host sets <see cref="Backend"/> to a
/// real device at start-up; until then, and in tests and headless runs, sound goes to a
/// <see cref="SilentAudioBackend"/>. The device is updated at the end of every frame with the frame's game time.
/// </summary>
public sealed class AudioSystem
{
    private readonly List<AudioSource> _sources = new();
    private IAudioBackend _backend = new SilentAudioBackend();
    private int _nextSourceId = 1;

    internal AudioSystem(World world)
    {
        world.FrameEnded += OnFrameEnded;
    }

    /// <summary>The device. Set it before anything plays: sources playing on the old device are stopped there.</summary>
    public IAudioBackend Backend
    {
        get => _backend;
        set
        {
            ArgumentNullException.ThrowIfNull(value);
            if (ReferenceEquals(value, _backend)) return;
            foreach (var source in _sources) _backend.Stop(source.SourceId);
            _backend = value;
        }
    }

    /// <summary>Sources that have played at least once and are not destroyed.</summary>
    public IReadOnlyList<AudioSource> Sources => _sources;

    internal int Register(AudioSource source)
    {
        _sources.Add(source);
        return _nextSourceId++;
    }

    internal void Unregister(AudioSource source, int sourceId)
    {
        _sources.Remove(source);
        _backend.Release(sourceId);
    }

    private void OnFrameEnded(World world) => _backend.Update(world.Clock.FrameDeltaTime);
}
