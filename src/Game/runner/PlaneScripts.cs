using System.Globalization;
using System.Numerics;
using Game.Core;
using Game.Flow;
using Game.Platform;
using Game.Services;
using Spindle;

namespace Game.Runner;

/// <summary>
/// A gate on the track: it shows a value that the thread stream raises hit by hit, and when the character runs
/// through, adds that value to one setting of the thread emitter within fixed bounds, then disappears. A
/// rewarded gate asks for a video first and applies only on the reward.
/// </summary>
public abstract class PlaneScripts : Component
{
    public float value;
    public TextLabel3D? valText;
    protected Emitter? ps;
    public bool isRewardedGate;
    public GameObject? adIcon;
    public MeshRenderer? gateMesh;

    private int shownNumber = int.MinValue;
    private bool shownNegative;

    /// <summary>What one thread hit adds to the value.</summary>
    protected abstract float HitIncrement { get; }

    /// <summary>The shown number is the value times this, truncated.</summary>
    protected abstract float ShownScale { get; }

    protected abstract float LowerBound { get; }
    protected abstract float UpperBound { get; }

    protected abstract float Read(Emitter e);
    protected abstract void Write(Emitter e, float setting);

    /// <summary>The gate's own step after the setting changed; <paramref name="mount"/> is the character's thread mount.</summary>
    protected virtual void AfterApply(Emitter e, Transform? mount, float v, Bound bound) { }

    /// <summary>Whether the rewarded request goes through the forwarding entry of the ad manager.</summary>
    protected virtual bool ForwardsRewardedRequest => true;

    protected enum Bound
    {
        None,
        Lower,
        Upper,
    }

    /// <summary>The number the gate shows now.</summary>
    public int ShownNumber => (int)(value * ShownScale);

    protected override void OnEnabled()
    {
        valText?.ReserveText(16);
        Invoke(nameof(SetGateView), 2, SetGateView);
        if (Prefs.Store.GetInt(PrefKeys.InGameAd, 0) == 0) isRewardedGate = false;
        adIcon?.SetActive(isRewardedGate);
    }

    public void SetGateView()
    {
        if (gateMesh is not null && GameManager.inst is { } gm)
        {
            var set = value >= 0 ? gm.materials : gm.materialsNeg;
            if (set.Length > 0) gateMesh.Materials = set;
        }
        if (valText is null) return;
        // Truncated toward zero and printed as the int: -0.0005 shows "-0", never "-1". The sign goes with the
        // colour, so the gate reads as good or bad in grey too.
        var number = ShownNumber;
        var negative = value < 0;
        if (number == shownNumber && negative == shownNegative) return;
        shownNumber = number;
        shownNegative = negative;
        Span<char> digits = stackalloc char[16];
        valText.SetText(digits[..Signed(digits, number, negative)]);
    }

    /// <summary>Writes the gate's number with its sign ("+50", "-5", "-0" for a value just below 0); returns the length.</summary>
    public static int Signed(Span<char> into, int number, bool negative)
    {
        into[0] = negative ? '-' : '+';
        Math.Abs((long)number).TryFormat(into[1..], out var length, default, CultureInfo.CurrentCulture);
        return length + 1;
    }

    protected override void OnParticleHit(GameObject emitter)
    {
        if (!emitter.Name.Contains(PlayerController.ThreadEmitterMark, StringComparison.Ordinal)) return;
        ps = LiveRope;
        value += HitIncrement;
        SetGateView();
        Transform.PunchScale(new Vector3(0.1f, 0.1f, 0.1f), 0.4f);
    }

    protected override void OnTriggerEnter(TriggerVolume other)
    {
        var entering = other.GameObject;
        if (entering.Name != PlayerController.CharacterName) return;
        if (!isRewardedGate)
        {
            ApplyGate(entering);
            return;
        }
        if (!MaxAdsManager.HasInstance) return;
        var ads = MaxAdsManager.Instance;
        // Only the character passes the name check above, so the reward applies to it; the callback is made with
        // the gate, so asking for the ad allocates nothing.
        rewarded = entering;
        if (ForwardsRewardedRequest) ads.ShowRewardedAds(applyReward);
        else ads.ShowRewardedAd(applyReward);
    }

    private GameObject? rewarded;
    private readonly Action applyReward;

