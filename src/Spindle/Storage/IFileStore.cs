namespace Spindle.Storage;

/// <summary>
/// The few file operations the stores need, so tests can swap the disk for memory and
/// make writes fail on purpose.
/// </summary>
public interface IFileStore
{
    bool Exists(string path);

    /// <summary>Reads the whole file. Throws <see cref="IOException"/> (or a subclass) when it cannot.</summary>
    string ReadAllText(string path);

    /// <summary>
    /// Replaces the file's contents so that a crash at any moment leaves either the old or the
    /// new contents, never a mix. Throws when the write failed; the old contents are then kept.
    /// </summary>
    void WriteAllTextAtomic(string path, string text);

    /// <summary>The same, from UTF-8 bytes already made (no text to build on the way).</summary>
    void WriteAllBytesAtomic(string path, ReadOnlySpan<byte> utf8) => WriteAllTextAtomic(path, System.Text.Encoding.UTF8.GetString(utf8));

    /// <summary>Renames <paramref name="path"/> to <paramref name="asidePath"/> (which must not exist).</summary>
    void MoveAside(string path, string asidePath);

    /// <summary>Removes the file; nothing when there is none. Throws when it is there and cannot be removed.</summary>
    void Delete(string path);
}
