/*
 * Checks the runner's track objects and the dress catalogue from their JSON text to what the game
 * gets out of it. A valid level goes through LevelChecker.Check and TrackBuilder.Build, and the
 * built objects are then searched for their tags, values and child parts. Broken levels and
 * catalogues have to be refused with a LevelFileException whose message opens with the file, the
 * item and the field. The shipped catalogue is checked for its run of decades.
 */
using Game.Content;
using Game.Core;
using Game.Runner;
using Spindle;

namespace Game.Tests.Content;

public sealed class RunnerContentTests
{
    /// <summary>
    /// Ends with a comma because File adds the "objects" field after it. With laneHalfWidth 5 the
    /// lane runs from x -5 to 5, which the width cases below count on.
    /// </summary>
    private const string Head = """
        "name": "Runner", "length": 200, "laneHalfWidth": 5,
        "player": { "start": [0, 0, 0], "speed": 20 },
        "rival": { "lane": 3, "speed": 18 },
        """;

    private static string File(string objects) => "{" + Head + "\"objects\": [" + objects + "]}";

    [Fact]
    public void A_five_object_file_builds_each_runner_object_with_its_tag_and_rules()
    {
        // Two jumps are needed for a valid file, as the second one ends the first; a single jump
        // with nothing after it is refused.
        var layout = LevelChecker.Check("five.json", File("""
            { "kind": "gate", "type": "range", "value": -0.5, "x": 2.5, "z": 30 },
            { "kind": "obstacle", "x": -2, "z": 40, "counter": 2 },
            { "kind": "jump", "z": 60 }, { "kind": "jump", "z": 80 },
            { "kind": "finish", "z": 150 }
            """));
        var test = new TestWorld();
        var root = TrackBuilder.Build(test.World, test.World.CreateObject("Levels").Transform, layout, 0);

        // The search includes inactive objects, so it does not matter whether the track is
        // switched on when it is built.
        var gate = root.GetComponentInChildren<RangeScript>(includeInactive: true)!;
        Assert.Equal(-0.5f, gate.value);
        var obstacle = root.GetComponentInChildren<Obstacle>(includeInactive: true)!;
        Assert.Equal(2, obstacle.counter);
        Assert.Equal(Tags.Obstacle, obstacle.GameObject.Tag);
        Assert.NotNull(obstacle.Transform.GetChild(0).GameObject.GetComponent<Emitter>());
        // Looks at direct children of the track and throws unless exactly one has the tag.
        var finish = root.Transform.Children.Single(c => c.GameObject.Tag == Tags.Finish);
        Assert.NotNull(finish.GetChild(0).GameObject.GetComponent<Emitter>());
        Assert.NotNull(finish.GetChild(3).GetChild(0).GameObject.GetComponent<Animator>());
        // Child order is part of what the builder promises, as the game reads these parts by
        // index. Child 4, the winner's spot, has to stand higher than child 1.
        Assert.True(finish.GetChild(4).Position.Y > finish.GetChild(1).Position.Y);
    }

