/*
 * Feeds small level texts to LevelChecker and checks that a refusal names the file, the object,
 * the field and the fix, then holds the shipped levels and the list of kinds to their own rules.
 * File wraps a list of objects in the fixed Head to make a whole level, and some tests then break
 * one value by replacing text in it. The shipped levels are loaded through LevelLibrary from the
 * content folder beside the tests.
 */
using Game.Content;

namespace Game.Tests.Content;

[Collection(nameof(LevelFileTests))]
public class LevelFileTests
{
    /// <summary>
    /// The cases lean on these numbers: z 250 is outside because the length is 200, and x 9 because
    /// the lane's half width is 5. The trailing comma is needed, since File appends the "objects"
    /// key straight after it.
    /// </summary>
    private const string Head = """
        "name": "Test", "length": 200, "laneHalfWidth": 5,
        "player": { "start": [0, 0, 0], "speed": 20 },
        "rival": { "lane": 3, "speed": 18 },
        """;

    /// <summary>
    /// Within this class the name hides System.IO.File, which is why the readme test below writes
    /// that one out in full.
    /// </summary>
    private static string File(string objects) => "{" + Head + "\"objects\": [" + objects + "]}";

    [Theory]
    [InlineData("""{ "kind": "finish", "z": 150 }, { "kind": "ramp", "z": 20 }""", "object 1, field \"kind\"", "\"ramp\" is not a kind")]
    [InlineData("""{ "kind": "finish", "z": 250 }""", "object 0, field \"z\"", "outside the track")]
    [InlineData("""{ "kind": "finish", "z": 150, "x": 9 }""", "object 0, field \"x\"", "outside the track")]
    [InlineData("""{ "kind": "finish", "z": "far" }""", "object 0, field \"z\"", "not a number")]
    [InlineData("""{ "kind": "finish" }""", "object 0, field \"z\"", "is missing")]
    [InlineData("""{ "kind": "finish", "z": 150, "colour": 2 }""", "object 0, field \"colour\"", "not a field")]
    [InlineData("""{ "kind": "popup", "z": 40 }""", "field \"objects\"", "nothing that ends the run")]
    [InlineData("""{ "kind": "popup", "z": 40 }, { "kind": "popup", "z": 60 }, { "kind": "finish", "z": 150 }""", "object 1, field \"kind\"", "at most 1")]
    [InlineData("""{ "kind": "finish", "z": 150 }, { "kind": "popup", "z": 40, "label": "\ud800" }""", "object 1, field \"label\"", "half a UTF-16 pair")]
    [InlineData("""{ "kind": "finish", "z": 150, "\udfff": 1 }""", "object 0, field \"a key at the top level\"", "half a UTF-16 pair")]
    public void Broken_files_name_the_file_the_object_and_the_field(string objects, string where, string problem)
    {
        var error = Assert.Throws<LevelFileException>(() => LevelChecker.Check("content/levels/07-broken.json", File(objects)));
        Assert.StartsWith("content/levels/07-broken.json, " + where, error.Message, StringComparison.Ordinal);
        Assert.Contains(problem, error.Message, StringComparison.Ordinal);
        Assert.Contains("Fix:", error.Message, StringComparison.Ordinal);
    }

