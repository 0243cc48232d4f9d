using System.Globalization;
using System.Numerics;
using Game.Core;
using Game.Flow;
using Game.Platform;
using Game.Runner;
using Spindle;

namespace Game.Ending;

/// <summary>
/// The newer end block: each hit of the stream lowers it by the trail lifetime × <see cref="perHitVal"/>; below
/// 0.01 it shatters, pays 30 and sends its dress to the next slot of the stand. A character that reaches it while
/// it still stands finishes the level there.
/// </summary>
public sealed class NewEndBlock : Component
{
    public float perHitVal = 0.7f;
    public GameObject? cashObject;
    public GameObject? outerBlock;
    public GameObject? blockparts;
    public TextLabel3D? blockval;

    /// <summary>The tears that show as the block lowers (looks only).</summary>
    public BlockCracks? cracks;
    public bool blasted;
    private float blockHeight = 1;

    public float BlockHeight => blockHeight;

    protected override void OnEnabled() => ShowValue();

    protected override void OnParticleHit(GameObject emitter)
    {
        if (blasted) return;
        if (emitter.Name.Contains(PlayerController.ThreadEmitterMark, StringComparison.Ordinal))
        {
            if ((double)blockHeight >= 0.01)
            {
                var trail = emitter.GetComponent<Emitter>()?.TrailLifetime ?? 0f;
                blockHeight -= (float)(trail * perHitVal);
            }
            Haptics.Light();
            outerBlock?.Transform.ScaleTo(new Vector3(1, 1, blockHeight), 1f);
            ShowValue();
        }
        if ((double)blockHeight >= 0.01) return;
        if (blockval is not null) blockval.Text = "";
        BlastBlock();
        BlockBlast.Open(this, cashObject, AnimateCashStep);
        blasted = true;
    }

    /// <summary>The number on a block: height × (1 − per-hit value) × 100 in float, truncated (30 for a fresh block).</summary>
    public static int ShownValue(float height, float perHit) => (int)(float)((float)(height * (float)(1f - perHit)) * 100f);

    public void BlastBlock() => BlockBlast.ShowParts(outerBlock, null, blockparts);

    private static readonly RoutineStep AnimateCashStep = AnimateCash;

    // The dress inside springs up, goes to the stand after 0.3 s, and the broken parts go 1.5 s later.
    private static bool AnimateCash(Component host, object? state, ref RoutineLocals locals, out Wait next)
    {
        var block = (NewEndBlock)host;
        switch (locals.Step)
        {
            case 0:
                GameManager.inst?.PlayerController?.CashParticle(block.Transform.Position);
                if (block.cashObject is { } dress) dress.Transform.MoveY(dress.Transform.Position.Y + 1, 0.4f);
                next = Wait.Seconds(0.3);
                return true;
            case 1:
                block.DressToStand();
                next = Wait.Seconds(1.5);
                return true;
            default:
                return BlockBlast.ClearParts(block, block.blockparts, out next);
        }
    }

    /// <summary>Moves the block's dress onto the next slot of the stand; slot 0 never receives one from the blocks.</summary>
    public void DressToStand()
    {
        if (cashObject is null || World.FindWithTag(Tags.Stand) is not { } stand) return;
        var dress = cashObject.Transform;
        dress.SetParent(stand.Transform);
        var slots = SlotsOf(stand.Transform);
        if (slots is null || slots.ChildCount == 0) return;
        if (GameConstants.dressIn + 1 < slots.ChildCount) GameConstants.dressIn++;
        var slot = slots.GetChild(Math.Clamp(GameConstants.dressIn, 0, slots.ChildCount - 1));
        dress.RotateTo(new Vector3(-90, 120, 0), 1f);
        dress.MoveTo(slot.Position, 0.2f).SetEase(Ease.Linear);
    }

    /// <summary>The stand's slots (stand → rack → slots).</summary>
    public static Transform? SlotsOf(Transform stand) => SceneSlots.Stand.SlotsOf(stand);

    protected override void OnTriggerEnter(TriggerVolume other)
    {
        if (other.GameObject.Name == PlayerController.CharacterName) GameManager.inst?.PlayerController?.FinishLevel();
    }

    private void ShowValue()
    {
        cracks?.Show(blockHeight);
        if (blockval is null) return;
        Span<char> digits = stackalloc char[16];
        ShownValue(blockHeight, perHitVal).TryFormat(digits, out var length, default, CultureInfo.InvariantCulture);
        blockval.SetText(digits[..length]);
    }
}
