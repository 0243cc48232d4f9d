using Game.Autoplay;
using Game.Content;

namespace Game.Tests.Autoplay;

public sealed class LanePickerTests
{
    private const string Head = """
        "name": "Lanes", "length": 200, "laneHalfWidth": 5,
        "player": { "start": [0, 0, 0], "speed": 20 },
        "rival": { "lane": 3, "speed": 18 },
        """;

    // Where the bot wants to be when it stands at x 0, z 0 with these objects on the track.
    private static float PickFor(string objects, AutoplayStyle style = AutoplayStyle.Steady, float z = 0)
    {
        var layout = LevelChecker.Check("lanes.json", "{" + Head + "\"objects\": [" + objects + ", { \"kind\": \"finish\", \"z\": 180 }]}");
        var test = new TestWorld();
        var root = TrackBuilder.Build(test.World, test.World.CreateObject("Levels").Transform, layout, 0);
        root.SetActive(true);
        test.Step();
        var picker = new LanePicker();
        picker.Gather(test.World, root);
        return picker.Pick(0, z, layout.LaneHalfWidth, style);
    }

    [Theory]
    // Blue gate on one side, red on the other: take the blue one, whichever side it is on.
    [InlineData("""{ "kind": "gate", "type": "amount", "value": 0.05, "x": -2.5, "z": 20 }, { "kind": "gate", "type": "range", "value": -0.5, "x": 2.5, "z": 20 }""", -4.75, -0.25)]
    [InlineData("""{ "kind": "gate", "type": "firerate", "value": -0.1, "x": -2.5, "z": 20 }, { "kind": "gate", "type": "firerate", "value": 0.1, "x": 2.5, "z": 20 }""", 0.25, 4.75)]
    // Cash off to the right is worth the detour: near enough that the body sweeps it up.
    [InlineData("""{ "kind": "cash", "x": 3, "z": 15 }""", 1.5, 4.5)]
    // A box far ahead is a target; the stream opens it.
    [InlineData("""{ "kind": "giftbox", "x": 0, "z": 25 }""", -1, 1)]
    public void Steers_towards_what_pays(string objects, float from, float to) =>
        Assert.InRange(PickFor(objects), from, to);

    [Theory]
    [InlineData("""{ "kind": "obstacle", "x": 0, "z": 12 }""", 0f, 3f)]
    [InlineData("""{ "kind": "obstacle", "x": -2.5, "z": 12 }, { "kind": "obstacle", "x": 2.5, "z": 12 }""", -2.5f, 3f)]
    [InlineData("""{ "kind": "giftbox", "x": 0, "z": 4 }""", 0f, 2f)]
    [InlineData("""{ "kind": "gate", "type": "amount", "value": -0.05, "x": 0, "z": 10 }""", 0f, 4.5f)]
    public void Keeps_its_body_clear_of_what_knocks_it_back_or_takes_away(string objects, float x, float width)
    {
        // The runner is about 1.4 wide: its whole body must pass beside the thing, not just its middle.
        var lane = PickFor(objects);
        Assert.True(MathF.Abs(lane - x) >= width / 2 + 0.7f, $"lane {lane} runs into the object at x {x}");
    }

    [Theory]
    // Past the first row (which every style judges right), at the second: the careless player misjudges it.
    [InlineData(AutoplayStyle.Steady, false)]
    [InlineData(AutoplayStyle.Careless, true)]
    public void The_careless_player_runs_into_the_red_gate_of_every_second_row(AutoplayStyle style, bool intoRed)
    {
        const string rows = """
            { "kind": "gate", "type": "amount", "value": 0.05, "x": -2.5, "z": 10 }, { "kind": "gate", "type": "range", "value": -0.5, "x": 2.5, "z": 10 },
            { "kind": "gate", "type": "amount", "value": 0.05, "x": -2.5, "z": 30 }, { "kind": "gate", "type": "range", "value": -0.5, "x": 2.5, "z": 30 }
            """;
        var lane = PickFor(rows, style, z: 15);
        // The red gate spans x 0.25 to 4.75 and the blue one -4.75 to -0.25; the body is 1.4 wide.
        Assert.Equal(intoRed, lane + 0.7f > 0.25f);
        Assert.Equal(intoRed, lane - 0.7f > -0.25f);
    }
}
