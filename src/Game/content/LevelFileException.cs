namespace Game.Content;

/// <summary>A level file that cannot be played; the message names the file, the object, the field and the fix.</summary>
public sealed class LevelFileException : Exception
{
    public LevelFileException(string message) : base(message) { }

    public LevelFileException(string message, Exception inner) : base(message, inner) { }

    public LevelFileException() { }

    /// <summary>The program's exit code for a broken level file.</summary>
    public const int ExitCode = 2;
}
