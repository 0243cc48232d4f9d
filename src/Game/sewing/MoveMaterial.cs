using System.Numerics;
using Spindle;

namespace Game.Sewing;

/// <summary>Scrolls a shared material's texture downwards, one step per physics step, so every user moves together.</summary>
public sealed class MoveMaterial : Component, IPhysicsStepCall
{
    public Material? mat;
    public bool m_stop;

    protected override void OnFirstFrame()
    {
        if (mat is not null) mat.TextureOffset = Vector2.Zero;
    }

    void IPhysicsStepCall.OnPhysicsStep()
    {
        if (m_stop || mat is null) return;
        var offset = mat.TextureOffset;
        mat.TextureOffset = offset with { Y = offset.Y - 0.01f };
    }
}
