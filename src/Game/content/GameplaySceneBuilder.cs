using System.Numerics;
using Game.Autoplay;
using Game.Flow;
using Spindle;

namespace Game.Content;

/// <summary>
/// Scene 2, the gameplay scene. Built in the order its components rely on: the rig and the screens before the
/// level controller (whose creation step already uses them), the screens (with the back key) before the
/// character's movement, and every layout switched off so only the chosen one comes alive. A layout's objects are
/// built when the level controller picks it, so a load builds one layout, not all of them.
/// </summary>
public static class GameplaySceneBuilder
{
    public static void Build(World world, IReadOnlyList<LevelLayout> layouts, bool autoplay, DressCatalogue? dresses = null, AutoplayStyle style = AutoplayStyle.Steady)
    {
        ArgumentNullException.ThrowIfNull(world);
        ArgumentNullException.ThrowIfNull(layouts);

        var sun = world.CreateObject("Sun");
        sun.AddComponent<DirectionalLight>();
        sun.Transform.LocalEulerAngles = new Vector3(52, -35, 0);

        var rig = CameraRigBuilder.Build(world);
        var screens = ScreensBuilder.Build(world);
        dresses ??= DressCatalogue.Shipped;
        var runners = CharacterBuilder.Build(world, dresses);

        var cameraTarget = world.CreateObject("Camera Target").Transform;
        var levels = world.CreateObject("Levels");
        var longest = 0f;
        for (var i = 0; i < layouts.Count; i++) longest = Math.Max(longest, layouts[i].Length);
        for (var i = 0; i < layouts.Count; i++)
        {
            var layout = TrackBuilder.BuildRoot(world, levels.Transform, i);
            layout.AddComponent<LayoutStart>(s =>
            {
                s.layout = layouts[i];
                s.layoutIndex = i;
                s.playerMovement = runners.Movement;
                s.playerController = runners.Controller;
                s.steer = runners.Steer;
                s.rival = runners.RivalMovement;
                s.cameraTarget = cameraTarget;
                s.longestLength = longest;
            });
            layout.SetActive(false);
        }

        // The camera frames the player alone: framing the rival too pulls it back to a rival held up behind
        // (or on to one that runs ahead) until the player is a speck or off the screen.
        rig.targets = [runners.Character.Transform, runners.Character.Transform];
        screens.Pause.player = runners.Controller;
        var controller = runners.Controller;
        controller.canvasObj = screens.CashPopupRoot;
        controller.cashPrefab = screens.CashPopupTemplate;
        controller.fpsMeter = screens.FpsMeter;

        var sound = world.CreateObject("Sound Manager");
        var effects = sound.AddComponent<AudioSource>();
        var music = sound.AddComponent<AudioSource>(a => { a.Loop = true; a.Volume = Flow.DesktopSettings.MusicLevel; });
        var musicB = sound.AddComponent<AudioSource>(a => { a.Loop = true; a.Volume = Flow.DesktopSettings.MusicLevel; });
        var cues = sound.AddComponent<AudioSource>(a => a.Volume = 0.6f);
        sound.AddComponent<SoundManager>(m =>
        {
            m.EffectsSource = effects;
            m.MusicSource = music;
            m.MusicSourceB = musicB;
            m.CueSource = cues;
            m.s_hit = SoundBank.HitClip;
            m.s_spin = SoundBank.SpinClip;
            m.s_gate = SoundBank.GateClip;
            m.s_penalty = SoundBank.PenaltyClip;
            m.s_cash = SoundBank.CashClip;
            m.s_coin = SoundBank.CoinClip;
            m.s_music = SoundBank.MusicLoop;
            m.s_menuMusic = SoundBank.MenuMusic;
            m.s_finishMusic = SoundBank.FinishMusic;
        });
        sound.AddComponent<FeedbackCues>();

        var managerObject = world.CreateObject("Game Manager");
        managerObject.AddComponent<GameManager>(g =>
        {
            g.Wire(rig.GetComponent<Spindle.Camera>(), levels);
            g.PlayerController = controller;
            g.PlayerMovement = runners.Movement;
            g.ropeParticle = runners.Threads[0];
            g.ropeParticle2 = runners.Threads[1];
            g.ropeParticle3 = runners.Threads[2];
            g.rangeParticle = runners.RangeEffect;
            g.incomeParticle = runners.IncomeEffect;
            g.cameraTarget = cameraTarget;
            g.coinText = screens.CoinText;
            g.m_levelText = screens.LevelText;
            g.dresslist = runners.Dresses;
            g.colors = new List<ColorF>(dresses.Threads);
            g.materials = GateKind.Positive;
            g.materialsNeg = GateKind.Negative;
            g.clothSprites = DressPictures(dresses.Count);
        });

        if (autoplay)
        {
            // The store visit decides before the level's player starts the run in the same frame.
            world.CreateObject("Store Autoplay").AddComponent<StoreAutoPlayer>();
            world.CreateObject("Autoplay").AddComponent<AutoPlayer>(a => a.Style = style);
        }
    }

    /// <summary>The dress pictures by dress index, shown over the machines' planes.</summary>
    private static string[] DressPictures(int count)
    {
        var names = new string[count];
        for (var i = 0; i < count; i++) names[i] = "dress-" + i.ToString(System.Globalization.CultureInfo.InvariantCulture);
        return names;
    }
}
