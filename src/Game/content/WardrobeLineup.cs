using System.Globalization;
using System.Numerics;
using Game.Runner;
using Spindle;
using Spindle.Hosting;

namespace Game.Content;

/// <summary>
/// Every dress of the catalogue on a model of its own, in rows by year with the year over each: the page a
/// dress maker checks after editing <c>dresses.json</c>. The program shows it with <c>--wardrobe</c>;
/// <c>--wardrobe-back</c> turns the models round, as the runner is seen in play. <c>--wardrobe-characters</c>
/// shows the store's characters instead, each under its store portrait, facing the camera in front and seen
/// from behind, as in play, in the row after.
/// </summary>
public sealed class WardrobeLineup(bool fromBehind, bool characters = false) : IGameSetup
{
    private const int PerRow = 8;
    private const float Spacing = 3.4f;
    private const float RowDepth = 5.5f;

    // The 1960s shift: no hat or wig, so the character's own hair shows.
    private const int ShowcaseDress = 26;

    public bool LevelRunning(World world) => SetupFacts.LevelRunning(world);

    public bool InPlay(World world) => SetupFacts.InPlay(world);

    public bool? AntiAliasing(World world) => SetupFacts.AntiAliasing(world);

    public int Register(World world, GameSession session)
    {
        ArgumentNullException.ThrowIfNull(world);
        ArgumentNullException.ThrowIfNull(session);
        var dresses = DressCatalogue.LoadFolder(session.ContentDirectory);
        world.Scenes.Register(0, "Wardrobe", w =>
        {
            if (characters) BuildCharacters(w, dresses);
            else Build(w, dresses);
        });
        return 0;
    }

    private void Build(World world, DressCatalogue dresses)
    {
        PageStage.Light(world, fromBehind ? 30 : 210);
        var camera = PageStage.Camera(world, 40, 0f);
        var side = fromBehind ? -1f : 1f;
        camera.Position = new Vector3(0, 16f, side * 17f);
        camera.LocalEulerAngles = new Vector3(36, fromBehind ? 0 : 180, 0);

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

    // The six store characters: the front row faces the camera in a dress that shows the hair, the row behind
    // turns away in the first year's dress, as a run starts, and each column carries its store portrait.
    private static void BuildCharacters(World world, DressCatalogue dresses)
    {
        const float spacing = 3.3f;
        PageStage.Light(world, 210);
        var camera = PageStage.Camera(world, 40, 0f);
        camera.Position = new Vector3(0, 9f, 17f);
        camera.LocalEulerAngles = new Vector3(22, 180, 0);
        var count = CharacterBuilder.CharacterCount;
        for (var i = 0; i < count; i++)
        {
            var x = -(i - (count - 1) / 2f) * spacing;
            foreach (var behind in (ReadOnlySpan<bool>)[false, true])
            {
                var stand = world.CreateObject("Character " + (i + 1).ToString(CultureInfo.InvariantCulture) + (behind ? " from behind" : ""));
                stand.Transform.Position = new Vector3(x, 0, behind ? -4.5f : 0);
                stand.Transform.LocalEulerAngles = new Vector3(0, behind ? 180 : 0, 0);
                var (_, cloths) = CharacterBuilder.Figure(world, stand.Transform, i);
                Wardrobe.PutOn(cloths, behind ? 0 : Math.Min(ShowcaseDress, dresses.Count - 1), dresses.Dresses);
            }
            var portrait = world.CreateObject("Portrait " + (i + 1).ToString(CultureInfo.InvariantCulture));
            portrait.Transform.Position = new Vector3(x, 5.6f, -4.5f);
            portrait.AddComponent<SpriteRenderer>(r =>
            {
                r.Sprite = Meta.CharacterPictures.Of(i).Picture;
                r.Size = new Vector2(2.6f, 2.6f);
            });
        }
    }
}
