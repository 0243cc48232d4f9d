using Raylib_cs;
using Spindle.Storage;

namespace Stitchtime;

/// <summary>
/// Writes a picture as a PNG file: encoded in memory first, then saved as the saves are (aside and renamed), so a
/// full disk or a file that cannot be made is a failure with its reason, never a cut or empty file reported as
/// written.
/// </summary>
internal static unsafe class PngFile
{
    /// <summary>Returns null once the whole file is on disk, else why it is not.</summary>
    public static string? Write(Image image, string path)
    {
        var full = Path.GetFullPath(path);
        byte[] png;
        var size = 0;
        fixed (byte* type = ".png\0"u8)
        {
            var data = Raylib.ExportImageToMemory(image, (sbyte*)type, &size);
            if (data is null || size <= 0) return $"could not encode the picture for '{full}' as PNG";
            try
            {
                png = new ReadOnlySpan<byte>(data, size).ToArray();
            }
            finally
            {
                Raylib.MemFree(data);
            }
        }
        try
        {
            DiskFileStore.Instance.WriteAllBytesAtomic(full, png);
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException)
        {
            return $"could not write '{full}': {e.Message.TrimEnd('.')}; free some space on its disk or pick a file in a folder you can write to";
        }
    }
}
