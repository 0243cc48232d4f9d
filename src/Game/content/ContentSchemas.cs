/*
 * Builds the JSON Schema texts for levels, dresses and missions out of the game's own tables and
 * limits. Level, Dresses and Missions each assemble a new tree of JsonObject nodes and hand it to
 * Write, which turns it into text; nothing is kept between calls, so they can run in any order.
 * Level has the longest path: it makes one branch per track kind with DepthSchema and FieldSchema,
 * then adds the counts from CountRules. A JsonNode can have only one parent, so helpers return new
 * nodes and a shared piece is cloned. Properties are written in the order they are added, so
 * moving a line changes the text.
 */
using System.Text.Json;
using System.Text.Json.Nodes;
using Game.Core;

namespace Game.Content;

/// <summary>
/// JSON Schemas of the level files and the dress catalogue, made from the same lists the checkers use (the kinds of
/// track object and their fields, the character's cloth parts), so an editor completes and checks what the game
/// accepts. They are kept in content/schema/ and each content file names its schema in "$schema"; a test keeps the
/// files equal to these.
/// </summary>
public static class ContentSchemas
{
    public const string FolderName = "schema";
    /// <summary>
    /// The three file names also serve as the "$id" of their schemas, so renaming one changes the
    /// schema text as well.
    /// </summary>
    public const string LevelFileName = "level.schema.json";
    public const string DressesFileName = "dresses.schema.json";
    public const string MissionsFileName = "missions.schema.json";

    /// <summary>The key each content file names its schema with; the checkers accept it and read nothing from it.</summary>
    public const string SchemaKey = "$schema";

    /// <summary>
    /// CountRules relies on "minContains" and "maxContains", which drafts before 2019-09 do not
    /// know and would ignore.
    /// </summary>
    private const string Draft = "https://json-schema.org/draft/2020-12/schema";

    /// <summary>
    /// The branches in kinds go under "oneOf". Each one requires "kind" and pins it to a single
    /// name, so an object can match one branch at most as long as the names in TrackKinds.All
    /// differ.
    /// </summary>
    public static string Level()
    {
        var kinds = new JsonArray();
        foreach (var kind in TrackKinds.All)
        {
            // These four keys are common to the kinds. A schema cannot compare two values of a
            // file, so the link between x and laneHalfWidth, or z and the length, is told in the
            // description alone.
            var properties = new JsonObject
            {
                ["kind"] = new JsonObject { ["const"] = kind.Name },
                ["x"] = new JsonObject { ["type"] = "number", ["description"] = "across the track; 0 is the middle, within ±laneHalfWidth" },
                ["z"] = new JsonObject { ["type"] = "number", ["description"] = "along the track, after the player's start and up to the length" },
                ["depth"] = DepthSchema(kind),
            };
            // Neither x nor depth is listed here, so a file may leave them out.
            var required = new JsonArray("kind", "z");
            foreach (var field in kind.Fields)
            {
                // Assigning through the indexer replaces an existing key: a field called "x", say,
                // would take the place of the common schema above instead of throwing.
                properties[field.Name] = FieldSchema(field);
                // A field without a default must stand in the file, and one with a default may be
                // left out. The cast picks the JsonNode overload of Add, for the reason given
                // below.
                if (field.Default is null) required.Add((JsonNode)field.Name);
            }
            // Typed as a node: the generic Add would not survive trimming.
            kinds.Add((JsonNode)new JsonObject
            {
                // With "additionalProperties" false, a misspelt field name is an error instead of
                // being passed over, so each accepted key has to be in properties.
                ["title"] = kind.Name,
                ["type"] = "object",
                ["properties"] = properties,
                ["required"] = required,
                ["additionalProperties"] = false,
            });
        }

        // The root is closed to unknown keys too, which is why "$schema" itself has to be listed.
        // The name's pattern asks for one character that is not white space: "  " fails and " a"
        // passes. "minimum" lets the bound itself through, while "exclusiveMinimum" 0 refuses 0.
        var schema = new JsonObject
        {
            ["$schema"] = Draft,
            ["$id"] = LevelFileName,
            ["title"] = "Stitchtime level layout",
            ["description"] = "One level of the game (content/levels/README.md describes the format). Checked when the game starts.",
            ["type"] = "object",
            ["properties"] = new JsonObject
            {
                [SchemaKey] = new JsonObject { ["type"] = "string" },
                ["name"] = new JsonObject { ["type"] = "string", ["pattern"] = "\\S", ["description"] = "the layout's name, shown in reports (not empty)" },
                ["length"] = new JsonObject { ["type"] = "number", ["minimum"] = LevelChecker.MinimumLength, ["description"] = "the track's length in units" },
                ["laneHalfWidth"] = new JsonObject { ["type"] = "number", ["exclusiveMinimum"] = 0, ["description"] = "how far either side of the middle the runners may steer" },
                ["player"] = Section(new JsonObject
                {
                    ["start"] = new JsonObject { ["type"] = "array", ["items"] = new JsonObject { ["type"] = "number" }, ["minItems"] = 3, ["maxItems"] = 3, ["description"] = "[x, y, z] where the player stands" },
                    ["speed"] = new JsonObject { ["type"] = "number", ["exclusiveMinimum"] = 0 },
                }),
                ["rival"] = Section(new JsonObject
                {
                    ["lane"] = new JsonObject { ["type"] = "number", ["description"] = "the rival's x, within ±laneHalfWidth" },
                    ["speed"] = new JsonObject { ["type"] = "number", ["exclusiveMinimum"] = 0 },
                }),
                ["objects"] = new JsonObject
                {
                    ["type"] = "array",
                    ["description"] = $"the track's objects; exactly one of them ends the run; at most {DrawBudget.MaxObjects.ToString(System.Globalization.CultureInfo.InvariantCulture)}, what the game can draw at 60 fps on a software renderer",
                    ["items"] = new JsonObject { ["oneOf"] = kinds },
                    ["maxItems"] = DrawBudget.MaxObjects,
                    ["allOf"] = CountRules(),
                },
            },
            ["required"] = new JsonArray("name", "length", "laneHalfWidth", "player", "rival", "objects"),
            ["additionalProperties"] = false,
        };
        return Write(schema);
    }

