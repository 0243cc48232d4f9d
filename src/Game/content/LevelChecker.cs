using System.Globalization;
using System.Numerics;
using System.Text.Json;

namespace Game.Content;

/// <summary>
/// Reads one level file and checks it completely: every problem is reported with the file, the object's index,
/// the field and what to put there. The first problem found ends the check.
/// </summary>
public static class LevelChecker
{
    public const float MinimumLength = 40f;

    private static readonly string[] TopFields = ["name", "length", "laneHalfWidth", "player", "rival", "objects"];
    private static readonly string[] PlayerFields = ["start", "speed"];
    private static readonly string[] RivalFields = ["lane", "speed"];
    private static readonly string[] ObjectFields = ["kind", "x", "z", "depth"];

    private static readonly JsonDocumentOptions Options = new() { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true };

    /// <summary>The checked layout of <paramref name="text"/>; <paramref name="fileName"/> is only for messages.</summary>
    public static LevelLayout Check(string fileName, string text)
    {
        JsonDocument document;
        try
        {
            document = JsonDocument.Parse(text, Options);
        }
        catch (JsonException ex)
        {
            throw new LevelFileException($"{fileName}: not valid JSON at line {((ex.LineNumber ?? 0) + 1).ToString(CultureInfo.InvariantCulture)} ({ex.Message}). Fix the syntax; the format is in content/levels/README.md.", ex);
        }
        using (document)
        {
            var root = document.RootElement;
            var at = new Where(fileName, null);
            if (root.ValueKind != JsonValueKind.Object) throw at.Fail(null, "the file must hold one JSON object", "write the layout as { \"name\": …, \"length\": …, … }");
            OnlyKnown(root, TopFields, at, "");

            var name = String(root, "name", at);
            var length = Number(root, "length", at);
            if (length < MinimumLength) throw at.Fail("length", $"{Show(length)} is too short", $"make the track at least {Show(MinimumLength)} long");
            var lane = Number(root, "laneHalfWidth", at);
            if (lane <= 0) throw at.Fail("laneHalfWidth", $"{Show(lane)} leaves no lane", "use a half-width above 0, such as 5");

            var player = Section(root, "player", at);
            OnlyKnown(player, PlayerFields, at, "player.");
            var start = Vector(player, "start", "player.start", at);
            if (MathF.Abs(start.X) > lane) throw at.Fail("player.start", $"x {Show(start.X)} is outside the lane (±{Show(lane)})", $"put x between {Show(-lane)} and {Show(lane)}");
            if (start.Z < 0 || start.Z >= length) throw at.Fail("player.start", $"z {Show(start.Z)} is not on the track (0 to {Show(length)})", "start the player near the beginning of the track");
            var speed = Number(player, "speed", at, "player.speed");
            if (speed <= 0) throw at.Fail("player.speed", $"{Show(speed)} would never move", "use a speed above 0, such as 20");

            var rival = Section(root, "rival", at);
            OnlyKnown(rival, RivalFields, at, "rival.");
            var rivalLane = Number(rival, "lane", at, "rival.lane");
            if (MathF.Abs(rivalLane) > lane) throw at.Fail("rival.lane", $"{Show(rivalLane)} is outside the lane (±{Show(lane)})", $"put the rival between {Show(-lane)} and {Show(lane)}");
            var rivalSpeed = Number(rival, "speed", at, "rival.speed");
            if (rivalSpeed <= 0) throw at.Fail("rival.speed", $"{Show(rivalSpeed)} would never move", "use a speed above 0, such as 18");

            if (!root.TryGetProperty("objects", out var list)) throw at.Fail("objects", "is missing", "add \"objects\": [ … ] with at least a finish");
            if (list.ValueKind != JsonValueKind.Array) throw at.Fail("objects", $"is {Describe(list)}, not a list", "write the objects as a list: [ { \"kind\": …, \"z\": … }, … ]");

            var objects = new List<TrackObject>();
            var index = 0;
            var finishes = 0;
            var popups = 0;
            foreach (var item in list.EnumerateArray())
            {
                var o = new Where(fileName, index);
                if (item.ValueKind != JsonValueKind.Object) throw o.Fail(null, $"is {Describe(item)}, not an object", "write it as { \"kind\": …, \"z\": … }");
                OnlyKnown(item, ObjectFields, o, "");
                var kindText = String(item, "kind", o);
                if (!TryKind(kindText, out var kind)) throw o.Fail("kind", $"\"{kindText}\" is not a kind of track object", $"use one of: {KindList}");
                var x = Optional(item, "x", 0, o);
                if (MathF.Abs(x) > lane) throw o.Fail("x", $"{Show(x)} is outside the track (lane ±{Show(lane)})", $"put x between {Show(-lane)} and {Show(lane)}");
                var z = Number(item, "z", o);
                if (z <= start.Z || z > length) throw o.Fail("z", $"{Show(z)} is outside the track (after the start at {Show(start.Z)}, up to the length {Show(length)})", $"put z between {Show(start.Z)} and {Show(length)}");
                var depth = Optional(item, "depth", DefaultDepth(kind), o);
                if (depth <= 0) throw o.Fail("depth", $"{Show(depth)} gives the object no extent along the track", "use a depth above 0, or leave it out");
                if (kind == TrackObjectKind.Finish) finishes++;
                if (kind == TrackObjectKind.Popup && ++popups > 1) throw o.Fail("kind", "is a second pop-up zone; the pop-up opens at most once per layout", "remove this object or the other \"popup\"");
                objects.Add(new TrackObject(index, kind, x, z, depth));
                index++;
            }
            if (finishes != 1)
            {
                throw at.Fail("objects", finishes == 0 ? "has no finish, so the run never ends" : $"has {finishes.ToString(CultureInfo.InvariantCulture)} finishes", "place exactly one { \"kind\": \"finish\", \"z\": … }");
            }
            return new LevelLayout(fileName, name, length, lane, start, speed, rivalLane, rivalSpeed, objects);
        }
    }

