using System.Globalization;
using System.Numerics;
using Game.Core;
using Game.Flow;
using Game.Platform;
using Spindle;

namespace Game.Sewing;

/// <summary>
/// A sewing machine by the track. Bundles that fly in and direct hits of the stream raise its fill; at 0.729,
/// 0.859 and 0.99 its stars light and its planes "1", "2", "3" become passable ("Change"). A machine with a dress
/// display takes bundles after the finish line instead and shows one more dress per ten units of thread.
/// </summary>
public sealed class SewingMachine : Component, Game.Runner.IDressMachine
{
    public const int Slots = 3;

    public GameObject? ropeThread;

    /// <summary>The body's needle, wheel and swell (looks only).</summary>
    public MachineMotion? motion;
    public GameObject? Filler;
    public Emitter? dressParticle;
    public int[] clothIndex = [];
    public int[] clothPriceByIndex = [];
    public TextLabel3D?[] clothPriceText = [];
    public SpriteRenderer?[] clothSprite = [];
    public float fillValue = 0.6f;
    public float fillAmount = 0.01f;
    public float hitFillAmount = 0.003f;
    public bool isCrossed;
    public bool single;
    public bool two;
    public float bundleFill;
    public ColorF unlockedStar = new(1f, 0.85f, 0.2f);
    public SpriteRenderer? star1;
    public SpriteRenderer? star2;
    public SpriteRenderer? star3;
    public MeshRenderer? cylinder1;
    public MeshRenderer? cylinder2;
    public MeshRenderer? cylinder3;
    public GameObject? plane1;
    public GameObject? plane2;
    public GameObject? plane3;
    public Material? greenMat;
    public int outDressIndex;
    public Vector3 lastDressPos;
    public GameObject? outDressObject;
    public List<MachineData> machineData = new();

    private Animator? Sewing => GetComponent<Animator>();
    private Material? GaugeMaterial => Filler?.GetComponent<MeshRenderer>()?.Material;
    private Material? ThreadMaterial => ropeThread?.GetComponent<MeshRenderer>()?.Material;

    protected override void OnFirstFrame()
    {
        SetGauge();
        ColourThread();
        var sprites = GameManager.inst?.clothSprites ?? [];
        for (var i = 0; i < clothIndex.Length; i++)
        {
            if (i < clothPriceText.Length && clothPriceText[i] is { } label && i < clothPriceByIndex.Length)
            {
                label.Text = "$" + clothPriceByIndex[i].ToString(CultureInfo.InvariantCulture);
            }
            if (i < clothSprite.Length && clothSprite[i] is { } picture && clothIndex[i] >= 0 && clothIndex[i] < sprites.Length)
            {
                picture.Sprite = sprites[clothIndex[i]];
            }
        }
    }

    protected override void OnTriggerEnter(TriggerVolume other)
    {
        if (isCrossed) return;
        var obj = other.GameObject;
        if (!obj.CompareTag(Tags.Bundle) || obj.GetComponent<Bundle>() is not { } bundle) return;
        if (!GameConstants.reachFinish)
        {
            TakeIn(bundle);
            StartRoutine(FillClothStep, null);
            StartRoutine(BundleTranssitionStep, bundle);
        }
        else if (outDressObject is not null)
        {
            TakeIn(bundle);
            outDressIndex += (int)bundleFill;
            ShowDress(outDressIndex / 10);
            StartRoutine(BundleTranssitionStep, bundle);
        }
    }

    private void TakeIn(Bundle bundle)
    {
        bundle.GameObject.Tag = GameObject.UntaggedTag;
        ColourThread();
        if (Sewing is { } anim) anim.Enabled = true;
        bundleFill = bundle.child;
        ropeThread?.GetComponent<RopeThread>()?.SewingRope(bundleFill);
    }

    // One dress per ten units of thread, the first at once; the row is laid out again for every new dress.
    private void ShowDress(int index)
    {
        var display = outDressObject!.Transform;
        if (index >= display.ChildCount)
        {
            LogOnce.Warning("display:" + GameObject.Name, $"The dress display of '{GameObject.Name}' has {display.ChildCount.ToString(CultureInfo.InvariantCulture)} dresses; more thread arrived than it can show.");
            return;
        }
        var dress = display.GetChild(index);
        if (dress.GameObject.ActiveSelf) return;
        dress.LocalPosition = Vector3.Zero;
        dress.GameObject.SetActive(true);
        var z = Transform.Position.Z;
        for (var j = 0; j <= index; j++)
        {
            lastDressPos = new Vector3(index - 1.5f * j - 5, 5, z);
            display.GetChild(j).MoveTo(lastDressPos, 1f);
        }
    }

    // Step routines on the machine (the bundle as their state), so taking a bundle in allocates nothing.
    private static readonly RoutineStep FillClothStep = FillCloth;
    private static readonly RoutineStep BundleTranssitionStep = BundleTranssition;