    /// <summary>
    /// A kind whose MinimumDepth is 0 or less still needs a depth above zero, so 0 fails and 0.1
    /// passes. With a MinimumDepth of 2 the bound is inclusive: 2 passes and 1.9 fails. The
    /// invariant culture keeps the decimal point in the text the same on every machine.
    /// </summary>
    private static JsonObject DepthSchema(TrackKind kind)
    {
        var text = $"extent along the track (default {kind.DefaultDepth.ToString(System.Globalization.CultureInfo.InvariantCulture)})";
        if (kind.MinimumDepth <= 0) return new JsonObject { ["type"] = "number", ["exclusiveMinimum"] = 0, ["description"] = text };
        return new JsonObject
        {
            ["type"] = "number",
            ["minimum"] = kind.MinimumDepth,
            ["description"] = $"{text}; at least {kind.MinimumDepth.ToString(System.Globalization.CultureInfo.InvariantCulture)}",
        };
    }

    // The counts the checker holds a layout to: exactly one object that ends the run, and each limited kind at most its limit.
    private static JsonArray CountRules()
    {
        // Matches an object whose kind is one of the given names. "required" matters here:
        // "properties" says nothing about a missing key, so without it an object with no kind
        // would be counted as a match.
        static JsonObject OfKinds(IEnumerable<TrackKind> kinds)
        {
            var names = new JsonArray();
            foreach (var kind in kinds) names.Add((JsonNode)kind.Name);
            return new JsonObject { ["type"] = "object", ["properties"] = new JsonObject { ["kind"] = new JsonObject { ["enum"] = names } }, ["required"] = new JsonArray("kind") };
        }
        // One schema object can hold only one "contains", so each count is a schema of its own and
        // Level joins them under "allOf".
        var rules = new JsonArray
        {
            (JsonNode)new JsonObject
            {
                // Both bounds are 1, so a list with no ending object fails just as one with two
                // does, and an empty list fails as well.
                ["description"] = "exactly one object that ends the run",
                ["contains"] = OfKinds(TrackKinds.All.Where(k => k.EndsTheRun)),
                ["minContains"] = 1,
                ["maxContains"] = 1,
            },
        };
        // If no kind goes by the bundle name, the rule is left out and the other rules still
        // stand.
        if (TrackKinds.TryGet(DrawBudget.BundleKind, out var bundle))
        {
            rules.Add((JsonNode)new JsonObject
            {
                // "contains" alone demands at least one match. "minContains" 0 lifts that, so a
                // layout without bundles is accepted.
                ["description"] = $"at most {DrawBudget.MaxBundles.ToString(System.Globalization.CultureInfo.InvariantCulture)} \"{bundle.Name}\", what the game can draw at 60 fps on a software renderer",
                ["contains"] = OfKinds([bundle]),
                ["minContains"] = 0,
                ["maxContains"] = DrawBudget.MaxBundles,
            });
        }
        // A MaxPerLayout of 0 or less means no limit and gives no rule. With a limit of 2, two
        // such objects pass and a third fails. A kind that also has the bundle rule must meet
        // both, so the lower limit decides.
        foreach (var kind in TrackKinds.All.Where(k => k.MaxPerLayout > 0))
        {
            rules.Add((JsonNode)new JsonObject
            {
                ["description"] = $"at most {kind.MaxPerLayout.ToString(System.Globalization.CultureInfo.InvariantCulture)} \"{kind.Name}\"",
                ["contains"] = OfKinds([kind]),
                ["minContains"] = 0,
                ["maxContains"] = kind.MaxPerLayout,
            });
        }
        return rules;
    }

