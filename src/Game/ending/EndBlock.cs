using System.Globalization;
using System.Numerics;
using Game.Platform;
using Game.Runner;
using Spindle;

namespace Game.Ending;

/// <summary>
/// The older end block: the stream (an emitter named exactly "Windlines") knocks off the trail lifetime × 30 per
/// hit; at 0 it shatters and releases the cash pickup inside, which the runner collects as it passes.
/// </summary>
public sealed class EndBlock : Component
{
    public int blockVal = 10;
    public TextLabel3D? valText;
    public GameObject? cashObject;
    public GameObject? outerBlock;
    public GameObject? blockparts;

    /// <summary>The cracks that show as the strength goes (looks only).</summary>
    public BlockCracks? cracks;
    private int fullStrength;

    protected override void OnFirstFrame()
    {
        fullStrength = blockVal;
        ShowValue();
    }

    protected override void OnParticleHit(GameObject emitter)
    {
        if (emitter.Name == PlayerController.ThreadEmitterMark)
        {
            Haptics.Light();
            var trail = emitter.GetComponent<Emitter>()?.TrailLifetime ?? 0f;
            blockVal -= StrengthPerHit(trail);
            ShowValue();
        }
        if (blockVal > 0) return;
        BlastBlock();
        BlockBlast.Open(this, cashObject, AnimateCashStep);
    }

    /// <summary>Strength one hit takes: trail lifetime × 30, rounded to float, then truncated (0.7 s gives 21).</summary>
    public static int StrengthPerHit(float trailLifetime) => (int)(float)(trailLifetime * 30f);

    public void BlastBlock() => BlockBlast.ShowParts(outerBlock, valText?.GameObject, blockparts);

    private static readonly RoutineStep AnimateCashStep = AnimateCash;

    // The cash inside springs up and slides to the block's foot; the broken parts go after 1.6 s.
    private static bool AnimateCash(Component host, object? state, ref RoutineLocals locals, out Wait next)
    {
        var block = (EndBlock)host;
        switch (locals.Step)
        {
            case 0:
                if (block.cashObject is { } cash)
                {
                    var t = cash.Transform;
                    t.ScaleTo(new Vector3(0.7f, 1.6f, 0.8f), 1f);
                    t.MoveY(t.Position.Y + 1, 0.4f);
                }
                next = Wait.Seconds(0.1);
                return true;
            case 1:
                if (block.cashObject is { } moved)
                {
                    var p = block.Transform.Position;
                    moved.Transform.MoveTo(new Vector3(p.X, 0, p.Z), 1f);
                }
                next = Wait.Seconds(1.5);
                return true;
            default:
                return BlockBlast.ClearParts(block, block.blockparts, out next);
        }
    }

    private void ShowValue()
    {
        if (fullStrength > 0) cracks?.Show(blockVal / (float)fullStrength);
        if (valText is null) return;
        Span<char> digits = stackalloc char[16];
        blockVal.TryFormat(digits, out var length, default, CultureInfo.InvariantCulture);
        valText.SetText(digits[..length]);
    }
}
