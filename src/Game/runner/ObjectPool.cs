using Game.Content;
using Game.Core;
using Spindle;

namespace Game.Runner;

/// <summary>A pool of switched-off copies of one template, kept across scene loads; the first pool made wins.</summary>
public sealed class ObjectPool : Component
{
    // Each world keeps its own (GameContext.Services); the static names reach the one of the world in play.
    private sealed class State
    {
        public ObjectPool? SharedInstance;
    }

    private static State S => Game.Core.GameContext.Services.Get<State>();

    public static ObjectPool? SharedInstance { get => S.SharedInstance; set => S.SharedInstance = value; }

    public List<GameObject> pooledObjects = new();
    public ObjectTemplate? objectToPool;
    public int amountToPool;

    protected override void OnCreate()
    {
        if (SharedInstance is { IsDestroyed: false } existing && existing != this && !existing.GameObject.IsDestroyRequested)
        {
            Destroy(GameObject);
            return;
        }
        SharedInstance = this;
        if (Transform.Parent is null) World.KeepAcrossScenes(GameObject);
    }

    public void PoolObjects()
    {
        foreach (var obj in pooledObjects)
        {
            if (!obj.IsDestroyed) Destroy(obj);
        }
        pooledObjects = new List<GameObject>(Math.Max(0, amountToPool));
        if (objectToPool is null) return;
        for (var i = 0; i < amountToPool; i++)
        {
            if (objectToPool.Create(Transform) is { } copy) pooledObjects.Add(copy);
        }
    }

    public GameObject? GetPooledObject()
    {
        var n = Math.Min(amountToPool, pooledObjects.Count);
        for (var i = 0; i < n; i++)
        {
            if (!pooledObjects[i].ActiveInHierarchy) return pooledObjects[i];
        }
        return null;
    }
}
