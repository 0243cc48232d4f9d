using Spindle;

namespace Game.Content;

/// <summary>
/// Gives a one-shot effect emitter its burst: the game starts confetti and bursts with Play, and with no emission
/// rate of their own they would show nothing, so the first frame after Play emits the whole burst and stops.
/// </summary>
internal sealed class EffectShot : Component, IFrameCall
{
    /// <summary>Particles of one burst, spread over the colours.</summary>
    public int Count = 24;

    /// <summary>Colours of the burst in turn; empty keeps the emitter's colour.</summary>
    public ColorF[] Colours = [];

    private Emitter? _emitter;

    protected override void OnCreate() => _emitter = GetComponent<Emitter>();

    void IFrameCall.OnFrame()
    {
        if (_emitter is not { IsPlaying: true } e || e.EmissionRate > 0) return;
        if (Colours.Length == 0)
        {
            e.Emit(Count);
        }
        else
        {
            var own = e.Color;
            var each = Math.Max(1, Count / Colours.Length);
            foreach (var c in Colours)
            {
                e.Color = c;
                e.Emit(each);
            }
            e.Color = own;
        }
        e.Stop();
    }
}
