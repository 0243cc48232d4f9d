using System.Globalization;

namespace Spindle.Storage;

/// <summary>Keeps a file that could not be read beside the original, as "name.bad-yyyyMMddTHHmmssZ", so nothing is lost.</summary>
public static class BadFile
{
    /// <summary>Moves <paramref name="path"/> aside; false (with the reason) when even that failed.</summary>
    public static bool KeepAside(IFileStore files, string path, DateTime utcNow, out string aside, out string problem)
    {
        ArgumentNullException.ThrowIfNull(files);
        var stamp = utcNow.ToUniversalTime().ToString("yyyyMMdd'T'HHmmss'Z'", CultureInfo.InvariantCulture);
        aside = $"{path}.bad-{stamp}";
        for (var n = 2; files.Exists(aside); n++) aside = $"{path}.bad-{stamp}-{n}";
        try
        {
            files.MoveAside(path, aside);
            problem = "";
            return true;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            problem = ex.Message;
            return false;
        }
    }
}