    protected PlaneScripts() => applyReward = () => ApplyGate(rewarded!);

    /// <summary>The thread emitter of the level in play; one left from an earlier scene counts as none.</summary>
    protected static Emitter? LiveRope => PlayerController.RopeParticle is { IsDestroyed: false } rope && !rope.GameObject.IsDestroyed ? rope : null;

    protected void ApplyGate(GameObject character)
    {
        if (ps is null || ps.IsDestroyed) ps = LiveRope;
        if (ps is null) return;
        var s = Read(ps);
        var v = value;
        var sum = s + v;
        var bound = sum < LowerBound ? Bound.Lower : sum > UpperBound ? Bound.Upper : Bound.None;
        Write(ps, bound switch { Bound.Lower => LowerBound, Bound.Upper => UpperBound, _ => sum });
        var mount = SceneSlots.Runner.ThreadMountOf(character.Transform);
        AfterApply(ps, mount, v, bound);
        GameObject.SetActive(false);
        Haptics.Medium();
        if (SoundManager.Live is { } sound) sound.Play(sound.GateClip(v));
        var gm = GameManager.inst;
        gm?.SetRopeParticle();
        if ((character.GetComponent<PlayerController>() ?? gm?.PlayerController) is { } player)
        {
            player.PlayStarParticle();
            player.Tally.GatesPassed++;
            if (v < 0) player.Tally.RedGatesPassed++;
        }
    }

    protected static void MoveForward(Transform? mount, float distance)
    {
        if (mount is null) return;
        var p = mount.LocalPosition;
        mount.LocalPosition = p with { Z = p.Z + distance };
    }
}

/// <summary>The amount gate: longer thread trails, which also weigh more on bundles and end blocks.</summary>
public sealed class AmountScript : PlaneScripts
{
    protected override float HitIncrement => GameConstants.TrailLifetimeIncrement;
    protected override float ShownScale => 1000f;
    protected override float LowerBound => GameConstants.TrailLifetime;
    protected override float UpperBound => GameConstants.MaxTrailLifetime;
    protected override float Read(Emitter e) => e.TrailLifetime;
    protected override void Write(Emitter e, float setting) => e.TrailLifetime = setting;

    public void UpdateAmount(GameObject character) => ApplyGate(character);

    protected override void AfterApply(Emitter e, Transform? mount, float v, Bound bound) =>
        MoveForward(mount, bound switch { Bound.Lower => 2.6f, Bound.Upper => 3f, _ => v * 10f });
}

/// <summary>The fire-rate gate: more thread particles a second.</summary>
public sealed class FireRateScript : PlaneScripts
{
    protected override float HitIncrement => GameConstants.ParticleRateIncrement;
    protected override float ShownScale => 1000f;
    protected override float LowerBound => GameConstants.ParticleRate;
    protected override float UpperBound => GameConstants.MaxParticleRate;
    protected override float Read(Emitter e) => e.EmissionRate;
    protected override void Write(Emitter e, float setting) => e.EmissionRate = setting;

    public void UpdateFireRate(GameObject character) => ApplyGate(character);
}

/// <summary>The range gate: particles live, and so fly, longer; the trail gives a little back.</summary>
public sealed class RangeScript : PlaneScripts
{
    protected override float HitIncrement => GameConstants.ParticleLifetimeIncrement;
    protected override float ShownScale => 100f;
    protected override float LowerBound => GameConstants.ParticleLifetime;
    protected override float UpperBound => GameConstants.MaxParticleLifetime;
    protected override bool ForwardsRewardedRequest => false;
    protected override float Read(Emitter e) => e.StartLifetime;
    protected override void Write(Emitter e, float setting) => e.StartLifetime = setting;

    public void UpdateRange(GameObject character) => ApplyGate(character);

    protected override void OnEnabled()
    {
        ps = LiveRope;
        base.OnEnabled();
    }

    protected override void AfterApply(Emitter e, Transform? mount, float v, Bound bound)
    {
        if (v > 0 && e.TrailLifetime >= 0.2f) e.TrailLifetime -= 0.01f;
        else if (v < 0 && e.TrailLifetime <= 0.9f) e.TrailLifetime += 0.01f;
        MoveForward(mount, v);
    }
}
