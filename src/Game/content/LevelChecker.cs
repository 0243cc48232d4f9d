/*
 * Turns the JSON text of a level into a LevelLayout, or into messages saying where each problem is
 * and how to mend it. Check and CheckAll both go through Collect, which parses the text, then
 * reads the top-level fields, the player, the rival and the objects in that order. The small
 * readers below throw a LevelFileException at the first thing wrong, and Attempt turns each throw
 * into an entry in a shared list so that later checks still run. Track values that failed travel
 * on as NaN, and a layout is built only once the track fields have all passed.
 */
using System.Globalization;
using System.Numerics;
using System.Text.Json;
using Spindle.Storage;

namespace Game.Content;

/// <summary>
/// Reads one level file and checks it completely: every problem is reported with the file, the object's index,
/// the field and what to put there. <see cref="Check"/> stops at the first problem, <see cref="CheckAll"/> lists them all.
/// </summary>
public static class LevelChecker
{
    /// <summary>
    /// The limit is inclusive: a length of exactly 40 passes.
    /// </summary>
    public const float MinimumLength = 40f;

    /// <summary>
    /// The schema key is allowed here so that a file may carry it, but its value is not read. The
    /// names are compared exactly, so "Name" would be refused as unknown.
    /// </summary>
    private static readonly string[] TopFields = [ContentSchemas.SchemaKey, "name", "length", "laneHalfWidth", "player", "rival", "objects"];
    private static readonly string[] PlayerFields = ["start", "speed"];
    private static readonly string[] RivalFields = ["lane", "speed"];
    /// <summary>
    /// The fields shared by all kinds of object; FieldNames appends the kind's own to these.
    /// </summary>
    private static readonly string[] ObjectFields = ["kind", "x", "z", "depth"];

    /// <summary>
    /// Level files are written by hand, so comments and a comma after the last entry are accepted.
    /// </summary>
    private static readonly JsonDocumentOptions Options = new() { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true };

    /// <summary>The checked layout of <paramref name="text"/>; <paramref name="fileName"/> is only for messages. Throws the first problem.</summary>
    public static LevelLayout Check(string fileName, string text)
    {
        // The first problem is the first in Collect's checking order, which need not be the first
        // in the file: a bad "name" comes before a bad "player" even when the player is written
        // above it.
        var problems = new List<LevelFileException>();
        var layout = Collect(fileName, text, problems);
        if (problems.Count > 0) throw problems[0];
        // Collect returns null only after adding a problem, and that case has thrown on the line
        // before. A new early return in Collect must keep to this.
        return layout!;
    }

    /// <summary>
    /// Checks the whole file and adds every problem to <paramref name="problems"/>, one line each: every broken
    /// top-level field, every broken object, and the kinds' own rules once the track itself is sound. Returns the
    /// layout when there is no problem, else null.
    /// </summary>
    public static LevelLayout? CheckAll(string fileName, string text, List<string> problems)
    {
        // The messages are appended, so entries the caller already had in the list stay; the
        // result depends only on the problems found in this call.
        ArgumentNullException.ThrowIfNull(problems);
        var found = new List<LevelFileException>();
        var layout = Collect(fileName, text, found);
        foreach (var problem in found) problems.Add(problem.Message);
        return found.Count == 0 ? layout : null;
    }

