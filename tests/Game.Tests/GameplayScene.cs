/*
 * Builds a playable gameplay scene for tests in one constructor call: it makes a TestWorld, checks
 * the fixture text into layouts, registers the gameplay and idle scenes and loads gameplay at
 * once. Tests then act through Driver or DragOnTrack and read the result from the live objects.
 * Those are looked up through the static GameManager.inst and UIManager.inst on each access, not
 * kept from construction. Analytics lines go to a recording store, which Progressions counts by
 * tag.
 */
using System.Numerics;
using Game.Content;
using Game.Core;
using Game.Flow;
using Game.Platform;
using Game.Runner;
using Spindle;
using Spindle.Testing;

namespace Game.Tests;

/// <summary>Scene 2 built from small fixture layouts on a fresh process; preferences can be set before it loads.</summary>
public sealed class GameplayScene
{
    public const string FixtureText = """
        {
          "name": "Fixture",
          "length": 120,
          "laneHalfWidth": 5,
          "player": { "start": [0, 0, 0], "speed": 20 },
          "rival": { "lane": 3, "speed": 18 },
          "objects": [ { "kind": "popup", "z": 40 }, { "kind": "finish", "z": 110 } ]
        }
        """;

    public GameplayScene(int layouts = 1, int seed = 1, Action<Spindle.Storage.PreferenceStore>? prefs = null, string fixture = FixtureText)
    {
        Test = new TestWorld(seed);
        Lines = new RecordingLineStore();
        PlatformServices.Lines = Lines;
        PlatformServices.Device.NetworkReachableOverride = true;
        var list = new List<LevelLayout>();
        // The same text is checked for each layout, so the levels differ only in file name:
        // layouts = 2 gives fixture-0.json and fixture-1.json.
        for (var i = 0; i < layouts; i++) list.Add(LevelChecker.Check($"fixture-{i}.json", fixture));
        Layouts = list;
        prefs?.Invoke(Test.Prefs);
        World.Scenes.Register(GameManager.GameplayScene, "Gameplay", w => GameplaySceneBuilder.Build(w, Layouts, autoplay: false));
        // Builds nothing, so a test can leave gameplay for the idle scene without the yard's
        // objects.
        World.Scenes.Register(GameManager.IdleScene, "Idle", static _ => { });
        World.Scenes.LoadNow(GameManager.GameplayScene);
        Driver = new WorldDriver(World);
    }

    public TestWorld Test { get; }
    public World World => Test.World;
    public WorldDriver Driver { get; }
    public RecordingLineStore Lines { get; }
    public IReadOnlyList<LevelLayout> Layouts { get; }

    public GameManager Manager => GameManager.inst!;
    public UIManager Ui => UIManager.inst!;
    public PlayerController Player => Manager.PlayerController!;
    public PlayerMovement Movement => Manager.PlayerMovement!;

    /// <summary>A short drag on the open track, as a player starts the run.</summary>
    public void DragOnTrack(float pixels = 40)
    {
        var size = World.Input.ScreenSize;
        Driver.Drag(new Vector2(size.X / 2, size.Y / 2), new Vector2(pixels, 0), 3);
    }

    /// <summary>Game-analytics progression lines of one status ("Start", "Complete") for a level.</summary>
    public int Progressions(string status, int level) =>
        Lines.Tags().Count(t => t == $"{Game.Services.GameAnalytics.FileName}:{status} Level_{level}");
}
