/*
 * Compares the schema files in the checkout's content folder with the text ContentSchemas makes,
 * then compares that text with the fields TrackKinds declares, so a new kind or field shows up as
 * a failing test. Further tests check that the content files point at their schema by the right
 * relative path, and that LevelChecker and DressCatalogue accept the key. The last one maps a file
 * in the build output back to its source in the checkout.
 */
using System.Text.Json;
using Game.Content;

namespace Game.Tests.Content;

/// <summary>The schemas in content/schema match what the checkers accept, and every content file names its schema.</summary>
[Collection(nameof(ContentSchemaTests))]
public class ContentSchemaTests
{
    // The checkout's content/ folder: the files an editor opens (the copy beside the tests is only a copy).
    private static readonly string Content = Path.Combine(ContentSource.CheckoutOf(AppContext.BaseDirectory)!, "content");

    [Theory]
    [InlineData(ContentSchemas.LevelFileName)]
    [InlineData(ContentSchemas.DressesFileName)]
    [InlineData(ContentSchemas.MissionsFileName)]
    public void Each_schema_file_is_the_one_made_from_the_checkers_lists(string name)
    {
        var expected = name switch
        {
            ContentSchemas.LevelFileName => ContentSchemas.Level(),
            ContentSchemas.DressesFileName => ContentSchemas.Dresses(),
            _ => ContentSchemas.Missions(),
        };
        var path = Path.Combine(Content, ContentSchemas.FolderName, name);
        // After adding a kind, a field or a cloth part: STITCHTIME_WRITE_SCHEMAS=1 dotnet test rewrites the files.
        if (Environment.GetEnvironmentVariable("STITCHTIME_WRITE_SCHEMAS") == "1") File.WriteAllText(path, expected);

        // When the variable is set the file has just been written, so both checks compare the text
        // with itself. Only a run without it can show that the checkout is stale.
        Assert.True(File.Exists(path), $"{path} is missing; run the tests once with STITCHTIME_WRITE_SCHEMAS=1");
        Assert.True(File.ReadAllText(path) == expected, $"{path} is out of date with the checkers; run the tests once with STITCHTIME_WRITE_SCHEMAS=1");
    }

    [Fact]
    public void The_level_schema_describes_every_kind_with_its_own_fields()
    {
        using var schema = JsonDocument.Parse(ContentSchemas.Level());
        var kinds = schema.RootElement.GetProperty("properties").GetProperty("objects").GetProperty("items").GetProperty("oneOf");

        // The loop below walks the schema's own entries, so a kind missing from the schema would
        // go unnoticed without this count.
        Assert.Equal(TrackKinds.All.Count(), kinds.GetArrayLength());
        foreach (var entry in kinds.EnumerateArray())
        {
            var properties = entry.GetProperty("properties");
            Assert.True(TrackKinds.TryGet(properties.GetProperty("kind").GetProperty("const").GetString()!, out var kind));
            var names = properties.EnumerateObject().Select(p => p.Name).ToHashSet();
            Assert.Equal(["kind", "x", "z", "depth", .. kind.Fields.Select(f => f.Name)], names);
            // Fields without a default must be written in the level file. So x and depth are
            // described but not required, while z is both.
            Assert.Equal(["kind", "z", .. kind.Fields.Where(f => f.Default is null).Select(f => f.Name)],
                entry.GetProperty("required").EnumerateArray().Select(r => r.GetString()!));
        }
    }

    [Fact]
    public void Every_content_file_names_its_schema_and_the_checkers_accept_the_key()
    {
        foreach (var file in Directory.GetFiles(Path.Combine(Content, LevelLibrary.FolderName), "*.json"))
        {
            using var level = JsonDocument.Parse(File.ReadAllText(file));
            // Level files lie one folder below content, hence the "../"; the dresses file lies in
            // content itself and needs none.
            Assert.Equal("../schema/" + ContentSchemas.LevelFileName, level.RootElement.GetProperty("$schema").GetString());
        }
        using var dresses = JsonDocument.Parse(File.ReadAllText(Path.Combine(Content, DressCatalogue.FileName)));
        Assert.Equal("schema/" + ContentSchemas.DressesFileName, dresses.RootElement.GetProperty("$schema").GetString());

        // The key goes in just before "name", and getting the name "Fixture" back shows that the
        // rest of the file was still read.
        var withSchema = GameplayScene.FixtureText.Replace("\"name\"", "\"$schema\": \"../schema/level.schema.json\", \"name\"", StringComparison.Ordinal);
        Assert.Equal("Fixture", LevelChecker.Check("fixture.json", withSchema).Name);
        Assert.NotNull(DressCatalogue.LoadFolder(Content));
        // Any other unknown key is still refused.
        var misspelt = GameplayScene.FixtureText.Replace("\"name\"", "\"schema\": \"x\", \"name\"", StringComparison.Ordinal);
        Assert.Throws<LevelFileException>(() => LevelChecker.Check("fixture.json", misspelt));
    }

    [Fact]
    public void A_broken_file_in_a_build_is_named_by_its_source_in_the_checkout()
    {
        var copy = Path.Combine(AppContext.BaseDirectory, "content", LevelLibrary.FolderName, "01-first-stitch.json");

        // GetFullPath settles any relative steps in the path, so the two can be compared as plain
        // strings.
        var named = Path.GetFullPath(ContentSource.Of(copy));

        Assert.Equal(Path.Combine(Content, LevelLibrary.FolderName, "01-first-stitch.json"), named);
    }
}
