using System.Globalization;
using System.Numerics;
using Game.Runner;
using Spindle;
using Spindle.Hosting;

namespace Game.Content;

/// <summary>
/// Every dress of the catalogue on a model of its own, in rows by year with the year over each: the page a
/// dress maker checks after editing <c>dresses.json</c>. The program shows it with <c>--wardrobe</c>;
/// <c>--wardrobe-back</c> turns the models round, as the runner is seen in play.
/// </summary>
public sealed class WardrobeLineup(bool fromBehind) : IGameSetup
{
    private const int PerRow = 8;
    private const float Spacing = 3.4f;
    private const float RowDepth = 5.5f;

    public int Register(World world, GameSession session)
    {
        ArgumentNullException.ThrowIfNull(world);
        ArgumentNullException.ThrowIfNull(session);
        var dresses = DressCatalogue.LoadFolder(session.ContentDirectory);
        world.Scenes.Register(0, "Wardrobe", w => Build(w, dresses));
        return 0;
    }

    private void Build(World world, DressCatalogue dresses)
    {
        var sun = world.CreateObject("Sun");
        sun.AddComponent<DirectionalLight>();
        sun.Transform.LocalEulerAngles = new Vector3(50, fromBehind ? 30 : 210, 0);

        var camera = world.CreateObject("Main Camera");
        camera.AddComponent<Spindle.Camera>(c =>
        {
            c.FieldOfView = 40;
            c.Background = new ColorF(0.98f, 0.8f, 0.86f);
            c.GroundColor = new ColorF(0.86f, 0.78f, 0.9f);
            c.GroundHeight = 0f;
        });
        var side = fromBehind ? -1f : 1f;
        camera.Transform.Position = new Vector3(0, 16f, side * 17f);
        camera.Transform.LocalEulerAngles = new Vector3(36, fromBehind ? 0 : 180, 0);

        for (var i = 0; i < dresses.Count; i++)
        {
            var row = i / PerRow;
            var column = i % PerRow;
            var inRow = Math.Min(PerRow, dresses.Count - row * PerRow);
            var stand = world.CreateObject("Dress " + dresses.Years[i].ToString(CultureInfo.InvariantCulture));
            // The first row nearest the camera, years rising from left to right as the camera sees them.
            stand.Transform.Position = new Vector3(-(column - (inRow - 1) / 2f) * Spacing * side, 0, -row * RowDepth * side);
            var cloths = CharacterBuilder.Mannequin(world, stand.Transform);
            Wardrobe.PutOn(cloths, i, dresses.Dresses);
            var label = world.CreateObject("Year", stand.Transform);
            label.Transform.LocalPosition = new Vector3(0, 3.3f, 0);
            label.AddComponent<TextLabel3D>(t =>
            {
                t.Text = dresses.Years[i].ToString(CultureInfo.InvariantCulture);
                t.FontSize = 0.7f;
                t.Color = ColorF.White;
            });
        }
    }
}
