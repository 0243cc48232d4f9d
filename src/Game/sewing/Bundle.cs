using System.Globalization;
using System.Numerics;
using Game.Core;
using Game.Flow;
using Game.Platform;
using Spindle;

namespace Game.Sewing;

/// <summary>
/// A thread bundle on the track: the stream winds layers onto it, it is pulled to the character, handed off
/// to the side line at x = −9.5 and sent on to the next sewing machine ahead that is still tagged "Stitch".
/// Its child objects are its layers, in order; the last child is never shown as a layer.
/// </summary>
public sealed class Bundle : Component, IPhysicsStepCall, IFrameCall
{
    public const float SideLineX = -9.5f;


    public Emitter? hitParticle;
    public float speed = 50;
    public Vector3 rotaionAngles = new(0, 0, 1);
    public GameObject? player;
    public bool rotating = true;
    public int child;
    public int activeChild;
    public TextLabel3D? counterText;
    public Material? mat;
    public Material? matRed;
    public bool once;
    public bool playOnce = true;
    public GameObject[] bundleShape = [];

    /// <summary>The bundle's own mesh, which turns red while the counter is negative.</summary>
    public MeshRenderer? bundleMesh;

    private GameManager? subscribedTo;
    private int shownChild = int.MinValue;
    private Action? stitch;
    private Action? updateBundle;

    /// <summary>The highest counter the layers allow: two fewer than the child objects.</summary>
    public int MaxCounter => Transform.ChildCount - 2;

    protected override void OnEnabled()
    {
        once = false;
        activeChild = -1;
        rotating = false;
        UpdateBundle();
        if (child >= 1 && child < Transform.ChildCount - 2)
        {
            for (var i = 0; i < child; i++)
            {
                activeChild = i;
                Transform.GetChild(i).GameObject.SetActive(true);
            }
            for (var i = 0; i < activeChild; i++) HideRing(i);
        }
    }

    // The layers are rings of one height, each wider than the last: once a layer has popped to full size, the
    // rings inside it cannot be seen from anywhere, so they are not drawn (the layers themselves stay on).
    private void HideRing(int layer)
    {
        if (layer < 0) return;
        if (Transform.GetChild(layer).GameObject.GetComponent<MeshRenderer>() is { } ring) ring.Enabled = false;
    }

    protected override void OnCreate()
    {
        stitch = Stitch;
        counterText?.ReserveText(16);
    }

    protected override void OnFirstFrame()
    {
        if (GameManager.inst is not { } gm) return;
        updateBundle ??= OnUpdateBundle;
        gm.UpdateBundle += updateBundle;
        subscribedTo = gm;
    }

    // Subscribed on the first frame only: a bundle switched off and on again hears no more updates. The handler
    // is only left when the bundle is destroyed: taking it off the event while a level runs would rebuild the
    // event's list of every bundle's handler, garbage on the track.
    private void OnUpdateBundle()
    {
        if (!deaf) UpdateBundle();
    }

    private bool deaf;

    protected override void OnDisabled()
    {
        if (subscribedTo is not null) deaf = true;
    }

    protected override void OnDestroyed()
    {
        if (subscribedTo is not null && updateBundle is not null) subscribedTo.UpdateBundle -= updateBundle;
        subscribedTo = null;
    }

    public void UpdateBundle()
    {
        GameConstants.selectedBundle = Prefs.Store.GetInt(PrefKeys.SelectedBundle, 0);
        foreach (var shape in bundleShape) shape.SetActive(false);
        var index = GameConstants.selectedBundle;
        if (index < 0 || index >= bundleShape.Length)
        {
            LogOnce.Warning(PrefKeys.SelectedBundle, $"The stored \"{PrefKeys.SelectedBundle}\" is {index.ToString(CultureInfo.InvariantCulture)}; bundles have looks 0 and 1, so look 0 is shown.");
            index = 0;
        }
        if (bundleShape.Length > 0) bundleShape[index].SetActive(true);
    }

    void IFrameCall.OnFrame()
    {
        // Rebuilt only when the counter changes: no string per frame.
        if (counterText is not null && shownChild != child)
        {
            shownChild = child;
            Span<char> digits = stackalloc char[16];
            child.TryFormat(digits, out var length, default, CultureInfo.InvariantCulture);
            counterText.SetText(digits[..length]);
        }
        if (rotating) Transform.RotateLocal(rotaionAngles * speed * World.Clock.FrameDeltaTime);
    }

