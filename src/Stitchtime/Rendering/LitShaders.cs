using System.Numerics;
using Raylib_cs;

namespace Stitchtime;

/// <summary>
/// The scene's lit shaders: one-sided (culled) shapes with and without a texture, see-through ones (both sides),
/// the instanced forms, and the ground's per-pixel one. They share the frame's light, ambient, eye and fog.
/// </summary>
internal sealed class LitShaders : IDisposable
{
    private readonly TextureCache _textures;
    private readonly LitShader[] _all;

    public LitShaders(TextureCache textures)
    {
        _textures = textures;
        _all = [OneSided, OneSidedUntextured, TwoSided, Instanced, InstancedUntextured, Ground];
    }

    public LitShader OneSided { get; } = new();

    public LitShader OneSidedUntextured { get; } = new(textured: false);

    public LitShader TwoSided { get; } = new(twoSided: true);

    public LitShader Instanced { get; } = new(instanced: true);

    public LitShader InstancedUntextured { get; } = new(instanced: true, textured: false);

    /// <summary>The ground is two triangles reaching far into the fog: its light is worked out per pixel.</summary>
    public LitShader Ground { get; } = new(perPixel: true);

    /// <summary>Whether copies can be drawn instanced at all (both instanced shaders compiled on this GPU).</summary>
    public bool CanInstance => Instanced.Compiled && InstancedUntextured.Compiled;

    /// <summary>The one-sided shader for a texture: the untextured form where it is the plain white one.</summary>
    public LitShader For(Texture2D texture) => IsWhite(texture) ? OneSidedUntextured : OneSided;

    public LitShader For(string? texture) => For(_textures.Get(texture));

    /// <summary>The instanced shader for a texture: the untextured form where it is the plain white one.</summary>
    public LitShader InstancedFor(Texture2D texture) => IsWhite(texture) ? InstancedUntextured : Instanced;

    public bool IsWhite(Texture2D texture) => texture.Id == _textures.White.Id;

    public bool Untextured(string? texture) => IsWhite(_textures.Get(texture));

    public void SetScene(Vector3 lightDir, Vector3 lightColor, Vector3 ambientSky, Vector3 ambientGround, Vector3 eye, Vector3 fogColor, float fogDensity)
    {
        foreach (var shader in _all) shader.SetScene(lightDir, lightColor, ambientSky, ambientGround, eye, fogColor, fogDensity);
    }

    public void Dispose()
    {
        foreach (var shader in _all) shader.Dispose();
    }
}
