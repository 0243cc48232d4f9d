using System.Numerics;

namespace Spindle;

/// <summary>One live particle, in world space. Straight-line motion makes its trail a pure function of its state.</summary>
public struct Particle
{
    public Vector3 Position;
    public Vector3 PreviousPosition;
    public Vector3 Velocity;
    public float Age;
    public float Lifetime;
    public float Size;
    public ColorF Color;
}

/// <summary>
/// A particle emitter. Particles leave the object's world position along its forward direction (within
/// <see cref="SpreadDegrees"/>) at <see cref="StartSpeed"/>, live <see cref="StartLifetime"/> seconds and are
/// emitted at <see cref="EmissionRate"/> a second, all counted on the emitter's own clock, which runs
/// <see cref="SimulationSpeed"/> times game time. Particles live in a buffer sized once; <see cref="Stop"/> ends
/// emission while live particles fly on; switching the object off clears them. Setting changes apply to new particles.
/// </summary>
/// <summary>How the window draws an emitter's particles.</summary>
public enum ParticleLook
{
    /// <summary>Soft round dots (sparks, glows, the thread's knots).</summary>
    Dot,

    /// <summary>Paper confetti: small oblongs that spin and flutter as they fall.</summary>
    Confetti,
}

public sealed class Emitter : Component
{
    private Particle[] _buffer = Array.Empty<Particle>();
    private double _emitDebt;

    public float StartLifetime { get; set; } = 5f;
    public float StartSpeed { get; set; } = 5f;
    public float EmissionRate { get; set; } = 10f;
    public float TrailLifetime { get; set; }
    public float SimulationSpeed { get; set; } = 1f;
    public float StartSize { get; set; } = 0.2f;
    public ColorF Color { get; set; } = ColorF.White;

    /// <summary>What a particle looks like when drawn; the rules never read it.</summary>
    public ParticleLook Look { get; set; }
    public int MaxParticles { get; set; } = 1000;
    public bool CollidesWithVolumes { get; set; }
    public float SpreadDegrees { get; set; }

    /// <summary>Speeds vary by up to this fraction either way (bursts look less mechanical).</summary>
    public float SpeedJitter { get; set; }

    public Vector3 Gravity { get; set; }
    public bool PlayOnEnable { get; set; }

    /// <summary>
    /// Holds a particle buffer only while it has particles: it takes one from the world's spares when it plays and
    /// gives it back once the last has died. For one-shot effects that many objects carry and few show at once (the
    /// sparks of a hit on every bundle of a track), so a level load makes no buffer for them; the world keeps spares
    /// ready (<see cref="World.KeepParticleBuffers"/>), and a frame makes one only if more play at once than it keeps.
    /// </summary>
    public bool BorrowsBuffer { get; set; }

    /// <summary>
    /// Where the drawn thread of a trailing stream starts, when not at the emitter (a spool in the runner's hand):
    /// looks only, the particles still leave from the emitter.
    /// </summary>
    public Transform? StrandFrom { get; set; }

    public bool IsPlaying { get; private set; }
    public int ParticleCount { get; private set; }

    /// <summary>Size of the particle buffer (set from <see cref="MaxParticles"/> when the emitter comes alive or first plays).</summary>
    public int Capacity => _buffer.Length;

    public ReadOnlySpan<Particle> Particles => _buffer.AsSpan(0, ParticleCount);

    internal Particle[] Buffer => _buffer;

    /// <summary>Where a particle's trail ends: its position <see cref="TrailLifetime"/> seconds of emitter clock ago.</summary>
    public Vector3 TrailTail(in Particle p) => p.Position - p.Velocity * MathF.Min(p.Age, TrailLifetime);

    public void Play()
    {
        IsPlaying = true;
        EnsureBuffer();
    }

    public void Stop() => IsPlaying = false;

    public void Clear()
    {
        ParticleCount = 0;
        _emitDebt = 0;
    }

    /// <summary>Emits <paramref name="count"/> particles at once (one-shot effects).</summary>
    public void Emit(int count)
    {
        if (!IsLive) return;
        EnsureBuffer();
        for (var i = 0; i < count; i++) Spawn(World.Random);
    }

