/*
 * Turns the JSON text of the dress list into four lists that share one index: entry k of Names,
 * Years, Dresses and Threads is the same dress. LoadFolder reads the file and passes its text to
 * Check, which tests the root first and then each dress in turn. The first problem leaves through
 * Fail as a LevelFileException, so a partly read catalogue never reaches a caller. Shipped keeps
 * the one loaded from beside the program for later reads.
 */
using System.Globalization;
using System.Text.Json;
using Game.Core;
using Game.Flow;
using Spindle;
using Spindle.Storage;

namespace Game.Content;

/// <summary>
/// The dress catalogue of content/dresses.json, checked once at start: per dress the cloth parts of the
/// character model it shows, their materials, and the thread colour that goes with it.
/// </summary>
public sealed class DressCatalogue
{
    public const string FileName = "dresses.json";
    /// <summary>
    /// Check derives the year it expects from this and the schema's description quotes it. Messages
    /// in Check spell the ten years out in words and digits, so they have to change along with it.
    /// </summary>
    public const int YearsPerDress = 10;

    /// <summary>
    /// Called only at the end of Check, which has filled the four lists in step. They are kept as
    /// passed, not copied.
    /// </summary>
    private DressCatalogue(IReadOnlyList<string> names, IReadOnlyList<int> years, List<serializableClass> dresses, List<ColorF> threads)
    {
        Names = names;
        Years = years;
        Dresses = dresses;
        Threads = threads;
    }

    public IReadOnlyList<string> Names { get; }
    public IReadOnlyList<int> Years { get; }

    /// <summary>The dresses as the level controller holds them; shared by every build of the scene.</summary>
    public List<serializableClass> Dresses { get; }

    /// <summary>One thread colour per dress, in dress order.</summary>
    public List<ColorF> Threads { get; }

    /// <summary>
    /// At least 2, since Check refuses a shorter list.
    /// </summary>
    public int Count => Dresses.Count;

    /// <summary>
    /// Filled by the first read of Shipped. If that load throws, this stays null and the next read
    /// tries again.
    /// </summary>
    private static DressCatalogue? shipped;

    /// <summary>The catalogue shipped beside the program (tests and builds without a content folder of their own).</summary>
    public static DressCatalogue Shipped => shipped ??= LoadFolder(Path.Combine(AppContext.BaseDirectory, "content"));

    /// <summary>
    /// The text comes from contentFolder, while messages carry the name ContentSource.Of gives,
    /// which can be the checkout's file.
    /// </summary>
    public static DressCatalogue LoadFolder(string contentFolder)
    {
        var (path, text) = ContentSource.Read(contentFolder, FileName);
        return Check(ContentSource.Of(path), text);
    }

    /// <summary>
    /// Without these settings a comment or a trailing comma would end in the syntax error below.
    /// </summary>
    private static readonly JsonDocumentOptions Options = new() { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true };

