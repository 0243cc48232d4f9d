using System.Runtime.InteropServices;

namespace Stitchtime;

/// <summary>The OpenGL renderer's name (asked of the current context) and whether it draws in software.</summary>
internal static unsafe class RendererInfo
{
    private const uint GlRenderer = 0x1F01;

    // Names Mesa, Windows and the usual CPU rasterisers give themselves.
    private static readonly string[] SoftwareNames = ["llvmpipe", "softpipe", "swrast", "software", "swiftshader", "gdi generic", "basic render"];

    /// <summary>The GL_RENDERER string of the window's context, or null when it cannot be read.</summary>
    public static string? Current()
    {
        var library = OperatingSystem.IsWindows() ? "opengl32.dll"
            : OperatingSystem.IsMacOS() ? "/System/Library/Frameworks/OpenGL.framework/OpenGL"
            : "libGL.so.1";
        if (!NativeLibrary.TryLoad(library, out var handle)) return null;
        if (!NativeLibrary.TryGetExport(handle, "glGetString", out var glGetString)) return null;
        var text = ((delegate* unmanaged<uint, byte*>)glGetString)(GlRenderer);
        return text is null ? null : Marshal.PtrToStringUTF8((nint)text);
    }

    /// <summary>True for a software rasteriser, false for anything else, null when the name is unknown.</summary>
    public static bool? IsSoftware(string? renderer)
    {
        if (string.IsNullOrWhiteSpace(renderer)) return null;
        foreach (var name in SoftwareNames)
        {
            if (renderer.Contains(name, StringComparison.OrdinalIgnoreCase)) return true;
        }
        return false;
    }
}