    /// <summary>
    /// Expects an empty problem list, because both trackSound and the final result are judged by
    /// its count. Three failures end the check at once, since nothing after them could be read: bad
    /// syntax, unreadable text and a root that is not an object. A missing or wrong "objects" also
    /// returns early, but after the track fields have been reported.
    /// </summary>
    private static LevelLayout? Collect(string fileName, string text, List<LevelFileException> problems)
    {
        JsonDocument document;
        try
        {
            document = JsonDocument.Parse(text, Options);
        }
        catch (JsonException ex)
        {
            // The parser counts lines from 0 and editors from 1, hence the + 1; an unknown line is
            // shown as 1.
            problems.Add(new LevelFileException($"{fileName}: not valid JSON at line {((ex.LineNumber ?? 0) + 1).ToString(CultureInfo.InvariantCulture)} ({ex.Message}). Fix the syntax; the format is in content/levels/README.md.", ex));
            return null;
        }
        // The elements read below belong to the document and are unusable after it is disposed, so
        // whatever goes into the layout must be a plain value or a copy, never a JsonElement.
        using (document)
        {
            var root = document.RootElement;
            var at = new Where(fileName, null);
            if (JsonText.FindUnreadable(root) is { } bad)
            {
                // The path holds names and list positions. One that begins with "objects" and a
                // number, such as objects, 3, is reported as object 3 like other object problems;
                // a different path is reported against the file as a whole.
                var inObject = bad.Count >= 2 && bad[0] is "objects" && bad[1] is int;
                problems.Add(new Where(fileName, inObject ? (int)bad[1] : null).Fail(JsonText.Describe(bad, inObject ? 2 : 0), JsonText.Problem, JsonText.Fix));
                return null;
            }
            if (root.ValueKind != JsonValueKind.Object)
            {
                problems.Add(at.Fail(null, "the file must hold one JSON object", "write the layout as { \"name\": …, \"length\": …, … }"));
                return null;
            }
            // Attempt needs a result, so checks that only look for problems return a 0 that is
            // ignored.
            Attempt(problems, 0, () => { OnlyKnown(root, TopFields, at, ""); return 0; });

            // A field that failed reads as NaN: the checks that need it are skipped rather than failing again.
            var name = Attempt(problems, "", () =>
            {
                var n = String(root, "name", at);
                // Trimming serves only this test: a name of blanks is refused, but an accepted
                // name keeps its outer spaces.
                if (n.Trim().Length == 0) throw at.Fail("name", "is empty", "give the layout a name, such as \"First stitch\"");
                return n;
            });
            var length = Attempt(problems, float.NaN, () =>
            {
                var l = Number(root, "length", at);
                if (l < MinimumLength) throw at.Fail("length", $"{Show(l)} is too short", $"make the track at least {Show(MinimumLength)} long");
                return l;
            });
            var lane = Attempt(problems, float.NaN, () =>
            {
                var l = Number(root, "laneHalfWidth", at);
                if (l <= 0) throw at.Fail("laneHalfWidth", $"{Show(l)} leaves no lane", "use a half-width above 0, such as 5");
                return l;
            });

            // These stay NaN when the player section is missing or is not an object, so the loss
            // of the section gives one message and the checks inside it are skipped.
            var start = new Vector3(float.NaN);
            var speed = float.NaN;
            if (Attempt<JsonElement?>(problems, null, () => Section(root, "player", at)) is { } player)
            {
                Attempt(problems, 0, () => { OnlyKnown(player, PlayerFields, at, "player."); return 0; });
                start = Attempt(problems, new Vector3(float.NaN), () =>
                {
                    var s = Vector(player, "start", "player.start", at);
                    // A comparison with NaN is false, so this passes when the lane itself failed.
                    // With a lane of 5, x may be -5 or 5 but not 5.1; z may be 0 but must stay
                    // below the length. The height y has no rule of its own beyond the general
                    // number range.
                    if (MathF.Abs(s.X) > lane) throw at.Fail("player.start", $"x {Show(s.X)} is outside the lane (±{Show(lane)})", $"put x between {Show(-lane)} and {Show(lane)}");
                    if (s.Z < 0 || s.Z >= length) throw at.Fail("player.start", $"z {Show(s.Z)} is not on the track (0 to {Show(length)})", "start the player near the beginning of the track");
                    return s;
                });
                speed = Attempt(problems, float.NaN, () =>
                {
                    var v = Number(player, "speed", at, "player.speed");
                    if (v <= 0) throw at.Fail("player.speed", $"{Show(v)} would never move", "use a speed above 0, such as 20");
                    return v;
                });
            }

            var rivalLane = float.NaN;
            var rivalSpeed = float.NaN;
            if (Attempt<JsonElement?>(problems, null, () => Section(root, "rival", at)) is { } rival)
            {
                Attempt(problems, 0, () => { OnlyKnown(rival, RivalFields, at, "rival."); return 0; });
                rivalLane = Attempt(problems, float.NaN, () =>
                {
                    var l = Number(rival, "lane", at, "rival.lane");
                    // The edge of the lane is allowed, as for the player, and a NaN lane skips the
                    // test.
                    if (MathF.Abs(l) > lane) throw at.Fail("rival.lane", $"{Show(l)} is outside the lane (±{Show(lane)})", $"put the rival between {Show(-lane)} and {Show(lane)}");
                    return l;
                });
                rivalSpeed = Attempt(problems, float.NaN, () =>
                {
                    var v = Number(rival, "speed", at, "rival.speed");
                    if (v <= 0) throw at.Fail("rival.speed", $"{Show(v)} would never move", "use a speed above 0, such as 18");
                    return v;
                });
            }
            // Taken before the objects are read, because their problems go into the same list and
            // would otherwise make a sound track look broken.
            var trackSound = problems.Count == 0;

            if (!root.TryGetProperty("objects", out var list))
            {
                problems.Add(at.Fail("objects", "is missing", "add \"objects\": [ … ] with at least a finish"));
                return null;
            }
            if (list.ValueKind != JsonValueKind.Array)
            {
                problems.Add(at.Fail("objects", $"is {Describe(list)}, not a list", "write the objects as a list: [ { \"kind\": …, \"z\": … }, … ]"));
                return null;
            }

            var objects = new List<TrackObject>();
            var counts = new Dictionary<TrackKind, int>();
            var index = 0;
            // Counts the accepted objects whose kind ends the run; index counts all entries,
            // accepted or not.
            var ends = 0;
            foreach (var item in list.EnumerateArray())
            {
                var o = new Where(fileName, index);
                var i = index;
                // One Attempt wraps the whole object, so a broken object gives one message, its
                // first, and is left out of the layout while the loop goes on.
                var placed = Attempt<TrackObject?>(problems, null, () =>
                {
                    if (item.ValueKind != JsonValueKind.Object) throw o.Fail(null, $"is {Describe(item)}, not an object", "write it as { \"kind\": …, \"z\": … }");
                    var kindText = String(item, "kind", o);
                    // The kind has to be settled first: it decides which fields are allowed, the
                    // default depth and the limits used below.
                    if (!TrackKinds.TryGet(kindText, out var kind)) throw o.Fail("kind", $"\"{kindText}\" is not a kind of track object", $"use one of: {KindList}");
                    OnlyKnown(item, FieldNames(kind), o, "");
                    var x = Optional(item, "x", 0, o);
                    if (MathF.Abs(x) > lane) throw o.Fail("x", $"{Show(x)} is outside the track (lane ±{Show(lane)})", $"put x between {Show(-lane)} and {Show(lane)}");
                    var z = Number(item, "z", o);
                    // The start is excluded and the end included: with a start of 0 and a length
                    // of 100, z 0 is refused and z 100 accepted. If the start or the length is
                    // NaN, that half of the test is skipped.
                    if (z <= start.Z || z > length) throw o.Fail("z", $"{Show(z)} is outside the track (after the start at {Show(start.Z)}, up to the length {Show(length)})", $"put z between {Show(start.Z)} and {Show(length)}");
                    // A depth taken from the kind's default goes through the same two tests as one
                    // written in the file.
                    var depth = Optional(item, "depth", kind.DefaultDepth, o);
                    if (depth <= 0) throw o.Fail("depth", $"{Show(depth)} gives the object no extent along the track", "use a depth above 0, or leave it out");
                    if (depth < kind.MinimumDepth) throw o.Fail("depth", $"{Show(depth)} {kind.MinimumDepthReason}", $"use a depth of at least {Show(kind.MinimumDepth)}, or leave it out");
                    var values = new Dictionary<string, object>(StringComparer.Ordinal);
                    // Each field of the kind gets an entry, from the file or from its default, so
                    // later code can look a field up without testing whether it was written.
                    foreach (var field in kind.Fields) values[field.Name] = ReadField(item, field, o);

                    // Counted only after the other checks, so a broken object does not use up its
                    // kind's allowance. With a limit of 1, the second sound object raises the
                    // count to 2 and is refused. A limit of 0 means no limit.
                    counts[kind] = counts.GetValueOrDefault(kind) + 1;
                    if (kind.MaxPerLayout > 0 && counts[kind] > kind.MaxPerLayout)
                    {
                        throw o.Fail("kind", $"is {Ordinal(counts[kind])} \"{kind.Name}\"; a layout holds at most {kind.MaxPerLayout.ToString(CultureInfo.InvariantCulture)}", $"remove this object or another \"{kind.Name}\"");
                    }
                    // Keeps the position in the file's list, which differs from the position in
                    // objects once an earlier entry was refused; messages about the kind's rules
                    // rely on it.
                    return new TrackObject(i, kind, x, z, depth, values);
                });
                if (placed is not null)
                {
                    if (placed.Kind.EndsTheRun) ends++;
                    objects.Add(placed);
                }
                index++;
            }
            // The total covers all entries, refused ones too, while the bundles are counted among
            // the accepted objects only.
            foreach (var (problem, fix) in DrawBudget.Check(index, objects.Count(o => o.Kind.Name == DrawBudget.BundleKind)))
            {
                problems.Add(at.Fail("objects", problem, fix));
            }
            // Judged only when all entries were accepted, because a refused one may have been the
            // finish. With five entries and a broken finish, objects holds 4 against an index of 5
            // and no misleading second message appears. An empty list does get the message.
            if (ends != 1 && objects.Count == index)
            {
                problems.Add(at.Fail("objects", ends == 0 ? "has nothing that ends the run" : $"has {ends.ToString(CultureInfo.InvariantCulture)} objects that end the run", $"place exactly one of: {EndKindList}"));
            }
            // Past this point no NaN can be in the layout, so the kinds' rules may calculate with
            // its values.
            if (!trackSound) return null;
            var layout = new LevelLayout(fileName, name, length, lane, start, speed, rivalLane, rivalSpeed, objects);
            // The kinds' rules run only on a layout with exactly one end. They still run when
            // other objects were refused, and then see a layout without those objects.
            if (ends == 1)
            {
                foreach (var o in objects)
                {
                    if (o.Kind.Check(o, layout) is { } problem) problems.Add(new Where(fileName, o.Index).Fail(problem.Field, problem.Problem, problem.Fix));
                }
            }
            return problems.Count == 0 ? layout : null;
        }
    }

