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
    public static List<string> Run(string contentFolder, string? dataFolder)
    {
        var problems = new List<string>();
        CheckLevels(Path.Combine(contentFolder, LevelLibrary.FolderName), problems);
        try
        {
            DressCatalogue.LoadFolder(contentFolder);
        }
        catch (LevelFileException e)
        {
            problems.Add(e.Message);
        }
        CheckMissions(contentFolder, problems);
        CheckSettings(contentFolder, dataFolder, problems);
        CheckRemoteConfig(Path.Combine(contentFolder, RemoteConfigService.FileName), mustExist: true, problems);
        if (dataFolder is not null) CheckRemoteConfig(Path.Combine(dataFolder, RemoteConfigService.FileName), mustExist: false, problems);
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
        Array.Sort(files, StringComparer.Ordinal);
        if (files.Length == 0) problems.Add($"{folder}: holds no level files. Fix: add at least one layout (content/levels/README.md describes the format).");
        foreach (var path in files)
        {
            try
            {
                LevelChecker.CheckAll(path, File.ReadAllText(path), problems);
            }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
            {
                problems.Add($"{path}: cannot be read ({ex.Message}). Fix: check the file's permissions.");
            }
        }
    }

    private static void CheckMissions(string contentFolder, List<string> problems)
    {
        var path = Path.Combine(contentFolder, MissionTable.FileName);
        try
        {
            MissionTable.Check(ContentSource.Of(path), File.ReadAllText(path), problems);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            problems.Add($"{path}: cannot be read ({ex.Message}). Fix: restore content/{MissionTable.FileName} or check its permissions.");
        }
    }

    private static void CheckSettings(string contentFolder, string? dataFolder, List<string> problems)
    {
        // The settings report what they refuse in the log (and go on with defaults); here every such line is a problem.
        var threshold = Log.StderrThreshold;
        Log.StderrThreshold = LogLevel.Error + 1;
        try
        {
            using var capture = Log.Capture();
            var userPath = dataFolder is null ? Path.Combine(contentFolder, "no-user-settings", ServiceSettings.FileName) : Path.Combine(dataFolder, ServiceSettings.FileName);
            ServiceSettings.Load(contentFolder, DiskFileStore.Instance, userPath);
            foreach (var line in capture.Lines)
            {
                foreach (var level in new[] { "[Warning] ", "[Error] " })
                {
                    if (line.StartsWith(level, StringComparison.Ordinal)) problems.Add(line[level.Length..]);
                }
            }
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
            text = File.ReadAllText(path);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            problems.Add($"{path}: cannot be read ({ex.Message}). Fix: check the file's permissions.");
            return;
        }
        try
        {
            using var document = JsonDocument.Parse(text, new JsonDocumentOptions { AllowTrailingCommas = true, CommentHandling = JsonCommentHandling.Skip });
            if (document.RootElement.ValueKind != JsonValueKind.Object) problems.Add($"{path}: is not a JSON object. Fix: make it one object of keys and values.");
            else if (JsonText.FindUnreadable(document.RootElement) is { } bad) problems.Add($"{path}: {JsonText.Describe(bad)} {JsonText.Problem}. Fix: {JsonText.Fix}.");
        }
        catch (JsonException ex)
        {
            problems.Add($"{path}: not valid JSON ({ex.Message}). Fix the syntax.");
        }
    }
}