    /// <summary>
    /// Jumps pair up: of those at 60, 70 and 90 the second ends the first, and object 2 is left
    /// open. An obstacle ends a jump only if it covers the lane from -5 to 5. Width 9.5 in the
    /// middle reaches 4.75 on each side, and width 10 at x 1 spans -4 to 6, so both leave a gap.
    /// The last gate gives no width, yet is refused for it: at x 4 its default width sticks out
    /// past the rail at 5.
    /// </summary>
    [Theory]
    [InlineData("""{ "kind": "jump", "z": 60 }, { "kind": "finish", "z": 150 }""", "object 0, field \"z\"", "nothing ends")]
    [InlineData("""{ "kind": "jump", "z": 60 }, { "kind": "jump", "z": 70 }, { "kind": "jump", "z": 90 }, { "kind": "finish", "z": 150 }""", "object 2, field \"z\"", "nothing ends")]
    [InlineData("""{ "kind": "jump", "z": 60 }, { "kind": "obstacle", "z": 70, "width": 9.5 }, { "kind": "finish", "z": 150 }""", "object 0, field \"z\"", "nothing ends")]
    [InlineData("""{ "kind": "jump", "z": 60 }, { "kind": "obstacle", "x": 1, "z": 70, "width": 10 }, { "kind": "finish", "z": 150 }""", "object 0, field \"z\"", "across the whole lane")]
    [InlineData("""{ "kind": "gate", "type": "speed", "value": 1, "z": 60 }, { "kind": "finish", "z": 150 }""", "object 0, field \"type\"", "not one of the choices")]
    [InlineData("""{ "kind": "gate", "type": "amount", "z": 60 }, { "kind": "finish", "z": 150 }""", "object 0, field \"value\"", "is missing")]
    [InlineData("""{ "kind": "pet", "index": 3, "z": 60 }, { "kind": "finish", "z": 150 }""", "object 0, field \"index\"", "out of range")]
    [InlineData("""{ "kind": "gate", "type": "amount", "value": 1, "x": 4, "z": 60 }, { "kind": "finish", "z": 150 }""", "object 0, field \"width\"", "past the rails")]
    public void Broken_runner_objects_are_refused_with_the_object_and_field(string objects, string where, string problem)
    {
        var error = Assert.Throws<LevelFileException>(() => LevelChecker.Check("bad.json", File(objects)));
        Assert.StartsWith("bad.json, " + where, error.Message, StringComparison.Ordinal);
        Assert.Contains(problem, error.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void An_obstacle_across_the_whole_lane_also_brings_a_jump_down()
    {
        // The counterpart of the refused width 10: at x 1 a width of 12 spans -5 to 7 and so
        // covers the lane, and no second jump is needed.
        var layout = LevelChecker.Check("ok.json", File("""{ "kind": "jump", "z": 60 }, { "kind": "obstacle", "x": 1, "z": 70, "width": 12 }, { "kind": "finish", "z": 150 }"""));
        Assert.Equal(3, layout.Objects.Count);
    }

    [Fact]
    public void The_shipped_catalogue_has_a_dress_and_a_thread_colour_per_decade_from_1700_to_2000()
    {
        var catalogue = DressCatalogue.Shipped;
        // One entry per decade with both ends counted: (2000 - 1700) / 10 + 1 = 31.
        Assert.Equal(31, catalogue.Count);
        Assert.Equal(31, catalogue.Threads.Count);
        Assert.Equal(Enumerable.Range(0, 31).Select(i => 1700 + 10 * i), catalogue.Years);
        // The two lists run in parallel, one material entry for each dress part index, so their
        // lengths have to agree.
        Assert.All(catalogue.Dresses, d => Assert.Equal(d.dressIndexList.Length, d.dressMatList.Count));
    }

    /// <summary>
    /// Each dress must be ten years after the one before, so after 1700 the year 1720 is refused
    /// and 1710 is named. A year in quotes is refused too, and the fix shows it as a bare number.
    /// The case with firstYear 1600 also has no dresses, yet it is the year that gets reported, so
    /// that check comes first.
    /// </summary>
    [Theory]
    [InlineData("""{ "firstYear": 1700, "dresses": [ { "year": 1700, "name": "A", "thread": "#ff0000", "parts": { "Bodice": ["#fff000"] } } ] }""", "field \"dresses\"", "at least two")]
    [InlineData("""{ "firstYear": 1700, "dresses": [ { "year": 1700, "name": "A", "thread": "#ff0000", "parts": { "Bodice": ["#fff000"] } }, { "year": 1720, "name": "B", "thread": "#ff0000", "parts": { "Bodice": ["#fff000"] } } ] }""", "dress 1, field \"year\"", "1710")]
    [InlineData("""{ "firstYear": 1700, "dresses": [ { "year": 1700, "name": "A", "thread": "red", "parts": { "Bodice": ["#fff000"] } }, { "year": 1710, "name": "B", "thread": "#ff0000", "parts": { "Bodice": ["#fff000"] } } ] }""", "dress 0, field \"thread\"", "#rrggbb")]
    [InlineData("""{ "firstYear": 1700, "dresses": [ { "year": 1700, "name": "A", "thread": "#ff0000", "parts": { "Toga": ["#fff000"] } }, { "year": 1710, "name": "B", "thread": "#ff0000", "parts": { "Bodice": ["#fff000"] } } ] }""", "dress 0, field \"parts.Toga\"", "Panier Skirt")]
    [InlineData("""{ "firstYear": 1600, "dresses": [] }""", "field \"firstYear\"", "1700")]
    [InlineData("""{ "firstYear": 1700, "dresses": [ { "year": "1700", "name": "A", "thread": "#ff0000", "parts": { "Bodice": ["#fff000"] } }, { "year": 1710, "name": "B", "thread": "#ff0000", "parts": { "Bodice": ["#fff000"] } } ] }""", "dress 0, field \"year\"", "\"year\": 1700")]
    [InlineData("""{ "firstYear": 1700, "dresses": [ { "year": 1700, "name": "A", "thread": "#ff0000", "parts": { "Bodice": ["#ff\ud800"] } }, { "year": 1710, "name": "B", "thread": "#ff0000", "parts": { "Bodice": ["#fff000"] } } ] }""", "dress 0, field \"parts.Bodice[0]\"", "both halves of the pair")]
    public void A_broken_catalogue_names_the_dress_the_field_and_the_fix(string text, string where, string fix)
    {
        // The catalogue throws the same exception type as the level checker, and its message is
        // built the same way: file, item, field, then the fix.
        var error = Assert.Throws<LevelFileException>(() => DressCatalogue.Check("dresses.json", text));
        Assert.StartsWith("dresses.json, " + where, error.Message, StringComparison.Ordinal);
        Assert.Contains(fix, error.Message, StringComparison.Ordinal);
    }
}
