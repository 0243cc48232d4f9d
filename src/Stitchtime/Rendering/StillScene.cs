using System.Numerics;
using Raylib_cs;
using Spindle;

namespace Stitchtime;

/// <summary>
/// The scene's picture kept while a full-screen overlay covers it and holds the world
/// (<see cref="DisplayOptions.SceneCovered"/>, a full-screen ad): nothing behind the overlay moves then, so the
/// scene is drawn once into a texture and that texture is put on screen every frame after, instead of the
/// scene's draws, until the overlay goes, the window changes size or another scene loads. The texture is let go
/// when the overlay goes.
/// </summary>
internal sealed class StillScene : IDisposable
{
    private RenderTexture2D _target;
    private bool _made;
    private bool _drawn;
    private Vector2 _size;
    private int _load;

    /// <summary>Whether the scene may be kept now: the world is held under a covering overlay.</summary>
    public static bool Wanted(World world) => world.IsHeld && world.Display.SceneCovered;

    /// <summary>Whether the kept picture shows the scene as it is now; when not wanted any more, the texture is let go.</summary>
    public bool Current(World world, Vector2 screen)
    {
        if (!Wanted(world))
        {
            Release();
            return false;
        }
        return _drawn && _size == screen && _load == world.Scenes.LoadCount;
    }

    /// <summary>Starts drawing the scene into the texture (made or remade at the window's size).</summary>
    public void BeginCapture(World world, Vector2 screen)
    {
        if (!_made || _size != screen)
        {
            Release();
            _target = Raylib.LoadRenderTexture((int)screen.X, (int)screen.Y);
            _made = true;
            _size = screen;
        }
        _load = world.Scenes.LoadCount;
        Raylib.BeginTextureMode(_target);
    }

    public void EndCapture()
    {
        Raylib.EndTextureMode();
        _drawn = true;
    }

    /// <summary>
    /// Puts the kept picture on screen as it was drawn: blending off, since the scene's see-through surfaces left
    /// the texture's own alpha below 1 where they are, and the picture stands for the whole scene.
    /// </summary>
    public void Draw()
    {
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableColorBlend();
        // A render texture's rows run bottom up: the source is read upside down.
        Raylib.DrawTextureRec(_target.Texture, new Rectangle(0, 0, _size.X, -_size.Y), Vector2.Zero, Color.White);
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableColorBlend();
    }

    public void Dispose() => Release();

    private void Release()
    {
        if (_made) Raylib.UnloadRenderTexture(_target);
        _made = false;
        _drawn = false;
    }
}
