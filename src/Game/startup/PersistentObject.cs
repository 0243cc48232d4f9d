using Spindle;

namespace Game.Startup;

/// <summary>
/// Keeps its object across scene loads; a later copy of the same name destroys itself, so the first wins.
/// Holds the place of a manager whose own component arrives with its subsystem.
/// </summary>
public sealed class PersistentObject : Component
{
    protected override void OnCreate()
    {
        foreach (var root in World.Roots)
        {
            if (root != GameObject && root.IsPersistent && !root.IsDestroyRequested && root.Name == GameObject.Name)
            {
                Destroy(GameObject);
                return;
            }
        }
        if (Transform.Parent is not null) Transform.SetParent(null, keepWorld: true);
        World.KeepAcrossScenes(GameObject);
    }
}
