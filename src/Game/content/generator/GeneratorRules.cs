using System.Globalization;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace Game.Content.Generator;

/// <summary>
/// The rules a generated layout is made by, read from content/generator/rules.json (content/generator/README.md
/// describes them): the lane, the rival's lanes, the difficulty curve's knobs, the section templates and the
/// grammar that orders them. A value in a template is a plain value or one of a few expressions the
/// <see cref="LayoutGenerator"/> works out: a pick from a list, a range, a knob of the curve, or a named value
/// (the rival's lane, a gate's value, a machine's prices).
/// </summary>
public sealed class GeneratorRules
{
    public const string FolderName = "generator";
    public const string FileName = "rules.json";

    private GeneratorRules(JsonObject root) => Root = root;

    internal JsonObject Root { get; }

    public float LaneHalfWidth => (float)Root["laneHalfWidth"]!.GetValue<double>();

    public float PlayerSpeed => (float)Root["playerSpeed"]!.GetValue<double>();

    /// <summary>The named sections, each a list of object templates.</summary>
    public JsonObject Sections => Root["sections"]!.AsObject();

    public IReadOnlyList<string> Names(string part) => [.. Root["names"]![part]!.AsArray().Select(n => n!.GetValue<string>())];

    public IReadOnlyList<string> Grammar(string part) => [.. Root["grammar"]![part]!.AsArray().Select(n => n!.GetValue<string>())];

    public double PopupChance => Root["grammar"]!["popupChance"]!.GetValue<double>();

    /// <summary>Every how many numbers a layout ends at a target instead of the finish (0, or no key: never).</summary>
    public int TargetEvery => Root["grammar"]!["targetEvery"]?.GetValue<int>() ?? 0;

    /// <summary>Whether layout <paramref name="number"/> is a race to a target.</summary>
    public bool EndsAtTarget(int number) => TargetEvery > 0 && number % TargetEvery == 0;

    /// <summary>A knob of the difficulty curve at <paramref name="difficulty"/> (0…1), straight between its two ends.</summary>
    public double Knob(string name, double difficulty)
    {
        var ends = Root["curve"]![name]?.AsArray() ?? throw new InvalidOperationException($"the curve has no knob \"{name}\"");
        var from = ends[0]!.GetValue<double>();
        var to = ends[1]!.GetValue<double>();
        return from + (to - from) * Math.Clamp(difficulty, 0, 1);
    }

    public (double Min, double Max) Range(string path)
    {
        JsonNode? node = Root;
        foreach (var part in path.Split('.')) node = node?[part];
        var list = node?.AsArray() ?? throw new InvalidOperationException($"the rules have no range \"{path}\"");
        return (list[0]!.GetValue<double>(), list[1]!.GetValue<double>());
    }

    public static GeneratorRules LoadFolder(string contentFolder)
    {
        var (path, text) = ContentSource.Read(contentFolder, Path.Combine(FolderName, FileName));
        return Parse(ContentSource.Of(path), text);
    }

    /// <summary>The rules of <paramref name="text"/>, checked for what the generator needs; a problem names the file, the key and the fix.</summary>
    public static GeneratorRules Parse(string fileName, string text)
    {
        JsonObject root;
        try
        {
            root = JsonNode.Parse(text, documentOptions: new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true }) as JsonObject
                ?? throw new LevelFileException($"{fileName}: must hold one JSON object. Fix: see content/generator/README.md.");
        }
        catch (JsonException ex)
        {
            throw new LevelFileException($"{fileName}: not valid JSON at line {((ex.LineNumber ?? 0) + 1).ToString(CultureInfo.InvariantCulture)} ({ex.Message}). Fix the syntax.", ex);
        }
        foreach (var key in (string[])["laneHalfWidth", "playerSpeed", "rivalLanes", "gap", "curve", "prices", "gateValues", "names", "grammar", "sections"])
        {
            if (root[key] is null) throw new LevelFileException($"{fileName}: the key \"{key}\" is missing. Fix: restore it (content/generator/README.md describes it).");
        }
        var rules = new GeneratorRules(root);
        var sections = root["sections"]!.AsObject();
        foreach (var part in (string[])["opening", "between", "ending"])
        {
            foreach (var name in rules.Grammar(part))
            {
                if (!sections.ContainsKey(name)) throw new LevelFileException($"{fileName}: grammar \"{part}\" names the section \"{name}\", which \"sections\" does not have. Fix: add the section or take the name out.");
            }
        }
        foreach (var name in (string[])["bundle-field", "machine", "rival-spool", "popup", "finish"])
        {
            if (!sections.ContainsKey(name)) throw new LevelFileException($"{fileName}: the section \"{name}\" is missing; every layout uses it. Fix: restore it.");
        }
        if (rules.TargetEvery > 0)
        {
            if (!sections.ContainsKey("target")) throw new LevelFileException($"{fileName}: grammar \"targetEvery\" is set but \"sections\" has no \"target\". Fix: add the section (a target object) or take \"targetEvery\" out.");
            if (root["grammar"]!["targetEnding"] is not JsonArray) throw new LevelFileException($"{fileName}: grammar \"targetEvery\" is set but there is no \"targetEnding\" list. Fix: list the sections a race to a target may end with.");
            foreach (var name in rules.Grammar("targetEnding"))
            {
                if (!sections.ContainsKey(name)) throw new LevelFileException($"{fileName}: grammar \"targetEnding\" names the section \"{name}\", which \"sections\" does not have. Fix: add the section or take the name out.");
            }
        }
        foreach (var knob in (string[])["rivalSpeed", "machines", "bundles", "bundleCounter", "extras", "negativeShare", "spoolBlocks", "spoolHits"])
        {
            if (root["curve"]![knob] is not JsonArray { Count: 2 }) throw new LevelFileException($"{fileName}: curve knob \"{knob}\" must be [value at difficulty 0, value at difficulty 1]. Fix: set both ends.");
        }
        return rules;
    }
}
