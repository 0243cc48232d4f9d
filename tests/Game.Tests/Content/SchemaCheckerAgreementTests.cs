using System.Text.Json;
using System.Text.Json.Nodes;
using Game.Content;
using Json.Schema;

namespace Game.Tests.Content;

/// <summary>
/// The level schema an editor checks with and the game's own checker say the same of the same files: each case
/// of the table is one edit of a shipped layout, run through both.
/// </summary>
[Collection(nameof(SchemaCheckerAgreementTests))]
public class SchemaCheckerAgreementTests
{
    private static readonly string Content = Path.Combine(ContentSource.CheckoutOf(AppContext.BaseDirectory)!, "content");

    // The file an editor reads (kept equal to what the checkers' lists make by ContentSchemaTests); built once, as
    // the library keeps every schema it has read by its address.
    private static readonly JsonSchema Schema = JsonSchema.FromFile(Path.Combine(Content, ContentSchemas.FolderName, ContentSchemas.LevelFileName));

    // "Hemline" has a machine, a pop-up zone and a finish: every rule below has something to bite on.
    private static JsonObject Hemline() =>
        JsonNode.Parse(File.ReadAllText(Path.Combine(Content, LevelLibrary.FolderName, "03-hemline.json")))!.AsObject();

    private static JsonObject First(JsonObject level, string kind) =>
        level["objects"]!.AsArray().Select(o => o!.AsObject()).First(o => (string)o["kind"]! == kind);

    private static void Add(JsonObject level, string json) => level["objects"]!.AsArray().Add(JsonNode.Parse(json));

    private static void RemoveKind(JsonObject level, string kind)
    {
        var objects = level["objects"]!.AsArray();
        for (var i = objects.Count - 1; i >= 0; i--) if ((string)objects[i]!["kind"]! == kind) objects.RemoveAt(i);
    }

    public static TheoryData<string, bool> Cases() => new()
    {
        { "the shipped layout", true },
        { "an empty name", false },
        { "a name of spaces", false },
        { "a machine 5 deep", false },
        { "a machine 6 deep", true },
        { "no finish or target", false },
        { "two finishes", false },
        { "a finish and a target", false },
        { "two pop-up zones", false },
        { "no pop-up zone", true },
        { "an unknown top field", false },
        { "no length", false },
        { "a depth of 0", false },
    };

    private static JsonObject Edit(string name)
    {
        var level = Hemline();
        switch (name)
        {
            case "an empty name": level["name"] = ""; break;
            case "a name of spaces": level["name"] = "   "; break;
            case "a machine 5 deep": First(level, "machine")["depth"] = 5; break;
            case "a machine 6 deep": First(level, "machine")["depth"] = 6; break;
            case "no finish or target": RemoveKind(level, "finish"); break;
            case "two finishes": Add(level, """{ "kind": "finish", "z": 299 }"""); break;
            case "a finish and a target": Add(level, """{ "kind": "target", "z": 299 }"""); break;
            case "two pop-up zones": Add(level, """{ "kind": "popup", "z": 150 }"""); break;
            case "no pop-up zone": RemoveKind(level, "popup"); break;
            case "an unknown top field": level["lenght"] = 300; break;
            case "no length": level.Remove("length"); break;
            case "a depth of 0": First(level, "popup")["depth"] = 0; break;
        }
        return level;
    }

    [Theory]
    [MemberData(nameof(Cases))]
    public void The_schema_and_the_checker_agree_on_each_file(string name, bool sound)
    {
        var text = Edit(name).ToJsonString();

        using var document = JsonDocument.Parse(text);
        var schemaSays = Schema.Evaluate(document.RootElement, new EvaluationOptions { OutputFormat = OutputFormat.Flag }).IsValid;
        var problems = new List<string>();
        var checkerSays = LevelChecker.CheckAll(name + ".json", text, problems) is not null;

        Assert.True(schemaSays == sound, $"the schema {(schemaSays ? "accepts" : "refuses")} {name}");
        Assert.True(checkerSays == sound, $"the checker {(checkerSays ? "accepts" : "refuses")} {name}: {string.Join(" | ", problems)}");
    }
}
