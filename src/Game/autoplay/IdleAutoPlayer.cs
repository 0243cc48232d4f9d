using System.Numerics;
using Game.Core;
using Game.Meta;
using Spindle;

namespace Game.Autoplay;

/// <summary>
/// The built-in player in the idle area: walks with the arrow keys to every coin pad it can pay into and
/// stands there until the pad is paid or the coins run out, then walks out through the gate. Video pads and
/// the cash pad are left alone. If anything keeps it from the gate, it presses the exit button after a while,
/// through the screen like every press of the built-in player.
/// </summary>
public sealed class IdleAutoPlayer : Component, IFrameCall
{
    private const float ArriveDistance = 0.6f;
    private const float AxisDeadZone = 0.35f;
    private const double GiveUpSeconds = 90;

    private readonly HashSet<ItemIdle> tried = new();
    private ItemIdle? current;
    private double startedAt;
    private double padSince;
    private int lastPrice;

    protected override void OnFirstFrame() => startedAt = World.Clock.Time;

    void IFrameCall.OnFrame()
    {
        var manager = IdleManager.Instance;
        var walker = manager?.character;
        if (manager is null || walker is null || manager.HasExited) return;

        if (World.Clock.Time - startedAt > GiveUpSeconds)
        {
            World.Input.FeedAxes(0, 0);
            if (World.Ui.FindControl("Exit Button") is { } exit) ScreenFinger.Press(World, exit);
            return;
        }

        if (current is not null && Done(current)) current = null;
        current ??= NextPad(manager);
        var goal = current is not null ? current.Transform.Position : manager.Transform.Position;

        var to = goal - walker.Transform.Position;
        if (current is not null && new Vector2(to.X, to.Z).Length() <= ArriveDistance)
        {
            World.Input.FeedAxes(0, 0);
            // A pad that stops moving for a while (no coins left for it) is done with.
            if (current.itemPrice != lastPrice)
            {
                lastPrice = current.itemPrice;
                padSince = World.Clock.Time;
            }
            return;
        }
        padSince = World.Clock.Time;
        World.Input.FeedAxes(Axis(to.X), Axis(to.Z));
    }

    private ItemIdle? NextPad(IdleManager manager)
    {
        var coins = Prefs.Store.GetInt(PrefKeys.Coins, 0);
        if (coins <= 0) return null;
        foreach (var pad in manager.AllItems)
        {
            if (pad.withAd || pad.unlocked || !pad.GameObject.ActiveInHierarchy || !tried.Add(pad)) continue;
            lastPrice = pad.itemPrice;
            padSince = World.Clock.Time;
            return pad;
        }
        return null;
    }

    private bool Done(ItemIdle pad) =>
        pad.unlocked || (!pad.IsDraining && (World.Clock.Time - padSince > 1.5 || Prefs.Store.GetInt(PrefKeys.Coins, 0) <= 0));

    private static float Axis(float d) => d > AxisDeadZone ? 1 : d < -AxisDeadZone ? -1 : 0;

    protected override void OnDisabled() => World.Input.FeedAxes(0, 0);
}
