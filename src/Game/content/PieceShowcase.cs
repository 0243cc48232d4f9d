using System.Numerics;
using Game.Core;
using Game.Flow;
using Game.Sewing;
using Spindle;
using Spindle.Hosting;
using Spindle.Storage;

namespace Game.Content;

/// <summary>
/// One page per visual piece, so a designer or reviewer sees it without playing to it: the program shows it with
/// <c>--show PIECE</c>. Track pieces are built by their own kinds on a short road under a fixed camera; panels
/// open over the gameplay scene of the first level, as in play.
/// </summary>
public sealed class PieceShowcase(string piece) : IGameSetup
{
    /// <summary>Track pieces: each is a small level of the kinds it shows (a level needs one end, placed out of view).</summary>
    private static readonly Dictionary<string, (string Objects, float Centre)> TrackPieces = new(StringComparer.Ordinal)
    {
        ["gates"] = ("""
            { "kind": "gate", "type": "range", "value": 1, "x": -2.5, "z": 14 }, { "kind": "gate", "type": "range", "value": -0.5, "x": 2.5, "z": 14 },
            { "kind": "gate", "type": "amount", "value": 2, "x": -2.5, "z": 26 }, { "kind": "gate", "type": "amount", "value": -1, "x": 2.5, "z": 26 },
            { "kind": "gate", "type": "firerate", "value": 1, "x": -2.5, "z": 38 }, { "kind": "adgate", "x": 2.5, "z": 38 }
            """, 26),
        // Three machines whose fill has reached one, two and all three stars (set when the page opens).
        ["machine"] = ("""
            { "kind": "machine", "z": 15 }, { "kind": "machine", "z": 45 }, { "kind": "machine", "z": 75 }
            """, 45),
        ["bundles"] = ("""
            { "kind": "bundle", "x": -3, "z": 16, "counter": 2 }, { "kind": "bundle", "x": 0, "z": 16, "counter": 8 }, { "kind": "bundle", "x": 3, "z": 16, "counter": 16 },
            { "kind": "bundle", "x": -3, "z": 28, "counter": 20 }, { "kind": "bundle", "x": 0, "z": 28, "counter": 0 }, { "kind": "bundle", "x": 3, "z": 28, "counter": -6 }
            """, 22),
        ["end-blocks"] = ("""
            { "kind": "end-block", "z": 14, "strength": 10 }, { "kind": "end-block", "z": 20, "strength": 40 },
            { "kind": "new-end-block", "z": 30 }, { "kind": "new-end-block", "z": 36 }
            """, 25),
        ["finish"] = ("", 30),
        ["shears"] = ("""
            { "kind": "scissor", "x": -2.5, "z": 14 }, { "kind": "scissor", "x": 2.5, "z": 14 }
            """, 14),
        ["followers"] = ("""
            { "kind": "man", "x": -3, "z": 14 }, { "kind": "man", "x": 0, "z": 14 }, { "kind": "man", "x": 3, "z": 14 }
            """, 14),
        ["pets"] = ("""
            { "kind": "pet", "x": -3, "z": 14, "index": 0 }, { "kind": "pet", "x": 0, "z": 14, "index": 1 }, { "kind": "pet", "x": 3, "z": 14, "index": 2 }
            """, 14),
        ["glasses"] = ("""
            { "kind": "item", "x": -3, "z": 14, "index": 0 }, { "kind": "item", "x": 0, "z": 14, "index": 1 }, { "kind": "item", "x": 3, "z": 14, "index": 2 }
            """, 14),
        ["ramps"] = ("""
            { "kind": "jump", "z": 14 }, { "kind": "jump", "z": 24 }
            """, 18),
        // Whole, torn by hits, and bursting open (set as the page opens).
        ["gifts"] = ("""
            { "kind": "giftbox", "x": -3.2, "z": 14 }, { "kind": "giftbox", "x": 0, "z": 14 }, { "kind": "giftbox", "x": 3.2, "z": 14 }
            """, 14),
    };

