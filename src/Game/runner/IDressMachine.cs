using Spindle;

namespace Game.Runner;

/// <summary>
/// What the character's machine-exit contact needs of a sewing machine: per exit slot the dress it gives and
/// its price, the crossed flag, and the effect of the dress change. The machine implements it.
/// </summary>
public interface IDressMachine
{
    bool isCrossed { get; set; }
    IReadOnlyList<int> clothIndex { get; }
    IReadOnlyList<int> clothPriceByIndex { get; }
    Emitter? dressParticle { get; }
}
