using Spindle;

namespace Game.Ending;

/// <summary>
/// The cracks an end block shows as hits land, looks only: its children are the stages, and as the block's
/// remaining share of its strength falls past three quarters, a half and a quarter, one more stage shows.
/// </summary>
public sealed class BlockCracks : Component
{
    /// <summary>Shows the stages for <paramref name="left"/> (1 untouched, 0 broken) of the block's strength.</summary>
    public void Show(float left)
    {
        var t = Transform;
        for (var i = 0; i < t.ChildCount; i++)
        {
            var shown = left < 1f - (i + 1) / (float)(t.ChildCount + 1);
            var stage = t.GetChild(i).GameObject;
            if (stage.ActiveSelf != shown) stage.SetActive(shown);
        }
    }
}