    // Small pieces are seen from close by, about where the runner first sees them clearly.
    private static readonly HashSet<string> Close = new(StringComparer.Ordinal) { "shears", "followers", "pets", "glasses" };

    private static readonly Dictionary<string, Action<UIManager>> Panels = new(StringComparer.Ordinal)
    {
        ["panel-level-complete"] = static ui => ui.ShowMuiltiplierPanel(),
        ["panel-claim"] = static ui => ui.ShowClaimUI(),
        ["panel-store"] = static ui => ui.ShowStoreUI(),
        ["panel-settings"] = static ui => ui.ShowSetting(),
        ["panel-pet-offer"] = static ui => ui.ShowPetPanel(),
        ["panel-power-up"] = static ui => ui.ShowPopupPanel(),
        ["panel-start-offer"] = static ui => ui.ShowStartPopUp(),
        ["panel-score"] = static ui => ui.ShowScorePanel(),
        ["panel-result"] = static ui => ui.ShowFinishResult(360, 330),
        ["panel-result-lost"] = static ui => ui.ShowFinishResult(300, 360),
        ["panel-level-complete-lost"] = static ui =>
        {
            GameManager.inst?.CompleteScoring(false);
            ui.ShowMuiltiplierPanel();
        },
        ["panel-no-internet"] = static ui => ui.ShowNoInternetPanel(),
    };

    /// <summary>Every piece <c>--show</c> knows, track pieces first.</summary>
    public static IReadOnlyList<string> Pieces { get; } = [.. TrackPieces.Keys, LabelOcclusionPage.Name, LabelOcclusionPage.ClearName, .. Panels.Keys];

    public bool LevelRunning(World world) => SetupFacts.LevelRunning(world);

    public bool InPlay(World world) => SetupFacts.InPlay(world);

    public bool? AntiAliasing(World world) => SetupFacts.AntiAliasing(world);

    public int Register(World world, GameSession session)
    {
        ArgumentNullException.ThrowIfNull(world);
        ArgumentNullException.ThrowIfNull(session);
        if (Panels.TryGetValue(piece, out var open)) return RegisterPanel(world, session, open);
        if (piece is LabelOcclusionPage.Name or LabelOcclusionPage.ClearName)
        {
            var store = new MemoryFileStore();
            world.Preferences = new PreferenceStore(store, GameSetup.PreferencesFileName);
            GameContext.Use(world, store, GameSetup.InMemoryDataRoot);
            var content = session.ContentDirectory;
            var clear = piece == LabelOcclusionPage.ClearName;
            world.Scenes.Register(0, "Piece " + piece, w => LabelOcclusionPage.Build(w, content, clear));
            return 0;
        }
        if (!TrackPieces.TryGetValue(piece, out var track))
        {
            throw new ArgumentException($"There is no piece \"{piece}\"; the pieces are {string.Join(", ", Pieces)}.", nameof(piece));
        }
        // The pieces read the stored progress as in play; the page keeps it in memory and saves nothing.
        var memory = new MemoryFileStore();
        world.Preferences = new PreferenceStore(memory, GameSetup.PreferencesFileName);
        GameContext.Use(world, memory, GameSetup.InMemoryDataRoot);
        world.Scenes.Register(0, "Piece " + piece, w => BuildTrack(w, track.Objects, track.Centre));
        return 0;
    }

    // The game as it starts, but straight into the gameplay scene, with the panel opened once the scene is in.
    private static int RegisterPanel(World world, GameSession session, Action<UIManager> open)
    {
        GameSetup.Register(world, new GameSetupOptions
        {
            Headless = session.Headless,
            DataDirectory = session.DataFolder?.Root,
            ContentDirectory = session.ContentDirectory,
            Report = session.Report,
        });
        world.Scenes.SceneLoaded += index =>
        {
            if (index == GameSetup.GameplayScene && UIManager.inst is { } ui) open(ui);
        };
        return GameSetup.GameplayScene;
    }

