/*
 * Gathers the faults of the game's content files into one list of readable lines, most of which
 * name the file and a fix. There are two ways in: Run walks a whole content folder in a set order,
 * and RunFiles sorts named paths by file name and sends each to its checker. Both create the list
 * and pass it down, and the helpers append to it. Parsing rules live in the loaders and checkers
 * of each format; here their results and the expected read errors become lines. An empty list
 * means nothing was found.
 */
using System.Text.Json;
using Game.Platform;
using Spindle.Platform;
using Spindle.Storage;

namespace Game.Content;

/// <summary>
/// Checks every content file a designer edits — the level files, the dress catalogue, the missions, the services' settings and
/// the remote configuration, and the data folder's overrides of the last two when one is given — and lists every
/// problem found, one line each, instead of stopping at the first.
/// </summary>
public static class ContentCheck
{
    /// <summary>
    /// Lines come out in the order of the calls: levels, dresses, missions, settings, remote
    /// configuration. A null data folder leaves out the override checks.
    /// </summary>
    public static List<string> Run(string contentFolder, string? dataFolder)
    {
        var problems = new List<string>();
        CheckLevels(Path.Combine(contentFolder, LevelLibrary.FolderName), problems);
        try
        {
            // Loaded only for its exception, since the catalogue itself is dropped. The loader
            // reports by throwing, so the dresses add at most one line here.
            DressCatalogue.LoadFolder(contentFolder);
        }
        catch (LevelFileException e)
        {
            problems.Add(e.Message);
        }
        CheckMissions(contentFolder, problems);
        CheckSettings(contentFolder, dataFolder, problems);
        CheckRemoteConfig(Path.Combine(contentFolder, RemoteConfigService.FileName), mustExist: true, problems);
        // An override is optional, so its absence is no problem, while the content folder's own
        // copy must exist.
        if (dataFolder is not null) CheckRemoteConfig(Path.Combine(dataFolder, RemoteConfigService.FileName), mustExist: false, problems);
        return problems;
    }

    /// <summary>
    /// Exactly the files named, each by its kind: <c>dresses.json</c> is a dress catalogue, <c>settings.json</c> a
    /// services' settings file (over <paramref name="contentFolder"/>'s defaults), <c>remote-config.json</c> a remote
    /// configuration, and any other file a level layout.
    /// </summary>
    public static List<string> RunFiles(IEnumerable<string> paths, string contentFolder)
    {
        ArgumentNullException.ThrowIfNull(paths);
        var problems = new List<string>();
        foreach (var path in paths)
        {
            var name = Path.GetFileName(path);
            // Tested before File.Exists, which is false for a folder too and would report it as a
            // missing file.
            if (Directory.Exists(path))
            {
                problems.Add($"{path}: is a folder. Fix: name the files to check, or use --check alone for the whole content folder.");
                continue;
            }
            if (!File.Exists(path))
            {
                problems.Add($"{path}: no such file. Fix: give the path of a content file.");
                continue;
            }
            // Names are compared without case, so "Settings.JSON" still counts as settings. The
            // two kinds handled before the try read the file by themselves; the rest share the
            // text read below.
            if (string.Equals(name, RemoteConfigService.FileName, StringComparison.OrdinalIgnoreCase))
            {
                CheckRemoteConfig(path, mustExist: true, problems);
                continue;
            }
            if (string.Equals(name, ServiceSettings.FileName, StringComparison.OrdinalIgnoreCase))
            {
                CheckSettingsFile(contentFolder, path, problems);
                continue;
            }
            try
            {
                var text = LevelLibrary.ReadText(path);
                // The dress check takes no list, so its fault arrives through the catch below, one
                // per file. The mission and level checks append as many as they find. A file with
                // any other name is judged as a level, whatever it holds.
                if (string.Equals(name, DressCatalogue.FileName, StringComparison.OrdinalIgnoreCase)) DressCatalogue.Check(path, text);
                else if (string.Equals(name, MissionTable.FileName, StringComparison.OrdinalIgnoreCase)) MissionTable.Check(path, text, problems);
                else LevelChecker.CheckAll(path, text, problems);
            }
            catch (LevelFileException e)
            {
                problems.Add(e.Message);
            }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
            {
                problems.Add($"{path}: cannot be read ({ex.Message}). {LevelLibrary.ReadFix}");
            }
        }
        return problems;
    }

