using System.Numerics;
using Spindle.Testing;

namespace Spindle.Tests.Ui;

/// <summary>A 540 × 960 window (canvas scale 0.5) with one canvas and helpers to put widgets on it.</summary>
internal sealed class UiFixture
{
    public UiFixture()
    {
        Driver = new WorldDriver(screenSize: new Vector2(540, 960));
        CanvasObject = World.CreateObject("Canvas");
        Canvas = CanvasObject.AddComponent<Canvas>();
    }

    public WorldDriver Driver { get; }
    public World World => Driver.World;
    public GameObject CanvasObject { get; }
    public Canvas Canvas { get; }

    /// <summary>A button of the given canvas size, centred at the given canvas point.</summary>
    public Button AddButton(string name, Vector2 canvasCenter, Vector2 size, Transform? parent = null)
    {
        var obj = World.CreateObject(name, parent ?? CanvasObject.Transform);
        return obj.AddComponent<Button>(b =>
        {
            b.Place(Vector2.Zero, size);
            b.Pivot = new Vector2(0.5f, 0.5f);
            b.AnchoredPosition = canvasCenter;
        });
    }

    /// <summary>Window pixels of a canvas point at this fixture's scale.</summary>
    public static Vector2 Screen(Vector2 canvasPoint) => canvasPoint * 0.5f;
}