    protected internal override void OnEnabled()
    {
        // The buffer is made when the emitter comes alive (a scene load), not at its first Play mid-level.
        if (!BorrowsBuffer) EnsureBuffer();
        World.Physics.Register(this);
        if (PlayOnEnable) Play();
    }

    protected internal override void OnDisabled()
    {
        World.Physics.Unregister(this);
        IsPlaying = false;
        Clear();
        if (BorrowsBuffer) GiveBackBuffer();
    }

    internal void Simulate(float stepSeconds, GameRandom random)
    {
        var dt = stepSeconds * SimulationSpeed;
        if (dt <= 0) return;
        for (var i = 0; i < ParticleCount; i++)
        {
            ref var p = ref _buffer[i];
            p.PreviousPosition = p.Position;
            p.Position += p.Velocity * dt;
            p.Velocity += Gravity * dt;
            p.Age += dt;
        }
        RemoveDead();

        if (!IsPlaying || EmissionRate <= 0)
        {
            if (BorrowsBuffer && ParticleCount == 0) GiveBackBuffer();
            return;
        }
        _emitDebt += EmissionRate * dt;
        while (_emitDebt >= 1)
        {
            _emitDebt -= 1;
            Spawn(random);
        }
    }

    internal void RemoveDead()
    {
        // Particles before the first dead one stay where they are; only those after it move down.
        var buffer = _buffer;
        var count = ParticleCount;
        var write = 0;
        while (write < count && buffer[write].Age < buffer[write].Lifetime) write++;
        for (var read = write + 1; read < count; read++)
        {
            if (buffer[read].Age < buffer[read].Lifetime) buffer[write++] = buffer[read];
        }
        ParticleCount = write;
    }

    private void Spawn(GameRandom random)
    {
        if (ParticleCount >= _buffer.Length) return;
        var t = Transform;
        var direction = t.Forward;
        if (SpreadDegrees > 0) direction = Spread(direction, t.Up, SpreadDegrees, random);
        var speed = StartSpeed * (SpeedJitter > 0 ? 1 + random.Range(-SpeedJitter, SpeedJitter) : 1);
        var position = t.Position;
        _buffer[ParticleCount++] = new Particle
        {
            Position = position,
            PreviousPosition = position,
            Velocity = direction * speed,
            Age = 0,
            Lifetime = StartLifetime,
            Size = StartSize,
            Color = Color,
        };
    }

    private static Vector3 Spread(Vector3 forward, Vector3 up, float degrees, GameRandom random)
    {
        // A direction uniformly inside the cone of half-angle `degrees` around forward.
        var cosMax = MathF.Cos(degrees * MathF.PI / 180f);
        var cos = 1 - random.Value * (1 - cosMax);
        var sin = MathF.Sqrt(MathF.Max(0, 1 - cos * cos));
        var phi = random.Value * MathF.Tau;
        var side = Vector3.Normalize(Vector3.Cross(forward, MathF.Abs(Vector3.Dot(forward, up)) > 0.99f ? Vector3.UnitX : up));
        var other = Vector3.Cross(forward, side);
        return forward * cos + (side * MathF.Cos(phi) + other * MathF.Sin(phi)) * sin;
    }

    internal void PrepareBuffer() => EnsureBuffer();

    private void EnsureBuffer()
    {
        var size = Math.Max(1, MaxParticles);
        if (_buffer.Length == size || ParticleCount != 0) return;
        var pool = World.ParticleBuffers;
        pool.Return(_buffer);
        _buffer = pool.Rent(size);
    }

    protected internal override void OnDestroyed() => GiveBackBuffer();

    /// <summary>
    /// Hands the buffer to the next scene's emitters. The world calls it for an emitter destroyed without ever
    /// coming alive too (a switched-off burst), which got its buffer at the scene's build all the same.
    /// </summary>
    internal void GiveBackBuffer()
    {
        World.ParticleBuffers.Return(_buffer);
        _buffer = Array.Empty<Particle>();
        ParticleCount = 0;
    }
}
