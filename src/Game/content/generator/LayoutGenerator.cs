using System.Globalization;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace Game.Content.Generator;

/// <summary>
/// One generated layout before it is written: its sections in order, its objects with their z, and the knobs the
/// proof may turn (the rival's speed, the rival's share of each machine's prices, a spool in the rival's lane).
/// </summary>
public sealed class LayoutPlan
{
    public required string Name { get; init; }
    public required double Difficulty { get; init; }
    public required float RivalLane { get; init; }
    public float RivalSpeed { get; set; }
    public List<string> Sections { get; } = [];
    public List<JsonObject> Objects { get; } = [];
    public float Length { get; set; }

    /// <summary>Where a spool in the rival's lane may go (the middle of each bundle field after the first machine's).</summary>
    public List<float> SpoolSpots { get; } = [];

    public IEnumerable<JsonObject> Machines => Objects.Where(o => ((string)o["kind"]!).StartsWith("machine", StringComparison.Ordinal));

    /// <summary>The kinds the layout uses, each once.</summary>
    public IReadOnlySet<string> Kinds => Objects.Select(o => (string)o["kind"]!).ToHashSet(StringComparer.Ordinal);

    /// <summary>The layout file's text, in the level format (objects in track order).</summary>
    public string Render()
    {
        var objects = new JsonArray();
        foreach (var o in Objects.OrderBy(o => double.Parse(o["z"]!.ToJsonString(), CultureInfo.InvariantCulture))) objects.Add(o.DeepClone());
        // One object a line, as the hand-made layouts are written.
        var lines = new System.Text.StringBuilder();
        lines.Append("{\n");
        lines.Append("  \"$schema\": \"../schema/level.schema.json\",\n");
        lines.Append(CultureInfo.InvariantCulture, $"  \"name\": {JsonValue.Create(Name).ToJsonString()},\n");
        lines.Append(CultureInfo.InvariantCulture, $"  \"length\": {Number(Length)},\n");
        lines.Append("  \"laneHalfWidth\": 5,\n");
        lines.Append("  \"player\": {\"start\": [0, 0, 0], \"speed\": 20},\n");
        lines.Append(CultureInfo.InvariantCulture, $"  \"rival\": {{\"lane\": {Number(RivalLane)}, \"speed\": {Number(RivalSpeed)}}},\n");
        lines.Append("  \"objects\": [\n");
        for (var i = 0; i < objects.Count; i++)
        {
            lines.Append("    ").Append(objects[i]!.ToJsonString().Replace(",\"", ", \"", StringComparison.Ordinal).Replace("\":", "\": ", StringComparison.Ordinal));
            lines.Append(i + 1 < objects.Count ? ",\n" : "\n");
        }
        lines.Append("  ]\n}\n");
        return lines.ToString();
    }

    internal static string Number(double value) => Math.Round(value, 3).ToString("0.###", CultureInfo.InvariantCulture);
}

/// <summary>
/// Makes layouts from <see cref="GeneratorRules"/>: an opening, one block per machine (extras from the grammar's
/// list, a bundle field, the machine), maybe a pop-up after the first machine, an ending and the finish. The same
/// rules, random numbers and difficulty make the same plan.
/// </summary>
public static class LayoutGenerator
{
    public const float FirstZ = 25;

