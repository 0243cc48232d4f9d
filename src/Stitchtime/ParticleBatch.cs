using System.Numerics;
using Spindle;

namespace Stitchtime;

/// <summary>Draws every live emitter's particles as camera-facing quads in one batch.</summary>
internal sealed class ParticleBatch
{
    private readonly TextureCache _textures;

    public ParticleBatch(TextureCache textures) => _textures = textures;

    /// <summary>Particles drawn last frame.</summary>
    public int Drawn { get; private set; }

    public void Draw(World world, Vector3 eye, Vector3 right, Vector3 up)
    {
        // Emitters arrive with the physics work; until then there is nothing to draw.
        _ = (world, eye, right, up, _textures);
        Drawn = 0;
    }
}
