using System.Numerics;
using Game.Sewing;
using Spindle;

namespace Game.Content;

/// <summary>
/// The page that shows world labels hidden by what stands in front of them, on the shipped layout 20: the camera
/// stands behind its first sewing machine, and a probe label in a colour nothing else has (pure green) stands
/// behind the machine's arm. With <c>clear</c> the machine is moved far aside, so the same frame shows the label
/// where the machine was: the two pages side by side tell a label drawn through the arm from one that is hidden.
/// </summary>
internal static class LabelOcclusionPage
{
    public const string Name = "labels-20";
    public const string ClearName = "labels-20-clear";

    /// <summary>The probe's colour.</summary>
    public static readonly ColorF Probe = new(0f, 1f, 0f);

    public static void Build(World world, string contentDirectory, bool clear)
    {
        var folder = Path.Combine(contentDirectory, "levels");
        var file = Directory.GetFiles(folder, "20-*.json").Single();
        var layout = LevelChecker.Check(file, LevelLibrary.ReadText(file));
        PageStage.Light(world, 30);
        var root = TrackBuilder.Build(world, world.CreateObject("Levels").Transform, layout, 19);
        root.SetActive(true);

        var machines = new List<SewingMachine>();
        world.FindComponents(machines, includeInactive: true);
        var machine = machines.OrderBy(static m => m.Transform.Position.Z).First();
        var z = machine.Transform.Position.Z;

        var camera = PageStage.Camera(world, 50, -0.6f);
        camera.Position = new Vector3(0, 14, z - 22);
        camera.LocalEulerAngles = new Vector3(13, 0, 0);

        // Behind the arm as the camera sees it: the line from the eye to it crosses the arm's middle.
        var probe = world.CreateObject("Probe Label").AddComponent<TextLabel3D>();
        probe.Text = "HIDDEN";
        probe.FontSize = 2.4f;
        probe.Color = Probe;
        probe.Outline = false;
        probe.Transform.Position = new Vector3(0, 4, z + 20);

        if (clear) machine.Transform.Position += new Vector3(500, 0, 0);
    }
}
