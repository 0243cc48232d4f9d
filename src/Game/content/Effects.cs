using System.Numerics;
using Game.Core;
using Spindle;

namespace Game.Content;

/// <summary>Emitter settings of the scene's effects, in one place so the looks stay consistent.</summary>
internal static class Effects
{
    /// <summary>
    /// The thread stream. Rate, lifetime and trail are the game's own values on the emitter's clock; the
    /// simulation speed makes them read as a stream of thread: 8 to 32 particles a second at rate 0.2 to 0.8.
    /// </summary>
    public const float ThreadClock = 40f;

    private static readonly ColorF[] ConfettiColours =
    [
        new(1f, 0.35f, 0.55f), new(0.3f, 0.7f, 1f), new(1f, 0.85f, 0.25f), new(0.45f, 0.9f, 0.5f), new(0.8f, 0.5f, 1f),
    ];

    public static void Thread(Emitter e)
    {
        e.StartLifetime = GameConstants.ParticleLifetime;
        e.TrailLifetime = GameConstants.TrailLifetime;
        e.EmissionRate = GameConstants.ParticleRate;
        e.StartSpeed = 5f;
        e.SimulationSpeed = ThreadClock;
        e.CollidesWithVolumes = true;
        // Thick enough to read as yarn from the follow camera; the drawing joins the particles into one thread.
        e.StartSize = 0.42f;
        // A stream holds rate × lifetime particles: under 7 at the gates' and upgrades' highest rate and longest
        // life, one more for each six rewarded range boosts. The engine's default buffer of 1,000 would be 64 KB
        // per stream, made at the first level load.
        e.MaxParticles = ThreadBuffer;
    }

    /// <summary>Particles a thread stream's buffer holds: many times what the highest rate and longest life keep alive.</summary>
    public const int ThreadBuffer = 64;

    /// <summary>The finish stage's confetti: a tall colourful shower that rains down over the stage.</summary>
    public static void Confetti(Emitter e)
    {
        e.StartLifetime = 2.5f;
        e.EmissionRate = 0;
        e.StartSpeed = 11f;
        e.SpeedJitter = 0.45f;
        e.SpreadDegrees = 55f;
        e.Gravity = new Vector3(0, -9f, 0);
        e.StartSize = 0.9f;
        e.Look = ParticleLook.Confetti;
        e.MaxParticles = 300;
        e.SimulationSpeed = 1f;
        e.Transform.LocalEulerAngles = new Vector3(-90, 0, 0); // forward points up
        e.GameObject.AddComponent<EffectShot>(s =>
        {
            s.Count = 250;
            s.Colours = ConfettiColours;
        });
    }

    /// <summary>Sparks in one burst.</summary>
    public const int BurstCount = 28;

    /// <summary>
    /// Particles a burst's buffer holds: two bursts, so a bundle under a steady stream, hit again while its last
    /// sparks still fly, shows the new ones too. Every bundle, pickup and machine has a burst, and few play at once:
    /// a burst borrows its buffer from the world's spares while it plays (<see cref="SpareBursts"/> wait).
    /// </summary>
    public const int BurstBuffer = 64;

    /// <summary>Spare burst buffers the world keeps: more than ever play at once.</summary>
    public const int SpareBursts = 16;

    /// <summary>A short pop of sparks, used for hits, cash and dress changes.</summary>
    public static void Burst(Emitter e)
    {
        e.StartLifetime = 0.8f;
        e.EmissionRate = 0;
        e.StartSpeed = 4f;
        e.SpeedJitter = 0.5f;
        e.SpreadDegrees = 180f;
        e.Gravity = new Vector3(0, -6f, 0);
        e.StartSize = 0.3f;
        e.MaxParticles = BurstBuffer;
        e.BorrowsBuffer = true;
        e.SimulationSpeed = 1f;
        if (e.Color == ColorF.White) e.Color = new ColorF(1f, 0.9f, 0.45f);
        e.GameObject.AddComponent<EffectShot>(s => s.Count = BurstCount);
    }
}
