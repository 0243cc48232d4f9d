using System.Numerics;
using Game.Runner;
using Spindle;

namespace Game.Tests.Runner;

/// <summary>The gameplay scene with the character standing at its start, and objects brought to it to touch.</summary>
internal sealed class RunnerRig
{
    public RunnerRig(Action<Spindle.Storage.PreferenceStore>? prefs = null)
    {
        Scene = new GameplayScene(prefs: prefs);
        Scene.Test.Step();
    }

    public GameplayScene Scene { get; }
    public World World => Scene.World;
    public PlayerController Player => Scene.Player;
    public Vector3 At => Player.Transform.Position;

    public void Physics(int steps = 1)
    {
        for (var i = 0; i < steps; i++) World.Step(0.02f);
    }

    public void Seconds(double seconds) => World.StepSeconds(seconds, 0.02f);

    /// <summary>A tagged trigger volume far from the character.</summary>
    public GameObject Thing(string tag, string name = "Thing", Transform? parent = null)
    {
        var obj = World.CreateObject(name, parent);
        obj.Tag = tag;
        obj.Transform.Position = At + new Vector3(0, 0, 60);
        obj.AddComponent<BoxVolume>(b => b.Size = Vector3.One);
        return obj;
    }

    public void Touch(GameObject obj)
    {
        obj.Transform.Position = At + new Vector3(0, 1, 0);
        Physics();
    }

    public void Leave(GameObject obj)
    {
        obj.Transform.Position = At + new Vector3(0, 0, 60);
        Physics();
    }

    /// <summary>A thread emitter aimed along +z at <paramref name="target"/>, from just in front of it.</summary>
    public Emitter Thread(Vector3 target)
    {
        var obj = World.CreateObject(PlayerController.ThreadEmitterMark + " Test");
        obj.Transform.Position = target - new Vector3(0, 0, 1.5f);
        var emitter = obj.AddComponent<Emitter>(e =>
        {
            e.EmissionRate = 0;
            e.StartSpeed = 10;
            e.StartLifetime = 5;
            e.CollidesWithVolumes = true;
        });
        Physics();
        return emitter;
    }

    /// <summary>One particle, flown until it has hit something or died.</summary>
    public void Shoot(Emitter thread)
    {
        thread.Emit(1);
        for (var i = 0; i < 100 && thread.ParticleCount > 0; i++) Physics();
        Assert.Equal(0, thread.ParticleCount);
    }

    /// <summary>The texts of the cash pop-ups on screen, in pool order.</summary>
    public List<string> PopupTexts()
    {
        var texts = new List<string>();
        var canvas = Player.canvasObj!.Transform;
        for (var i = 0; i < canvas.ChildCount; i++)
        {
            var popup = canvas.GetChild(i).GameObject;
            if (popup.ActiveSelf && popup.Transform.ChildCount > 0 && popup.Transform.GetChild(0).GameObject.GetComponent<Spindle.Label>() is { } label)
            {
                texts.Add(label.Text);
            }
        }
        return texts;
    }
}