    protected override void OnParticleHit(GameObject emitter)
    {
        Haptics.Light();
        GameObject.KillTweens();
        Transform.LocalScale = Vector3.One;
        Transform.ShakeScale(0.3f, new Vector3(0.07f));
        var trail = emitter.GetComponent<Emitter>()?.TrailLifetime ?? 0f;
        var n = LayersPerHit(trail, GameConstants.selectedBundle == 1);
        hitParticle?.Play();
        once = true;
        for (var i = 0; i < n; i++)
        {
            if (child < Transform.ChildCount - 2) child++;
        }
        if (!rotating) StartRoutine(RotationStep, null);
        StartRoutine(AddRopeStep, null);
    }

    /// <summary>A layer's ring at full size: each is a little wider than the one inside it; a layer pops in from half depth.</summary>
    public static Vector3 LayerScale(int layer)
    {
        var width = 1.04f + 0.07f * layer;
        return new Vector3(width, 0.9f, width);
    }

    /// <summary>Layers one hit winds on: the trail lifetime × 6 (× 10 upgraded), rounded to float, then truncated.</summary>
    public static int LayersPerHit(float trailLifetime, bool upgraded)
    {
        var product = (float)(trailLifetime * (upgraded ? 10f : 6f));
        return (int)product;
    }

    // The routines of a hit are steps on the bundle itself, so a hit starts them without allocating.
    private static readonly RoutineStep RotationStep = Rotation;
    private static readonly RoutineStep AddRopeStep = AddRope;

    // Turns for half a second.
    private static bool Rotation(Component host, object? state, ref RoutineLocals locals, out Wait next)
    {
        next = Wait.Seconds(0.5);
        ((Bundle)host).rotating = locals.Step == 0;
        return locals.Step == 0;
    }

    // Pops the next layer every 0.1 s until the shown layers reach the counter.
    private static bool AddRope(Component host, object? state, ref RoutineLocals locals, out Wait next)
    {
        var bundle = (Bundle)host;
        next = Wait.Seconds(0.1);
        if (bundle.activeChild + 1 > bundle.child) return false;
        bundle.activeChild++;
        var layer = bundle.Transform.GetChild(bundle.activeChild);
        var full = LayerScale(bundle.activeChild);
        layer.LocalScale = full with { Z = full.Z * 0.5f };
        layer.GameObject.SetActive(true);
        layer.ScaleTo(full, 0.2f);
        // The layer two below this one began its 0.2 s pop two waits ago and is full size: the ring inside it is covered.
        bundle.HideRing(bundle.activeChild - 3);
        return true;
    }

    void IPhysicsStepCall.OnPhysicsStep()
    {
        player = GameManager.inst?.PlayerController?.GameObject;
        if (counterText is not null) counterText.Color = Content.Palette.Good;
        if (child < 0)
        {
            if (counterText is not null) counterText.Color = Content.Palette.Bad;
            if (bundleMesh is not null && matRed is not null) bundleMesh.Material = matRed;
            return;
        }
        if (player is null) return;

        var target = player.Transform.Position;
        var d = Vector3.Distance(Transform.Position, target);
        if (d < 10 && once)
        {
            Transform.Position += Clock.PhysicsStep * 10 * (target - Transform.Position + new Vector3(0, 1, 0));
            if (playOnce)
            {
                playOnce = false;
                GameManager.inst?.PlayerController?.Hit();
            }
        }

        d = Vector3.Distance(Transform.Position, target);
        if (d < 2 && once)
        {
            counterText?.Transform.Parent?.GameObject.SetActive(false);
            once = false;
            var p = Transform.Position;
            Transform.MoveTo(new Vector3(SideLineX, p.Y, p.Z), 1f);
            Transform.RotateTo(new Vector3(0, 90, 0), 1f);
            stitch ??= Stitch;
            Invoke(nameof(Stitch), 0.2, stitch);
        }
    }

    public void MoveToPlayer()
    {
        if (GameManager.inst?.PlayerController is { } pc) Transform.MoveTo(pc.Transform.Position, 0.5f);
    }

    /// <summary>Sends the bundle along the side line to the first machine ahead of the character still tagged "Stitch".</summary>
    public void Stitch()
    {
        var characterZ = (player ?? GameManager.inst?.PlayerController?.GameObject)?.Transform.Position.Z ?? float.NegativeInfinity;
        var target = World.FindWithTag(Tags.Stitch);
        // A machine behind the character is passed for good; keep looking until one lies ahead.
        while (target is not null && target.Transform.Position.Z < characterZ)
        {
            target.Tag = GameObject.UntaggedTag;
            target = World.FindWithTag(Tags.Stitch);
        }
        if (target is null) return;

        var p = Transform.Position;
        Transform.Position = new Vector3(SideLineX, p.Y, p.Z);
        var goal = target.Transform.Position;
        var seconds = Vector3.Distance(Transform.Position, goal) / 100f;
        Transform.MoveZ(goal.Z - 3, seconds).SetEase(Ease.Linear);
    }

    public void StopRotation() => rotating = false;

    public void StopCouroutines() => GameObject.KillTweens();
}