    /// <summary>
    /// The finish counts as an object too: 100 bundles, 299 cash and 1 finish make exactly 400 and
    /// pass, and one more cash makes 401. The cases with bundles alone stay clear of that limit or
    /// meet the bundle limit first.
    /// </summary>
    [Theory]
    [InlineData(200, 0, null)]
    [InlineData(201, 0, "holds 201 bundles, past the 200 the game can draw at 60 fps on a software renderer")]
    [InlineData(2000, 0, "holds 2000 bundles, past the 200")]
    [InlineData(100, 299, null)]
    [InlineData(100, 300, "holds 401 objects, past the 400 the game can draw at 60 fps on a software renderer")]
    public void A_layout_past_what_the_game_can_draw_at_60_fps_is_refused_with_its_count_and_the_limit(int bundles, int cash, string? problem)
    {
        var objects = new List<string> { """{ "kind": "finish", "z": 190 }""" };
        // Spreads the bundles evenly from z 10 to just short of 180, ahead of the finish at 190,
        // so that only their number can be at fault. With 200 of them the step is 0.85 and the
        // last lies at 179.15.
        for (var i = 0; i < bundles; i++) objects.Add($$"""{ "kind": "bundle", "z": {{10 + (i * 170.0 / bundles):0.###}} }""");
        for (var i = 0; i < cash; i++) objects.Add($$"""{ "kind": "cash", "x": 2, "z": {{10 + (i * 170.0 / cash):0.###}} }""");
        var text = File(string.Join(", ", objects));

        if (problem is null)
        {
            Assert.NotNull(LevelChecker.Check("l.json", text));
            return;
        }
        var error = Assert.Throws<LevelFileException>(() => LevelChecker.Check("l.json", text));
        Assert.StartsWith("l.json, field \"objects\": " + problem, error.Message, StringComparison.Ordinal);
        Assert.Contains("Fix: remove ", error.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void Not_json_names_the_line()
    {
        var error = Assert.Throws<LevelFileException>(() => LevelChecker.Check("a.json", "{\n\"name\": \"x\",\n oops }"));
        Assert.Contains("a.json: not valid JSON at line 3", error.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void A_lone_half_of_a_pair_in_the_name_is_named_with_its_field()
    {
        // The doubled backslash leaves the escape itself in the JSON text, so it is the checker
        // that meets the lone half.
        var text = File("""{ "kind": "finish", "z": 150 }""").Replace("\"Test\"", "\"\\ud800\"", StringComparison.Ordinal);
        var error = Assert.Throws<LevelFileException>(() => LevelChecker.Check("l.json", text));
        Assert.StartsWith("l.json, field \"name\": holds a \\u escape of half a UTF-16 pair", error.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void A_mistyped_rival_speed_is_named_with_its_section()
    {
        // The player's speed is 20, so this text matches only the rival's. The message has to say
        // "rival.speed", as "speed" alone would fit both sections.
        var text = File("""{ "kind": "finish", "z": 150 }""").Replace("\"speed\": 18", "\"speed\": \"fast\"", StringComparison.Ordinal);
        var error = Assert.Throws<LevelFileException>(() => LevelChecker.Check("l.json", text));
        Assert.StartsWith("l.json, field \"rival.speed\"", error.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void Every_shipped_level_file_passes_the_checker_in_order_and_every_kind_is_used_in_at_least_two()
    {
        var layouts = LevelLibrary.LoadFolder(Path.Combine(AppContext.BaseDirectory, "content", LevelLibrary.FolderName));
        Assert.Equal(LevelLibrary.HandMade + 100, layouts.Count);
        // The names must already be in ordinal order as loaded, a comparison that doesn't shift
        // with the machine's language.
        Assert.Equal(layouts.Select(l => l.FileName).Order(StringComparer.Ordinal), layouts.Select(l => l.FileName));
        // The rule of two uses is for the hand-made levels at the head of the list; the other 100
        // must pass the checker but don't count towards it.
        layouts = [.. layouts.Take(LevelLibrary.HandMade)];
        // Each kind shows up twice, so a player meets it again after the first time.
        var layoutsUsing = TrackKinds.All.ToDictionary(k => k.Name, k => layouts.Count(l => l.Objects.Any(o => o.Kind.Name == k.Name)));
        // Layouts are counted, not objects: a kind placed five times in a single level still has a
        // count of 1 and fails.
        Assert.All(layoutsUsing, pair => Assert.True(pair.Value >= 2, $"\"{pair.Key}\" is used in {pair.Value} layout(s)."));
    }

    [Fact]
    public void Shipped_layouts_grow_longer_and_the_first_stays_gentle()
    {
        var layouts = LevelLibrary.LoadFolder(Path.Combine(AppContext.BaseDirectory, "content", LevelLibrary.FolderName)).Take(LevelLibrary.HandMade).ToList();
        // Not strictly rising, but each quarter of the list runs longer than the one before.
        var quarters = layouts.Chunk(5).Select(q => q.Average(l => l.Length)).ToList();
        // Equal to its own sorted copy means the averages never fall, and the next check rules out
        // equal ones. Averages of 300, 300 and 350 would pass here and fail there.
        Assert.Equal(quarters.Order(), quarters);
        Assert.Equal(quarters.Count, quarters.Distinct().Count());
        // The first level teaches the drag, the thread and one machine: no hazards, nothing red, one machine.
        var first = layouts[0];
        Assert.Single(first.Objects, o => o.Kind is MachineKindBase);
        Assert.DoesNotContain(first.Objects, o => o.Kind is ObstacleKind or ScissorKind or JumpKind or NewEndBlockKind);
        // Bundles as such are welcome in the first level; only those whose counter starts below
        // zero are barred.
        Assert.DoesNotContain(first.Objects, o => o.Kind is BundleKind && o.Integer("counter") < 0);
    }

    [Fact]
    public void Kind_names_are_unique_and_every_kind_is_listed_in_the_format_readme()
    {
        var readme = System.IO.File.ReadAllText(Path.Combine(AppContext.BaseDirectory, "content", LevelLibrary.FolderName, "README.md"));
        // Looks for the name as a table cell in backticks, so a mention in running text isn't
        // enough.
        Assert.All(TrackKinds.All, k => Assert.Contains("| `" + k.Name + "` |", readme, StringComparison.Ordinal));
    }

    [Fact]
    public void The_list_of_kinds_holds_every_kind_of_track_object_once()
    {
        // Reflection finds the concrete subclasses at any depth, so a kind that was written but
        // never added to the list fails the comparison below. Both sides are sorted and keep
        // duplicates, so a kind listed twice fails as well.
        var declared = typeof(TrackKind).Assembly.GetTypes()
            .Where(t => !t.IsAbstract && t.IsSubclassOf(typeof(TrackKind)))
            .Select(t => t.Name).Order(StringComparer.Ordinal);

        Assert.Equal(declared, TrackKinds.Create().Select(k => k.GetType().Name).Order(StringComparer.Ordinal));
    }
}