    /// <summary>Every level file of <paramref name="folder"/>, each with all its problems.</summary>
    public static void CheckLevels(string folder, List<string> problems)
    {
        ArgumentNullException.ThrowIfNull(problems);
        if (!Directory.Exists(folder))
        {
            problems.Add($"{folder}: the level folder is missing. Fix: reinstall the game or restore content/levels.");
            return;
        }
        var files = Directory.GetFiles(folder, "*.json");
        // GetFiles promises no order, so sorting keeps the report the same on each machine.
        // Ordinal order goes by character: "level10.json" comes before "level2.json".
        Array.Sort(files, StringComparer.Ordinal);
        if (files.Length == 0) problems.Add($"{folder}: holds no level files. Fix: add at least one layout (content/levels/README.md describes the format).");
        foreach (var path in files)
        {
            try
            {
                // The try sits inside the loop, so a file that can't be read costs one line and
                // the next is still checked.
                LevelChecker.CheckAll(path, LevelLibrary.ReadText(path), problems);
            }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
            {
                problems.Add($"{path}: cannot be read ({ex.Message}). {LevelLibrary.ReadFix}");
            }
        }
    }

    private static void CheckMissions(string contentFolder, List<string> problems)
    {
        var path = Path.Combine(contentFolder, MissionTable.FileName);
        try
        {
            // No test for existence is needed: a missing file throws FileNotFoundException, which
            // is an IOException and becomes a line below.
            MissionTable.Check(ContentSource.Of(path), File.ReadAllText(path), problems);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            problems.Add($"{path}: cannot be read ({ex.Message}). Fix: restore content/{MissionTable.FileName} or check its permissions.");
        }
    }

    /// <summary>
    /// Load wants a user path in either case. Without a data folder it gets one under
    /// "no-user-settings", which keeps the check to the content folder's defaults.
    /// </summary>
    private static void CheckSettings(string contentFolder, string? dataFolder, List<string> problems) =>
        CheckSettingsFile(contentFolder, dataFolder is null ? Path.Combine(contentFolder, "no-user-settings", ServiceSettings.FileName) : Path.Combine(dataFolder, ServiceSettings.FileName), problems);

    private static void CheckSettingsFile(string contentFolder, string userPath, List<string> problems)
    {
        // The settings go on with defaults past what they refuse, and say what that was; here each is a problem. The
        // terminal gets the list, not the log's lines as well.
        var threshold = Log.StderrThreshold;
        // One step above Error, so error lines fall under the threshold as well. The setting is
        // static and shared with all other logging, hence the finally that puts the old value back
        // even when Load throws.
        Log.StderrThreshold = LogLevel.Error + 1;
        try
        {
            problems.AddRange(ServiceSettings.Load(contentFolder, DiskFileStore.Instance, userPath).Problems);
        }
        finally
        {
            Log.StderrThreshold = threshold;
        }
    }

    private static void CheckRemoteConfig(string path, bool mustExist, List<string> problems)
    {
        string text;
        try
        {
            if (!File.Exists(path))
            {
                if (mustExist) problems.Add($"{path}: is missing. Fix: restore content/{RemoteConfigService.FileName}.");
                return;
            }
            // The file can still vanish or be locked after the test above, so the read stays
            // inside the try.
            text = File.ReadAllText(path);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            problems.Add($"{path}: cannot be read ({ex.Message}). Fix: check the file's permissions.");
            return;
        }
        try
        {
            // Comments and trailing commas are allowed, so {"a": 1,} passes.
            using var document = JsonDocument.Parse(text, new JsonDocumentOptions { AllowTrailingCommas = true, CommentHandling = JsonCommentHandling.Skip });
            // The root's kind comes first: [1] gets the "not a JSON object" line and its contents
            // are not searched. For an object, a null from FindUnreadable means no problem, and
            // otherwise the one find is described.
            if (document.RootElement.ValueKind != JsonValueKind.Object) problems.Add($"{path}: is not a JSON object. Fix: make it one object of keys and values.");
            else if (JsonText.FindUnreadable(document.RootElement) is { } bad) problems.Add($"{path}: {JsonText.Describe(bad)} {JsonText.Problem}. Fix: {JsonText.Fix}.");
        }
        catch (JsonException ex)
        {
            problems.Add($"{path}: not valid JSON ({ex.Message}). Fix the syntax.");
        }
    }
}