    /// <summary>Runs one check; a problem it finds is kept and <paramref name="fallback"/> stands in for the value.</summary>
    private static T Attempt<T>(List<LevelFileException> problems, T fallback, Func<T> check)
    {
        // Only LevelFileException is caught. Another exception type would be a programming error
        // and leaves the checker, so a check must report faults in the file through Where.Fail.
        try
        {
            return check();
        }
        catch (LevelFileException problem)
        {
            problems.Add(problem);
            return fallback;
        }
    }

    public static string KindList => TrackKinds.NameList;

    /// <summary>
    /// Built from the kinds themselves, so the advice follows when a kind's EndsTheRun changes.
    /// </summary>
    private static string EndKindList => string.Join(", ", TrackKinds.All.Where(k => k.EndsTheRun).Select(k => "\"" + k.Name + "\""));

    private static string[] FieldNames(TrackKind kind) => [.. ObjectFields, .. kind.Fields.Select(f => f.Name)];

    /// <summary>
    /// Completes the sentence "is … "kind"", giving for example "is a second" or "is number 4 of".
    /// It is reached only above a limit of at least 1, so n starts at 2.
    /// </summary>
    private static string Ordinal(int n) => n switch { 2 => "a second", 3 => "a third", _ => "number " + n.ToString(CultureInfo.InvariantCulture) + " of" };