    /// <summary>
    /// The year of a dress depends on its place in the list, which a schema cannot work out, so
    /// that rule is only described here and DressCatalogue.Check enforces it.
    /// </summary>
    public static string Dresses()
    {
        // A template that is never attached itself. Both uses take a DeepClone, because adding one
        // node under two parents throws.
        var colour = new JsonObject { ["type"] = "string", ["pattern"] = "^#[0-9a-fA-F]{6}([0-9a-fA-F]{2})?$" };
        // The keys of "parts" are held by "propertyNames" and their values by
        // "additionalProperties", which covers each key because no "properties" are listed beside
        // it. "minItems" 2 matches the least count DressCatalogue.Check accepts.
        var schema = new JsonObject
        {
            ["$schema"] = Draft,
            ["$id"] = DressesFileName,
            ["title"] = "Stitchtime dress catalogue",
            ["description"] = "One dress per ten years from firstYear (content/DRESSES.md describes the format). Checked when the game starts.",
            ["type"] = "object",
            ["properties"] = new JsonObject
            {
                [SchemaKey] = new JsonObject { ["type"] = "string" },
                ["_comment"] = new JsonObject { ["type"] = "string" },
                ["firstYear"] = new JsonObject { ["const"] = GameConstants.InitialYear },
                ["dresses"] = new JsonObject
                {
                    ["type"] = "array",
                    ["minItems"] = 2,
                    ["items"] = new JsonObject
                    {
                        ["type"] = "object",
                        ["properties"] = new JsonObject
                        {
                            ["year"] = new JsonObject { ["type"] = "integer", ["description"] = $"firstYear + {DressCatalogue.YearsPerDress.ToString(System.Globalization.CultureInfo.InvariantCulture)} × the dress's place in the list" },
                            ["name"] = new JsonObject { ["type"] = "string", ["minLength"] = 1 },
                            ["thread"] = colour.DeepClone(),
                            ["parts"] = new JsonObject
                            {
                                ["type"] = "object",
                                ["description"] = "cloth parts of the character, each with one colour per material slot",
                                ["propertyNames"] = new JsonObject { ["enum"] = new JsonArray([.. CharacterBuilder.ClothPartNames.Select(n => (JsonNode)n)]) },
                                ["additionalProperties"] = new JsonObject { ["type"] = "array", ["items"] = colour.DeepClone(), ["minItems"] = 1 },
                            },
                        },
                        ["required"] = new JsonArray("year", "name", "thread", "parts"),
                    },
                },
            },
            ["required"] = new JsonArray("firstYear", "dresses"),
        };
        return Write(schema);
    }

