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

    public static void Thread(Emitter e)
    {
        e.StartLifetime = GameConstants.ParticleLifetime;
        e.TrailLifetime = GameConstants.TrailLifetime;
        e.EmissionRate = GameConstants.ParticleRate;
        e.StartSpeed = 5f;
        e.SimulationSpeed = ThreadClock;
        e.CollidesWithVolumes = true;
        e.StartSize = 0.25f;
    }

    public static void Confetti(Emitter e)
    {
        e.StartLifetime = 2.5f;
        e.EmissionRate = 0;
        e.StartSpeed = 6f;
        e.SimulationSpeed = 1f;
    }

    public static void Burst(Emitter e)
    {
        e.StartLifetime = 0.8f;
        e.EmissionRate = 0;
        e.StartSpeed = 4f;
        e.SimulationSpeed = 1f;
    }
}