    private void BuildTrack(World world, string objects, float centre)
    {
        var end = piece == "finish" ? """{ "kind": "finish", "z": 20 }""" : """{ "kind": "target", "z": 190 }""";
        var text = $$"""
            { "name": "Piece", "length": 200, "laneHalfWidth": 5,
              "player": { "start": [0, 0, 0], "speed": 20 }, "rival": { "lane": 3, "speed": 18 },
              "objects": [ {{objects}}{{(objects.Length > 0 ? "," : "")}} {{end}} ] }
            """;
        var layout = LevelChecker.Check("--show " + piece, text);

        PageStage.Light(world, 30);
        var camera = PageStage.Camera(world, 50, -0.6f);
        // The machines' arches would hide each other from behind: they are seen from high above.
        var (height, back, pitch) = piece == "machine" ? (50f, 45f, 50f) : Close.Contains(piece) ? (7f, 15f, 20f) : (20f, 24f, 38f);
        camera.Position = new Vector3(0, height, centre - back);
        camera.LocalEulerAngles = new Vector3(pitch, 0, 0);

        var root = TrackBuilder.Build(world, world.CreateObject("Levels").Transform, layout, 0);
        root.SetActive(true);
        if (piece == "gifts")
        {
            root.AddComponent<ShowGifts>();
            return;
        }
        if (piece is "followers" or "pets")
        {
            root.AddComponent<ShowPoses>(s => s.Piece = piece);
            return;
        }
        if (piece != "machine") return;
        ReadOnlySpan<float> fills = [0.75f, 0.87f, 1f];
        var machines = new List<SewingMachine>();
        world.FindComponents(machines, includeInactive: true);
        machines.Sort(static (a, b) => a.Transform.Position.Z.CompareTo(b.Transform.Position.Z));
        for (var i = 0; i < machines.Count && i < fills.Length; i++)
        {
            var fill = fills[i];
            machines[i].GameObject.AddComponent<ShowFill>(f => f.Fill = fill);
        }
    }

    // Sets a machine's fill as the page opens, after the machine's own start, and lights the stars it reaches.
    private sealed class ShowFill : Component
    {
        public float Fill;

        protected override void OnFirstFrame()
        {
            if (GetComponent<SewingMachine>() is not { } machine) return;
            machine.fillValue = Fill;
            machine.ShowCurrentFill();
        }
    }

    // The gift boxes: the middle one torn as after most of its hits, the right one opening, its lid off and its
    // scraps in the air when the page is shot at frame 30.
    private sealed class ShowGifts : Component, IFrameCall
    {
        private int frames;

        void IFrameCall.OnFrame()
        {
            if (++frames != 12) return;
            var boxes = new List<Ending.GiftBox>();
            World.FindComponents(boxes);
            boxes.Sort(static (a, b) => a.Transform.Position.X.CompareTo(b.Transform.Position.X));
            if (boxes.Count < 3) return;
            boxes[1].cracks?.Show(0.2f);
            boxes[2].counterText?.GameObject.SetActive(false);
            SceneSlots.GiftBox.GiftOf(boxes[2].Transform)?.GameObject.SetActive(true);
            boxes[2].wrap?.Open();
        }
    }

    // The followers as the runner meets them: grubby, cleaned and ready, and running along; the pets walking.
    private sealed class ShowPoses : Component, IFrameCall
    {
        public string Piece = "";
        private int frames;

        // A few frames in, after the pieces' own first frames have set them up.
        void IFrameCall.OnFrame()
        {
            if (++frames != 3) return;
            if (Piece == "pets")
            {
                var pets = new List<Runner.Pet>();
                World.FindComponents(pets, includeInactive: true);
                foreach (var pet in pets) pet.petAnim?.SetBool("Run", true);
                return;
            }
            var men = new List<Runner.Man>();
            World.FindComponents(men, includeInactive: true);
            men.Sort(static (a, b) => a.Transform.Position.X.CompareTo(b.Transform.Position.X));
            for (var i = 1; i < men.Count; i++) men[i].MakeReady();
            if (men.Count > 2)
            {
                men[2].Transform.LocalEulerAngles = new Vector3(0, 150, 0);
                men[2].manAnim?.SetBool("Run", true);
            }
        }
    }
}