    /// <summary>The checked catalogue of <paramref name="text"/>; the first problem ends the check with file, dress, field and fix.</summary>
    public static DressCatalogue Check(string fileName, string text)
    {
        // Declared outside the try so that only parsing is covered by the catch and the checks
        // below report their own problems.
        JsonDocument document;
        try
        {
            document = JsonDocument.Parse(text, Options);
        }
        catch (JsonException ex)
        {
            throw new LevelFileException($"{fileName}: not valid JSON at line {((ex.LineNumber ?? 0) + 1).ToString(CultureInfo.InvariantCulture)} ({ex.Message}). Fix the syntax.", ex);
        }
        // The elements are valid only until the document is disposed, so strings, numbers and
        // colours are taken out here and no JsonElement goes into the catalogue.
        using (document)
        {
            var root = document.RootElement;
            if (JsonText.FindUnreadable(root) is { } bad)
            {
                // The path holds keys and list positions. One that starts "dresses", 3 is reported
                // as dress 3, with 2 passed to Describe because the message already names those
                // two steps; other paths are described from 0.
                var inDress = bad.Count >= 2 && bad[0] is "dresses" && bad[1] is int;
                throw Fail(fileName, inDress ? (int)bad[1] : null, JsonText.Describe(bad, inDress ? 2 : 0), JsonText.Problem, JsonText.Fix);
            }
            // Has to come before the lookups, because TryGetProperty throws on anything but an
            // object.
            if (root.ValueKind != JsonValueKind.Object) throw Fail(fileName, null, null, "the file must hold one JSON object", "write { \"firstYear\": 1700, \"dresses\": [ … ] }");
            // The kind is tested before TryGetInt32, which throws on a value that is not a number.
            // For a fraction such as 1700.5, or a number too large for an int, it returns false.
            if (!root.TryGetProperty("firstYear", out var first) || first.ValueKind != JsonValueKind.Number || !first.TryGetInt32(out var firstYear))
            {
                throw Fail(fileName, null, "firstYear", "is missing or not a whole number", $"write \"firstYear\": {GameConstants.InitialYear.ToString(CultureInfo.InvariantCulture)}");
            }
            if (firstYear != GameConstants.InitialYear)
            {
                throw Fail(fileName, null, "firstYear", $"{firstYear.ToString(CultureInfo.InvariantCulture)} is not the game's first year", $"use {GameConstants.InitialYear.ToString(CultureInfo.InvariantCulture)}: every run starts there");
            }
            if (!root.TryGetProperty("dresses", out var list) || list.ValueKind != JsonValueKind.Array)
            {
                throw Fail(fileName, null, "dresses", "is missing or not a list", "write \"dresses\": [ { \"year\": …, \"name\": …, \"thread\": …, \"parts\": { … } }, … ]");
            }
            // An out-of-range dress shows entry 1, so there must be one.
            if (list.GetArrayLength() < 2) throw Fail(fileName, null, "dresses", $"has {list.GetArrayLength().ToString(CultureInfo.InvariantCulture)} entries", "give at least two dresses");

            // These grow together at the end of each pass. The counter i is both the list index
            // and the dress number in messages, so dresses are counted from 0.
            var names = new List<string>();
            var years = new List<int>();
            var dresses = new List<serializableClass>();
            var threads = new List<ColorF>();
            var i = 0;
            foreach (var item in list.EnumerateArray())
            {
                if (item.ValueKind != JsonValueKind.Object) throw Fail(fileName, i, null, "is not an object", "write it as { \"year\": …, \"name\": …, \"thread\": …, \"parts\": { … } }");
                // With a firstYear of 1700, dress 0 must say 1700 and dress 3 must say 1730.
                // Asking for the exact year rules out gaps, repeats and a wrong order in one test.
                var expected = firstYear + YearsPerDress * i;
                if (!item.TryGetProperty("year", out var yearValue) || yearValue.ValueKind != JsonValueKind.Number || !yearValue.TryGetInt32(out var year))
                {
                    throw Fail(fileName, i, "year", "is missing or not a whole number", $"write \"year\": {expected.ToString(CultureInfo.InvariantCulture)} without quotes (dress k belongs to firstYear + 10·k)");
                }
                if (year != expected)
                {
                    throw Fail(fileName, i, "year", "does not follow the ten-year steps", $"write \"year\": {expected.ToString(CultureInfo.InvariantCulture)} (dress k belongs to firstYear + 10·k)");
                }
                if (!item.TryGetProperty("name", out var nameValue) || nameValue.ValueKind != JsonValueKind.String || string.IsNullOrWhiteSpace(nameValue.GetString()))
                {
                    throw Fail(fileName, i, "name", "is missing", "give the dress a name in quotes");
                }
                var name = nameValue.GetString()!;
                if (!item.TryGetProperty("thread", out var threadValue) || !TryColor(threadValue, out var thread))
                {
                    throw Fail(fileName, i, "thread", "is missing or not a colour", "write the thread colour as \"#rrggbb\"");
                }
                if (!item.TryGetProperty("parts", out var parts) || parts.ValueKind != JsonValueKind.Object)
                {
                    throw Fail(fileName, i, "parts", "is missing or not an object", "write \"parts\": { \"Bodice\": [\"#rrggbb\"], … }");
                }
                // A part adds one entry to indices and one to dressMatList, so the same position
                // in both belongs to the same part.
                var dress = new serializableClass();
                var indices = new List<int>();
                foreach (var part in parts.EnumerateObject())
                {
                    var index = CharacterBuilder.ClothPartIndex(part.Name);
                    if (index < 0) throw Fail(fileName, i, "parts." + part.Name, "is not a cloth part of the character", $"use one of: {string.Join(", ", CharacterBuilder.ClothPartNames)}");
                    // EnumerateObject yields a repeated key once for each time it is written, so a
                    // part listed twice in the file is caught here.
                    if (indices.Contains(index)) throw Fail(fileName, i, "parts." + part.Name, "is listed twice", "list each part once");
                    if (part.Value.ValueKind != JsonValueKind.Array || part.Value.GetArrayLength() == 0)
                    {
                        throw Fail(fileName, i, "parts." + part.Name, "has no materials", "give one colour per material slot, as [\"#rrggbb\"]");
                    }
                    // Sized from the list itself, so the loop fills each slot in file order. The
                    // slot number moves on only after a good colour, so the message names the
                    // failing one, counted from 0.
                    var materials = new Material[part.Value.GetArrayLength()];
                    var slot = 0;
                    foreach (var colour in part.Value.EnumerateArray())
                    {
                        if (!TryColor(colour, out var c)) throw Fail(fileName, i, "parts." + part.Name, $"slot {slot.ToString(CultureInfo.InvariantCulture)} is not a colour", "write colours as \"#rrggbb\"");
                        materials[slot++] = new Material(name + " " + part.Name, c);
                    }
                    indices.Add(index);
                    dress.dressMatList.Add(new serializableMatClass { matList = materials });
                }
                // An empty object never enters the loop above, so it has to be caught afterwards.
                if (indices.Count == 0) throw Fail(fileName, i, "parts", "is empty", "name at least one cloth part");
                dress.dressIndexList = [.. indices];
                // Runs once both of the dress's lists are filled and before the dress joins the
                // catalogue.
                Runner.DressColours.MakeOther(dress);
                names.Add(name);
                years.Add(year);
                dresses.Add(dress);
                threads.Add(thread);
                i++;
            }
            return new DressCatalogue(names, years, dresses, threads);
        }
    }

