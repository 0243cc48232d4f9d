using System.Runtime.CompilerServices;

namespace Spindle;

/// <summary>
/// A scene object: a name, a tag, an active flag of its own and an effective one from its parents,
/// a transform with ordered children, and components. Destroying takes effect at the end of the frame.
/// </summary>
public sealed class GameObject
{
    public const string UntaggedTag = "Untagged";

    // Most objects have one component and many (groups, slots, pivots) none: a level load makes a thousand. The
    // field holds nothing, the one component, or from the second on a list of them.
    private object? _components;

    private List<Component>? List =>
        _components is { } held && held.GetType() == typeof(List<Component>) ? Unsafe.As<List<Component>>(held) : null;

    private Component? Single =>
        _components is { } held && held.GetType() != typeof(List<Component>) ? Unsafe.As<Component>(held) : null;

    private bool _activeSelf = true;
    private bool _destroying;

    internal GameObject(World world, string name)
    {
        World = world;
        Name = name;
        Transform = new Transform(this);
    }

    public World World { get; }
    public string Name { get; set; }
    public string Tag { get; set; } = UntaggedTag;
    public Transform Transform { get; }
    public bool ActiveSelf => _activeSelf;
    public bool ActiveInHierarchy { get; private set; }

    /// <summary>True once the object is gone for good (after the end of the frame that destroyed it).</summary>
    public bool IsDestroyed { get; internal set; }

    /// <summary>True from the destroy request on; the object still reads normally until the frame ends.</summary>
    public bool IsDestroyRequested { get; internal set; }

    /// <summary>Survives scene loads (only root objects can be persistent).</summary>
    public bool IsPersistent { get; internal set; }

    /// <summary>The components in the order they were added; a live view (it sees components added meanwhile).</summary>
    public ComponentView Components => new(this);

    internal int ComponentCount => _components is null ? 0 : List?.Count ?? 1;

    internal Component ComponentAt(int index)
    {
        if (List is { } list) return list[index];
        if (index == 0 && Single is { } single) return single;
        throw new ArgumentOutOfRangeException(nameof(index), $"'{Name}' has {ComponentCount} components; component {index} does not exist.");
    }

    public bool CompareTag(string tag) => Tag == tag;

    public void SetActive(bool active)
    {
        if (IsDestroyed || _activeSelf == active) return;
        _activeSelf = active;
        RefreshActive();
    }

    public T AddComponent<T>(Action<T>? configure = null) where T : Component, new()
    {
        if (IsDestroyed) throw new InvalidOperationException($"'{Name}' is destroyed; components cannot be added to it.");
        var component = new T();
        component.Attach(this);
        if (_components is null) _components = component;
        else if (List is { } list) list.Add(component);
        else _components = new List<Component>(capacity: 2) { Unsafe.As<Component>(_components), component };
        configure?.Invoke(component);
        World.OnComponentAdded(component);
        return component;
    }

    public T? GetComponent<T>() where T : class
    {
        // Indexed, not foreach: these lookups run many times a frame, and nothing can change the list meanwhile.
        if (List is not { } components)
        {
            var c = Single;
            return c is not null && TypeMatch.Is<T>(c) && !c.IsDestroyed ? Unsafe.As<T>(c) : null;
        }
        for (var i = 0; i < components.Count; i++)
        {
            var c = components[i];
            if (TypeMatch.Is<T>(c) && !c.IsDestroyed) return Unsafe.As<T>(c);
        }
        return null;
    }

    public bool TryGetComponent<T>(out T component) where T : class
    {
        var found = GetComponent<T>();
        component = found!;
        return found is not null;
    }

    public void GetComponents<T>(List<T> results) where T : class
    {
        for (var i = 0; i < ComponentCount; i++)
        {
            var c = ComponentAt(i);
            if (TypeMatch.Is<T>(c) && !c.IsDestroyed) results.Add(Unsafe.As<T>(c));
        }
    }

    /// <summary>The first component of type T on this object or its descendants, depth first in child order.</summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        if (!includeInactive && !ActiveInHierarchy) return null;
        var own = GetComponent<T>();
        if (own is not null) return own;
        var t = Transform;
        for (var i = 0; i < t.ChildCount; i++)
        {
            var found = t.GetChild(i).GameObject.GetComponentInChildren<T>(includeInactive);
            if (found is not null) return found;
        }
        return null;
    }

    public void GetComponentsInChildren<T>(List<T> results, bool includeInactive = false) where T : class
    {
        if (!includeInactive && !ActiveInHierarchy) return;
        GetComponents(results);
        var t = Transform;
        for (var i = 0; i < t.ChildCount; i++) t.GetChild(i).GameObject.GetComponentsInChildren(results, includeInactive);
    }

    public T? GetComponentInParent<T>() where T : class
    {
        for (var t = Transform; t is not null; t = t.Parent)
        {
            var found = t.GameObject.GetComponent<T>();
            if (found is not null) return found;
        }
        return null;
    }

    public override string ToString() => Name;

    internal void OnParentChanged() => RefreshActive();

    internal void SetActiveForDestroy()
    {
        _destroying = true;
        RefreshActive();
    }

    internal void RemoveComponent(Component component)
    {
        if (List is { } list) list.Remove(component);
        else if (ReferenceEquals(_components, component)) _components = null;
    }

    internal void RefreshActive()
    {
        var parent = Transform.Parent;
        var effective = _activeSelf && !_destroying && !IsDestroyed && (parent is null || parent.GameObject.ActiveInHierarchy);
        if (effective == ActiveInHierarchy) return;
        ActiveInHierarchy = effective;
        // Parents switch on before their children and off after them, as each object's own flag changes.
        if (effective)
        {
            World.SyncComponents(this);
            for (var i = 0; i < Transform.ChildCount; i++) Transform.GetChild(i).GameObject.RefreshActive();
        }
        else
        {
            for (var i = 0; i < Transform.ChildCount; i++) Transform.GetChild(i).GameObject.RefreshActive();
            World.SyncComponents(this);
        }
    }
}
