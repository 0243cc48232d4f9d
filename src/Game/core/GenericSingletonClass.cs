using Spindle;

namespace Game.Core;

/// <summary>
/// Keeps exactly one live instance of a long-lived manager and carries it across scene loads. A second copy
/// arriving with a later scene destroys its own object at creation; the first, with its scene-set values, stays.
/// </summary>
public abstract class GenericSingletonClass<T> : Component where T : GenericSingletonClass<T>, new()
{
    private static T? instance { get => S.instance; set => S.instance = value; }

    // Each world keeps its own (GameContext.Services); the static names reach the one of the world in play.
    private sealed class State
    {
        public T? instance;
    }

    private static State S => GameContext.Services.Get<State>();

    public static T Instance
    {
        get
        {
            if (IsAlive(instance)) return instance!;
            var world = GameContext.World;
            instance = world.FindComponent<T>();
            if (instance is null)
            {
                var obj = world.CreateObject(typeof(T).Name);
                instance = obj.AddComponent<T>();
            }
            return instance;
        }
    }

    /// <summary>True when an instance is registered and not destroyed (does not create one).</summary>
    public static bool HasInstance => IsAlive(instance);

    protected override void OnCreate()
    {
        KeepScreenOn = true;
        // A component found by Instance before its own creation step is the registered one: keep it.
        if (IsAlive(instance) && !ReferenceEquals(instance, this))
        {
            Destroy(GameObject);
            return;
        }
        instance = (T)this;
        if (Transform.Parent is not null) Transform.SetParent(null, keepWorld: true);
        World.KeepAcrossScenes(GameObject);
    }

    /// <summary>The desktop has no sleep time-out to lift; kept so the intent is visible.</summary>
    public static bool KeepScreenOn { get; private set; }

    private static bool IsAlive(T? candidate) => candidate is not null && !candidate.IsDestroyed && !candidate.GameObject.IsDestroyed && !candidate.GameObject.IsDestroyRequested;
}
