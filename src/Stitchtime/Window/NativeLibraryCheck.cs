using System.Globalization;
using System.Runtime.InteropServices;

namespace Stitchtime;

/// <summary>
/// Before the window library is first called: can it be loaded at all? The bundled Linux build of it needs glibc
/// 2.35 or newer, and on an older system the loader's own error would be all the player sees, so the program asks
/// first and says it in one line.
/// </summary>
internal static partial class NativeLibraryCheck
{
    /// <summary>The oldest glibc the bundled libraylib.so runs on.</summary>
    public static readonly Version GlibcFloor = new(2, 35);

    /// <summary>Null when the library loads, else the one-line reason with its fix.</summary>
    public static string? Problem()
    {
        if (NativeLibrary.TryLoad("raylib", typeof(Raylib_cs.Raylib).Assembly, null, out var handle))
        {
            NativeLibrary.Free(handle);
            return null;
        }
        return Explain(OperatingSystem.IsLinux() ? GlibcVersion() : null);
    }

    /// <summary>The message for a library that would not load, given the system's glibc version when known.</summary>
    internal static string Explain(Version? glibc)
    {
        if (OperatingSystem.IsLinux() && glibc is not null && glibc < GlibcFloor)
        {
            return $"this build needs glibc {GlibcFloor} or newer and this system has {glibc} (Debian 12, Ubuntu 22.04, Fedora 36 or newer will do). Fix: run it on a newer system, or build it from source there";
        }
        var file = OperatingSystem.IsWindows() ? "raylib.dll" : OperatingSystem.IsMacOS() ? "libraylib.dylib" : "libraylib.so";
        return $"the window library {file} could not be loaded from {AppContext.BaseDirectory}. Fix: unpack the whole download again, keeping {file} beside the program";
    }

    /// <summary>The running glibc's version, or null when it cannot be read (musl, or not Linux).</summary>
    internal static Version? GlibcVersion()
    {
        try
        {
            var text = Marshal.PtrToStringUTF8(GnuGetLibcVersion());
            return Version.TryParse(text, out var version) ? version : null;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return null;
        }
    }

    [LibraryImport("libc", EntryPoint = "gnu_get_libc_version")]
    private static partial IntPtr GnuGetLibcVersion();
}