    public static string KindList => "\"popup\", \"finish\"";

    private static float DefaultDepth(TrackObjectKind kind) => kind == TrackObjectKind.Finish ? 4f : 6f;

    private static bool TryKind(string text, out TrackObjectKind kind)
    {
        switch (text)
        {
            case "popup": kind = TrackObjectKind.Popup; return true;
            case "finish": kind = TrackObjectKind.Finish; return true;
            default: kind = default; return false;
        }
    }

    private readonly record struct Where(string File, int? Object)
    {
        public LevelFileException Fail(string? field, string problem, string fix)
        {
            var where = File;
            if (Object is { } i) where += $", object {i.ToString(CultureInfo.InvariantCulture)}";
            if (field is not null) where += $", field \"{field}\"";
            return new LevelFileException($"{where}: {problem}. Fix: {fix}.");
        }
    }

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

    private static float Number(JsonElement obj, string field, Where at, string? shownAs = null)
    {
        if (!obj.TryGetProperty(field, out var value)) throw at.Fail(shownAs ?? field, "is missing", $"add \"{field}\": a number");
        return ToNumber(value, shownAs ?? field, at);
    }

    private static float Optional(JsonElement obj, string field, float fallback, Where at) =>
        obj.TryGetProperty(field, out var value) ? ToNumber(value, field, at) : fallback;

    private static float ToNumber(JsonElement value, string field, Where at)
    {
        if (value.ValueKind != JsonValueKind.Number) throw at.Fail(field, $"is {Describe(value)}, not a number", "write a plain number without quotes");
        var number = value.GetDouble();
        if (!double.IsFinite(number) || Math.Abs(number) > 1e6) throw at.Fail(field, $"{value.GetRawText()} is out of range", "use a number between -1000000 and 1000000");
        return (float)number;
    }

    private static Vector3 Vector(JsonElement obj, string field, string shownAs, Where at)
    {
        if (!obj.TryGetProperty(field, out var value)) throw at.Fail(shownAs, "is missing", $"add \"{field}\": [x, y, z]");
        if (value.ValueKind != JsonValueKind.Array || value.GetArrayLength() != 3) throw at.Fail(shownAs, $"is {Describe(value)}, not three numbers", "write it as [x, y, z]");
        return new Vector3(ToNumber(value[0], shownAs, at), ToNumber(value[1], shownAs, at), ToNumber(value[2], shownAs, at));
    }

    private static string Describe(JsonElement value) => value.ValueKind switch
    {
        JsonValueKind.String => $"the text {value.GetRawText()}",
        JsonValueKind.Number => $"the number {value.GetRawText()}",
        JsonValueKind.Array => "a list",
        JsonValueKind.Object => "an object",
        JsonValueKind.True or JsonValueKind.False => $"{value.GetRawText()}",
        _ => "null",
    };

    private static string Show(float v) => v.ToString("0.###", CultureInfo.InvariantCulture);
}