    /// <summary>
    /// Takes a string of exactly seven characters and gives an opaque colour. "#ff8000" parses to
    /// 0xFF8000: red 255/255 = 1, green 128/255, about 0.5, and blue 0. On failure the colour is
    /// left at its default, so callers must look at the result first.
    /// </summary>
    private static bool TryColor(JsonElement value, out ColorF color)
    {
        color = default;
        if (value.ValueKind != JsonValueKind.String) return false;
        var s = value.GetString()!;
        if (s.Length != 7 || s[0] != '#' || !uint.TryParse(s.AsSpan(1), NumberStyles.HexNumber, CultureInfo.InvariantCulture, out var rgb)) return false;
        color = new ColorF(((rgb >> 16) & 0xFF) / 255f, ((rgb >> 8) & 0xFF) / 255f, (rgb & 0xFF) / 255f, 1f);
        return true;
    }

    /// <summary>
    /// Returns the exception instead of throwing it, so that "throw Fail(…)" shows the compiler the
    /// path ends there and values from the Try calls count as assigned afterwards. A null dress or
    /// field is left out of the place named. The full stops are added here, so problem and fix come
    /// without one: "dresses.json, dress 2, field "year": … . Fix: … ."
    /// </summary>
    private static LevelFileException Fail(string file, int? dress, string? field, string problem, string fix)
    {
        var where = file;
        if (dress is { } d) where += $", dress {d.ToString(CultureInfo.InvariantCulture)}";
        if (field is not null) where += $", field \"{field}\"";
        return new LevelFileException($"{where}: {problem}. Fix: {fix}.");
    }
}