    /// <summary>
    /// Limits come from MissionTable, so changing one there changes this text. That ids are unique
    /// is only described, since a schema cannot compare one property across the items of a list.
    /// </summary>
    public static string Missions()
    {
        var goals = new JsonArray();
        // GoalNames and GoalMeanings are read by the same index, so a name needs a meaning at its
        // place or this throws. A "const" per goal, rather than one "enum", lets each goal carry
        // its own description.
        for (var i = 0; i < MissionTable.GoalNames.Length; i++)
            goals.Add((JsonNode)new JsonObject { ["const"] = MissionTable.GoalNames[i], ["description"] = MissionTable.GoalMeanings[i] });
        // "minItems" is the number of board slots, so a shorter list than the board shows is
        // refused. The id pattern takes 1 to 32 lower-case letters, digits and hyphens.
        var schema = new JsonObject
        {
            ["$schema"] = Draft,
            ["$id"] = MissionsFileName,
            ["title"] = "Stitchtime missions",
            ["description"] = "The missions, three active at a time in this order (content/MISSIONS.md describes the format). Checked when the game starts.",
            ["type"] = "object",
            ["properties"] = new JsonObject
            {
                [SchemaKey] = new JsonObject { ["type"] = "string" },
                ["_comment"] = new JsonObject { ["type"] = "string" },
                ["missions"] = new JsonObject
                {
                    ["type"] = "array",
                    ["minItems"] = MissionTable.MissionBoardSlots,
                    ["items"] = new JsonObject
                    {
                        ["type"] = "object",
                        ["properties"] = new JsonObject
                        {
                            ["id"] = new JsonObject { ["type"] = "string", ["pattern"] = "^[a-z0-9-]{1,32}$", ["description"] = "unique; progress is stored under it" },
                            ["goal"] = new JsonObject { ["oneOf"] = goals },
                            ["count"] = new JsonObject { ["type"] = "integer", ["minimum"] = 1, ["maximum"] = MissionTable.MaxCount, ["description"] = "how many (for reachYear: the year, after the first in steps of ten)" },
                            ["reward"] = new JsonObject { ["type"] = "integer", ["minimum"] = 1, ["maximum"] = MissionTable.MaxReward, ["description"] = "coins paid on the next start screen" },
                            ["title"] = new JsonObject { ["type"] = "string", ["minLength"] = 1, ["maxLength"] = MissionTable.MaxTitleLength, ["description"] = "what the missions panel shows" },
                        },
                        ["required"] = new JsonArray("id", "goal", "count", "reward", "title"),
                        ["additionalProperties"] = false,
                    },
                },
            },
            ["required"] = new JsonArray("missions"),
            ["additionalProperties"] = false,
        };
        return Write(schema);
    }

    /// <summary>
    /// Makes each property it is given required and forbids others: start and speed give "required"
    /// ["start", "speed"]. Adding a property to a section therefore makes files without it fail.
    /// The object passed in becomes part of the result, so it must not have a parent yet.
    /// </summary>
    private static JsonObject Section(JsonObject properties)
    {
        var required = new JsonArray([.. properties.Select(p => (JsonNode)p.Key)]);
        return new JsonObject { ["type"] = "object", ["properties"] = properties, ["required"] = required, ["additionalProperties"] = false };
    }

    /// <summary>
    /// Text with choices becomes an "enum"; with a null or empty list of choices it is a free
    /// string.
    /// </summary>
    private static JsonObject FieldSchema(KindField field)
    {
        // The last arm takes what the others leave and treats it as a list of integers unless the
        // type is Numbers, so a new FieldType needs an arm of its own to avoid ending up there.
        JsonObject schema = field.Type switch
        {
            FieldType.Number => Bounded("number", field),
            FieldType.Integer => Bounded("integer", field),
            FieldType.Flag => new JsonObject { ["type"] = "boolean" },
            FieldType.Text => field.Choices is { Count: > 0 } choices
                ? new JsonObject { ["enum"] = new JsonArray([.. choices.Select(c => (JsonNode)c)]) }
                : new JsonObject { ["type"] = "string" },
            _ => List(field.Type == FieldType.Numbers ? "number" : "integer", field),
        };
        if (field.Meaning.Length > 0) schema["description"] = field.Meaning;
        return schema;
    }

    /// <summary>
    /// Bounds of a million or more either way count as open and are not written. Min 0 with Max 1e6
    /// gives "minimum" 0 and no "maximum". The bounds that are written are inclusive.
    /// </summary>
    private static JsonObject Bounded(string type, KindField field)
    {
        var schema = new JsonObject { ["type"] = type };
        if (field.Min > -1e6) schema["minimum"] = field.Min;
        if (field.Max < 1e6) schema["maximum"] = field.Max;
        return schema;
    }

    /// <summary>
    /// A positive Count is the exact length: 3 gives "minItems" 3 and "maxItems" 3. A Count of 0
    /// means any length from one up, so an empty list is refused in both cases. The field's bounds
    /// apply to each item, not to the list.
    /// </summary>
    private static JsonObject List(string itemType, KindField field)
    {
        var schema = new JsonObject { ["type"] = "array", ["items"] = Bounded(itemType, field), ["minItems"] = Math.Max(1, field.Count) };
        if (field.Count > 0) schema["maxItems"] = field.Count;
        return schema;
    }

    private static string Write(JsonObject schema) =>
        schema.ToJsonString(new JsonSerializerOptions { WriteIndented = true, Encoder = System.Text.Encodings.Web.JavaScriptEncoder.UnsafeRelaxedJsonEscaping }) + "\n";
}