    /// <summary>
    /// A plan at <paramref name="difficulty"/> (0…1); a wanted <paramref name="length"/> sets the number of machines
    /// instead of the curve; <paramref name="toTarget"/> ends it at a target, after one of the grammar's target endings.
    /// </summary>
    public static LayoutPlan Generate(GeneratorRules rules, Random random, double difficulty, string name, float? length = null, bool toTarget = false)
    {
        ArgumentNullException.ThrowIfNull(rules);
        ArgumentNullException.ThrowIfNull(random);
        var lanes = rules.Root["rivalLanes"]!.AsArray();
        var plan = new LayoutPlan
        {
            Name = name,
            Difficulty = difficulty,
            RivalLane = (float)lanes[random.Next(lanes.Count)]!.GetValue<double>(),
            RivalSpeed = (float)Math.Round(rules.Knob("rivalSpeed", difficulty) * 2, MidpointRounding.AwayFromZero) / 2,
        };
        var z = FirstZ;
        var used = new HashSet<string>(StringComparer.Ordinal);
        z = Place(rules, random, plan, Pick(random, rules.Grammar("opening"), used), z);

        var machines = length is { } wanted
            ? Math.Clamp((int)Math.Round((wanted - 140) / 95), 1, 9)
            : Math.Clamp((int)Math.Round(rules.Knob("machines", difficulty) + random.NextDouble() - 0.5), 1, 9);
        var extras = (int)Math.Round(rules.Knob("extras", difficulty));
        for (var block = 0; block < machines; block++)
        {
            var count = random.Next(block == 0 ? 0 : 1, extras + 1);
            for (var e = 0; e < count; e++) z = Place(rules, random, plan, Pick(random, rules.Grammar("between"), used), z);
            var fieldStart = z;
            z = Place(rules, random, plan, "bundle-field", z);
            if (block > 0) plan.SpoolSpots.Add((fieldStart + z) / 2 - 4);
            z = Place(rules, random, plan, "machine", z - 6);
            if (block == 0 && random.NextDouble() < rules.PopupChance) z = Place(rules, random, plan, "popup", z);
        }
        // Spools in the rival's lane: the curve's number of them, in the fields picked at random.
        var spools = Math.Min((int)Math.Round(rules.Knob("spoolBlocks", difficulty)), plan.SpoolSpots.Count);
        foreach (var spot in plan.SpoolSpots.OrderBy(_ => random.Next()).Take(spools).ToList()) AddSpool(rules, random, plan, spot);

        // The race's end: the finish, where both wardrobes are priced, or a target, where the first to get there wins
        // (without end blocks, whose dresses go to the finish's stand and which stop a runner that does not break them).
        z = Place(rules, random, plan, Pick(random, rules.Grammar(toTarget ? "targetEnding" : "ending"), used), z);
        z = Place(rules, random, plan, toTarget ? "target" : "finish", z);
        plan.Length = (float)Math.Ceiling(z / 10) * 10;
        return plan;
    }

    /// <summary>A spool in the rival's lane at <paramref name="z"/> (the proof adds one when the rival wins too often).</summary>
    public static void AddSpool(GeneratorRules rules, Random random, LayoutPlan plan, float z)
    {
        ArgumentNullException.ThrowIfNull(plan);
        plan.SpoolSpots.Remove(z);
        Place(rules, random, plan, "rival-spool", z);
    }

    // The next section of a list: one not used yet in this layout while there is one.
    private static string Pick(Random random, IReadOnlyList<string> choices, HashSet<string> used)
    {
        var fresh = choices.Where(c => !used.Contains(c)).ToList();
        var name = (fresh.Count > 0 ? fresh : [.. choices])[random.Next(fresh.Count > 0 ? fresh.Count : choices.Count)];
        used.Add(name);
        return name;
    }

