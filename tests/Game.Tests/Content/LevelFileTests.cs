using Game.Content;

namespace Game.Tests.Content;

public sealed class LevelFileTests
{
    private const string Head = """
        { "name": "Broken", "length": 100, "laneHalfWidth": 5,
          "player": { "start": [0, 0, 0], "speed": 20 }, "rival": { "lane": 3, "speed": 18 },
        """;

    [Theory]
    [InlineData("""{ "kind": "gate", "z": 50 }""", "field \"kind\"", "\"gate\"")]
    [InlineData("""{ "kind": "popup" }""", "field \"z\"", "missing")]
    [InlineData("""{ "kind": "popup", "z": "fifty" }""", "field \"z\"", "not a number")]
    [InlineData("""{ "kind": "popup", "z": 140 }""", "field \"z\"", "outside the track")]
    [InlineData("""{ "kind": "popup", "z": 50, "x": 7 }""", "field \"x\"", "outside the track")]
    [InlineData("""{ "kind": "popup", "z": 50, "zz": 1 }""", "field \"zz\"", "not a field")]
    public void A_broken_object_is_named_by_file_index_and_field(string broken, string field, string problem)
    {
        var text = Head + """ "objects": [ { "kind": "finish", "z": 90 }, """ + broken + " ] }";

        var error = Assert.Throws<LevelFileException>(() => LevelChecker.Check("content/levels/07-broken.json", text));

        Assert.StartsWith("content/levels/07-broken.json, object 1, " + field, error.Message, StringComparison.Ordinal);
        Assert.Contains(problem, error.Message, StringComparison.Ordinal);
        Assert.Contains("Fix:", error.Message, StringComparison.Ordinal);
    }

    [Theory]
    [InlineData("""{ "kind": "popup", "z": 50 }""", "has no finish")]
    [InlineData("""{ "kind": "finish", "z": 50 }, { "kind": "finish", "z": 60 }""", "has 2 finishes")]
    public void A_layout_needs_exactly_one_finish(string objects, string problem)
    {
        var text = Head + """ "objects": [ """ + objects + " ] }";
        var error = Assert.Throws<LevelFileException>(() => LevelChecker.Check("l.json", text));
        Assert.Contains("field \"objects\"", error.Message, StringComparison.Ordinal);
        Assert.Contains(problem, error.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void A_mistyped_rival_speed_is_named_with_its_section()
    {
        var text = Head.Replace("\"speed\": 18", "\"speed\": \"fast\"", StringComparison.Ordinal) + """ "objects": [ { "kind": "finish", "z": 90 } ] }""";
        var error = Assert.Throws<LevelFileException>(() => LevelChecker.Check("l.json", text));
        Assert.StartsWith("l.json, field \"rival.speed\"", error.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void Every_shipped_level_file_passes_the_check_and_uses_every_kind()
    {
        var folder = Path.Combine(AppContext.BaseDirectory, "content", LevelLibrary.FolderName);

        var layouts = LevelLibrary.LoadFolder(folder);

        Assert.True(layouts.Count >= 3);
        var kinds = layouts.SelectMany(l => l.Objects).Select(o => o.Kind).ToHashSet();
        Assert.Equal(Enum.GetValues<TrackObjectKind>().ToHashSet(), kinds);
        Assert.Equal(layouts.Select(l => l.FileName).Order(StringComparer.Ordinal), layouts.Select(l => l.FileName));
    }
}