    // The gauge fills a notch every 0.1 s, as far as the bundle's thread goes; the counter is the routine's own.
    private static bool FillCloth(Component host, object? state, ref RoutineLocals locals, out Wait next)
    {
        var machine = (SewingMachine)host;
        next = Wait.Seconds(0.1);
        // bundleFill is read at every step: a later bundle also moves the bound of an earlier one.
        if (machine.fillValue < 1 && locals.Float <= machine.bundleFill / 10f)
        {
            machine.fillValue += machine.fillAmount;
            locals.Float += 0.2f;
            machine.SetGauge();
            machine.UpdateStars();
            return true;
        }
        if (machine.Sewing is { } anim) anim.Enabled = false;
        return false;
    }

    // The bundle sits over the machine and its layers go, the top one first, one every 0.05 s; then the bundle goes.
    private static bool BundleTranssition(Component host, object? state, ref RoutineLocals locals, out Wait next)
    {
        var bundle = (Bundle)state!;
        var t = bundle.Transform;
        next = Wait.Seconds(0.05);
        if (locals.Step == 0)
        {
            locals.Int = Math.Min(bundle.child, t.ChildCount - 1);
            bundle.StopCouroutines();
            t.Position = host.Transform.Position + new Vector3(0, 3, -3);
            t.RotateTo(new Vector3(-90, 0, 0), 0.5f);
        }
        if (locals.Int >= 0)
        {
            t.GetChild(locals.Int).GameObject.SetActive(false);
            locals.Int--;
            return true;
        }
        // After the lowest layer, one more wait before the bundle goes.
        if (locals.Int == -1)
        {
            locals.Int--;
            return true;
        }
        bundle.GameObject.SetActive(false);
        return false;
    }

    protected override void OnParticleHit(GameObject emitter)
    {
        if (isCrossed || !emitter.Name.Contains(Runner.PlayerController.ThreadEmitterMark, StringComparison.Ordinal) || fillValue >= 1) return;
        Haptics.Light();
        fillValue += hitFillAmount;
        SetGauge();
        UpdateStars();
    }

    /// <summary>Lights the stars the fill has reached; 0.729, 0.859 and 0.99 compare in double, 0.79 in float.</summary>
    public void UpdateStars()
    {
        double fill = fillValue;
        if (fill >= 0.729 && !single && !two) Light(0);
        if (fill >= 0.859 && !single) Light(1);
        if (two && fillValue >= 0.79f) Light(1);
        if (fill >= 0.99) Light(2);
    }

    /// <summary>True once slot <paramref name="slot"/>'s plane is passable.</summary>
    public bool IsLit(int slot) => Plane(slot) is { } p && p.CompareTag(Tags.Change);

    public GameObject? Plane(int slot) => slot switch { 0 => plane1, 1 => plane2, 2 => plane3, _ => null };

    private void Light(int slot)
    {
        var (star, cylinder) = slot switch
        {
            0 => (star1, cylinder1),
            1 => (star2, cylinder2),
            _ => (star3, cylinder3),
        };
        var first = Plane(slot) is { } unlit && !unlit.CompareTag(Tags.Change);
        if (star is not null) star.Color = unlockedStar;
        if (cylinder is not null && greenMat is not null) cylinder.Material = greenMat;
        if (Plane(slot) is { } plane) plane.Tag = Tags.Change;
        if (!first) return;
        // The star's own moment: it pops and sparkles (looks and sound only).
        if (star is not null) star.Transform.PunchScale(new Vector3(0.5f, 0.5f, 0.5f), 0.35f, vibrato: 4);
        motion?.Pulse();
        SoundManager.Live?.PlayCue(SoundBank.StarClip, 1f + 0.12f * slot);
    }

    /// <summary>Shows the fill as it stands: the gauge and the stars it reaches (the piece page sets a fill).</summary>
    internal void ShowCurrentFill()
    {
        SetGauge();
        UpdateStars();
    }

    private void SetGauge()
    {
        if (GaugeMaterial is { } gauge) gauge.TextureOffset = new Vector2(fillValue, 0);
    }

    private void ColourThread()
    {
        if (GameManager.inst is not { } gm || gm.colorIndex < 0 || gm.colorIndex >= gm.colors.Count) return;
        var colour = gm.colors[gm.colorIndex];
        if (ThreadMaterial is { } thread) thread.Color = colour;
        if (GaugeMaterial is { } gauge) gauge.Color = colour;
    }

    // The character's exit contact reads the machine through this view of its fields.
    bool Game.Runner.IDressMachine.isCrossed
    {
        get => isCrossed;
        set => isCrossed = value;
    }

    IReadOnlyList<int> Game.Runner.IDressMachine.clothIndex => clothIndex;

    IReadOnlyList<int> Game.Runner.IDressMachine.clothPriceByIndex => clothPriceByIndex;

    Emitter? Game.Runner.IDressMachine.dressParticle => dressParticle;
}