    // Lays the section's objects from z on; returns where the next section may start.
    private static float Place(GeneratorRules rules, Random random, LayoutPlan plan, string section, float z)
    {
        var template = rules.Sections[section]!.AsObject();
        var last = z;
        var first = plan.Objects.Count;
        foreach (var node in template["objects"]!.AsArray())
        {
            var t = node!.AsObject();
            var repeat = t["repeat"] is { } r ? Math.Max(1, (int)Math.Round(Number(Evaluate(rules, random, plan, r, null)))) : 1;
            var step = t["step"] is { } s ? (float)s.GetValue<double>() : 0;
            var dz = t["dz"] is { } d ? (float)d.GetValue<double>() : 0;
            for (var i = 0; i < repeat; i++)
            {
                var o = new JsonObject();
                // Plain fields first: a named value may read them (a gate's value reads its type).
                foreach (var (key, value) in t.OrderBy(p => p.Value is JsonValue v && v.TryGetValue<string>(out var text) && text.StartsWith('$') ? 1 : 0))
                {
                    if (key is "repeat" or "step" or "dz") continue;
                    o[key] = Evaluate(rules, random, plan, value, o);
                }
                var at = z + dz + i * step;
                o["z"] = Math.Round(at, 1);
                plan.Objects.Add(o);
                last = Math.Max(last, at);
            }
        }
        // The section as the variety measure sees it: its name, with the kind of its first object where a pick chose
        // it (which machine) and the count where a repeat did (how many bundles).
        var placed = plan.Objects.Count - first;
        var kind = placed > 0 ? (string)plan.Objects[first]["kind"]! : "";
        plan.Sections.Add(placed > 2 ? $"{section}:{kind}:{placed}" : placed > 0 && kind != section ? $"{section}:{kind}" : section);
        var depth = template["depth"] is { } depthNode ? z + (float)depthNode.GetValue<double>() : last + 8;
        var (gapMin, gapMax) = rules.Range("gap");
        return (float)Math.Round(Math.Max(depth, last + 8) + gapMin + random.NextDouble() * (gapMax - gapMin));
    }

    private static JsonNode? Evaluate(GeneratorRules rules, Random random, LayoutPlan plan, JsonNode? node, JsonObject? owner)
    {
        switch (node)
        {
            case JsonObject { Count: > 0 } expression when expression["pick"] is JsonArray choices:
                return Evaluate(rules, random, plan, choices[random.Next(choices.Count)], owner);
            case JsonObject expression when expression["range"] is JsonArray range:
                {
                    var step = expression["step"]?.GetValue<double>() ?? 0.5;
                    var min = range[0]!.GetValue<double>();
                    var value = min + random.NextDouble() * (range[1]!.GetValue<double>() - min);
                    return Math.Round(value / step) * step;
                }
            case JsonObject expression when expression["curve"] is JsonValue knob:
                {
                    var value = rules.Knob(knob.GetValue<string>(), plan.Difficulty);
                    if (expression["jitter"] is { } jitter) value += (random.NextDouble() * 2 - 1) * jitter.GetValue<double>();
                    return (int)Math.Round(value);
                }
            case JsonValue value when value.TryGetValue<string>(out var text) && text.StartsWith('$'):
                return Named(rules, random, plan, text, owner);
            default:
                return node?.DeepClone();
        }
    }

    private static JsonNode Named(GeneratorRules rules, Random random, LayoutPlan plan, string name, JsonObject? owner)
    {
        var side = plan.RivalLane < 0 ? -1f : 1f;
        switch (name)
        {
            case "$rivalLane": return plan.RivalLane;
            case "$rivalSide": return 2.5f * side;
            case "$awayFromRival": return -2.5f * side;
            case "$gateValue":
                {
                    var type = (string?)owner?["type"] ?? "amount";
                    var values = rules.Root["gateValues"]![type]!;
                    var bad = random.NextDouble() < rules.Knob("negativeShare", plan.Difficulty);
                    var list = values[bad ? "bad" : "good"]!.AsArray();
                    return list[random.Next(list.Count)]!.GetValue<double>();
                }
            case "$prices":
                {
                    double Roll(string part)
                    {
                        var (min, max) = rules.Range("prices." + part);
                        return Math.Round((min + random.NextDouble() * (max - min)) / 10) * 10;
                    }
                    var first = Roll("first");
                    var second = first + Roll("second");
                    return new JsonArray(first, second, second + Roll("third"));
                }
            default: throw new InvalidOperationException($"the rules name \"{name}\", which the generator does not know (content/generator/README.md lists the named values)");
        }
    }

    private static double Number(JsonNode? node) => node is null ? 0 : double.Parse(node.ToJsonString(), CultureInfo.InvariantCulture);
}