    /// <summary>
    /// Returns a boxed value whose exact type follows the field's type: float, int, bool, string,
    /// int[] or float[]. Readers must unbox to that same type; a boxed float cast straight to
    /// double throws.
    /// </summary>
    private static object ReadField(JsonElement item, KindField field, Where at)
    {
        if (!item.TryGetProperty(field.Name, out var value))
        {
            // A null default marks the field as required. A default is returned as it stands,
            // without the range or choice checks, and objects that omit the field share the same
            // instance, which matters for arrays.
            if (field.Default is not null) return field.Default;
            throw at.Fail(field.Name, "is missing", $"add \"{field.Name}\": {Example(field)}{(field.Meaning.Length > 0 ? " (" + field.Meaning + ")" : "")}");
        }
        switch (field.Type)
        {
            case FieldType.Number:
                return (float)Ranged(value, field, at);
            case FieldType.Integer:
                return (int)Whole(value, field, at);
            case FieldType.Flag:
                if (value.ValueKind is not (JsonValueKind.True or JsonValueKind.False)) throw at.Fail(field.Name, $"is {Describe(value)}, not true or false", "write true or false without quotes");
                return value.GetBoolean();
            case FieldType.Text:
                if (value.ValueKind != JsonValueKind.String) throw at.Fail(field.Name, $"is {Describe(value)}, not a text", $"write it in quotes{ChoiceHint(field)}");
                var text = value.GetString()!;
                // Without choices, any text is accepted; with them, the match is exact, including
                // upper and lower case.
                if (field.Choices is { } choices && !choices.Contains(text)) throw at.Fail(field.Name, $"\"{text}\" is not one of the choices", $"use one of: {string.Join(", ", choices.Select(c => "\"" + c + "\""))}");
                return text;
            default:
                // The remaining types are the two kinds of list. An empty list is refused even
                // where Count is 0, which otherwise means any length. The kind is tested first
                // because GetArrayLength throws on anything but an array.
                if (value.ValueKind != JsonValueKind.Array || value.GetArrayLength() == 0) throw at.Fail(field.Name, $"is {Describe(value)}, not a list of numbers", $"write it as {Example(field)}");
                if (field.Count > 0 && value.GetArrayLength() != field.Count) throw at.Fail(field.Name, $"has {value.GetArrayLength().ToString(CultureInfo.InvariantCulture)} entries", $"give exactly {field.Count.ToString(CultureInfo.InvariantCulture)}, as {Example(field)}");
                if (field.Type == FieldType.Integers)
                {
                    var ints = new int[value.GetArrayLength()];
                    for (var i = 0; i < ints.Length; i++) ints[i] = (int)Whole(value[i], field, at);
                    return ints;
                }
                var numbers = new float[value.GetArrayLength()];
                for (var i = 0; i < numbers.Length; i++) numbers[i] = (float)Ranged(value[i], field, at);
                return numbers;
        }
    }

    private static double Ranged(JsonElement value, KindField field, Where at)
    {
        if (value.ValueKind != JsonValueKind.Number) throw at.Fail(field.Name, $"is {Describe(value)}, not a number", "write a plain number without quotes");
        var number = value.GetDouble();
        // Both limits are inclusive. The finite test catches a number too large for a double, such
        // as 1e999, which can be read as infinity.
        if (!double.IsFinite(number) || number < field.Min || number > field.Max)
        {
            throw at.Fail(field.Name, $"{value.GetRawText()} is out of range", $"use a number from {field.Min.ToString(CultureInfo.InvariantCulture)} to {field.Max.ToString(CultureInfo.InvariantCulture)}");
        }
        return number;
    }

    private static double Whole(JsonElement value, KindField field, Where at)
    {
        var number = Ranged(value, field, at);
        // The value decides, not the spelling: 3.0 counts as whole and 3.5 does not. The range was
        // tested first, so a number that breaks both rules is reported as out of range.
        if (number != Math.Floor(number)) throw at.Fail(field.Name, $"{value.GetRawText()} is not a whole number", "write a whole number such as 3");
        return number;
    }

    private static string ChoiceHint(KindField field) => field.Choices is { } c ? ", one of " + string.Join(", ", c.Select(x => "\"" + x + "\"")) : "";

    private static string Example(KindField field) => field.Type switch
    {
        FieldType.Number => "a number",
        FieldType.Integer => "a whole number",
        FieldType.Flag => "true or false",
        FieldType.Text => field.Choices is { Count: > 0 } c ? "\"" + c[0] + "\"" : "\"…\"",
        _ => field.Count > 0 ? "[" + string.Join(", ", Enumerable.Repeat("…", field.Count)) + "]" : "[…]",
    };

    /// <summary>
    /// The place a message points at: the file, and the object's position counted from 0, or null
    /// for a problem outside the objects.
    /// </summary>
    private readonly record struct Where(string File, int? Object)
    {
        /// <summary>
        /// Builds the exception without throwing it, so callers may throw it inside an Attempt or
        /// add it to the list directly. The result reads like: level.json, object 3, field "z":
        /// problem. Fix: advice.
        /// </summary>
        public LevelFileException Fail(string? field, string problem, string fix)
        {
            var where = File;
            if (Object is { } i) where += $", object {i.ToString(CultureInfo.InvariantCulture)}";
            if (field is not null) where += $", field \"{field}\"";
            return new LevelFileException($"{where}: {problem}. Fix: {fix}.");
        }
    }

    /// <summary>
    /// Stops at the first unknown name, so a section with two misspelt fields shows them one run at
    /// a time. The prefix, such as "player.", is only for the message and is not part of the
    /// comparison.
    /// </summary>
    private static void OnlyKnown(JsonElement obj, string[] known, Where at, string prefix)
    {
        foreach (var property in obj.EnumerateObject())
        {
            if (Array.IndexOf(known, property.Name) < 0)
            {
                throw at.Fail(prefix + property.Name, "is not a field of this format", $"remove it or check its spelling (known: {string.Join(", ", known)})");
            }
        }
    }

    /// <summary>
    /// Called inside an Attempt with a null fallback, so the caller can tell a failed section from
    /// a usable one and skip its fields.
    /// </summary>
    private static JsonElement Section(JsonElement root, string field, Where at)
    {
        if (!root.TryGetProperty(field, out var value)) throw at.Fail(field, "is missing", $"add \"{field}\": {{ … }} as in content/levels/README.md");
        if (value.ValueKind != JsonValueKind.Object) throw at.Fail(field, $"is {Describe(value)}, not an object", $"write \"{field}\": {{ … }}");
        return value;
    }

    private static string String(JsonElement obj, string field, Where at)
    {
        if (!obj.TryGetProperty(field, out var value)) throw at.Fail(field, "is missing", $"add \"{field}\": \"…\"");
        if (value.ValueKind != JsonValueKind.String) throw at.Fail(field, $"is {Describe(value)}, not a text", $"write it in quotes, as \"{field}\": \"…\"");
        return value.GetString()!;
    }

    /// <summary>
    /// The field is looked up by its short name in the given section, while shownAs gives the
    /// message its full path: "speed" is read and "player.speed" is shown.
    /// </summary>
    private static float Number(JsonElement obj, string field, Where at, string? shownAs = null)
    {
        if (!obj.TryGetProperty(field, out var value)) throw at.Fail(shownAs ?? field, "is missing", $"add \"{field}\": a number");
        return ToNumber(value, shownAs ?? field, at);
    }

    /// <summary>
    /// Only a missing field takes the fallback; one written as null is present and is refused as
    /// not a number.
    /// </summary>
    private static float Optional(JsonElement obj, string field, float fallback, Where at) =>
        obj.TryGetProperty(field, out var value) ? ToNumber(value, field, at) : fallback;

    private static float ToNumber(JsonElement value, string field, Where at)
    {
        if (value.ValueKind != JsonValueKind.Number) throw at.Fail(field, $"is {Describe(value)}, not a number", "write a plain number without quotes");
        var number = value.GetDouble();
        // This bound keeps the cast to float from overflowing and keeps NaN out of the values
        // read, so a NaN in Collect can only mean a failed field.
        if (!double.IsFinite(number) || Math.Abs(number) > 1e6) throw at.Fail(field, $"{value.GetRawText()} is out of range", "use a number between -1000000 and 1000000");
        return (float)number;
    }

    /// <summary>
    /// The three parts share one name in messages, so a bad entry is reported against the whole
    /// field.
    /// </summary>
    private static Vector3 Vector(JsonElement obj, string field, string shownAs, Where at)
    {
        if (!obj.TryGetProperty(field, out var value)) throw at.Fail(shownAs, "is missing", $"add \"{field}\": [x, y, z]");
        if (value.ValueKind != JsonValueKind.Array || value.GetArrayLength() != 3) throw at.Fail(shownAs, $"is {Describe(value)}, not three numbers", "write it as [x, y, z]");
        return new Vector3(ToNumber(value[0], shownAs, at), ToNumber(value[1], shownAs, at), ToNumber(value[2], shownAs, at));
    }

    /// <summary>
    /// Raw text keeps the quotes of a string, so a number written as "5" is shown with its quotes
    /// and the mistake is visible.
    /// </summary>
    private static string Describe(JsonElement value) => value.ValueKind switch
    {
        JsonValueKind.String => $"the text {value.GetRawText()}",
        JsonValueKind.Number => $"the number {value.GetRawText()}",
        JsonValueKind.Array => "a list",
        JsonValueKind.Object => "an object",
        JsonValueKind.True or JsonValueKind.False => $"{value.GetRawText()}",
        _ => "null",
    };

    /// <summary>
    /// Gives at most three decimals and a point whatever the system's language: 40 shows as "40"
    /// and 0.12345 as "0.123".
    /// </summary>
    private static string Show(float v) => v.ToString("0.###", CultureInfo.InvariantCulture);
}
