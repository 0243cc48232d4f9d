namespace Stitchtime;

/// <summary>
/// A run stopped by something outside the game (an output file that cannot be written, a full disk): the program
/// exits 2 with the message, which names the flag, the file and the fix.
/// </summary>
internal sealed class OutsideFailure(string message, Exception? inner = null) : Exception(message, inner);
