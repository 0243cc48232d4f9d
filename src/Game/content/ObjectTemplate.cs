using Spindle;

namespace Game.Content;

/// <summary>
/// A template object (a cash pop-up, a coin icon): kept inactive in the scene, it makes fresh copies of itself
/// with the builder that made it.
/// </summary>
public sealed class ObjectTemplate : Component
{
    public Func<World, Transform?, GameObject>? Build { get; set; }

    /// <summary>A new inactive copy under <paramref name="parent"/>, or null when the template has no builder.</summary>
    public GameObject? Create(Transform? parent)
    {
        if (Build is null) return null;
        var copy = Build(World, parent);
        copy.SetActive(false);
        return copy;
    }
}
