using System.Runtime.InteropServices;

namespace Lodgora.Desktop;

/// <summary>
/// What draws the window: the GL renderer's name as the driver gives it (asked of the system's GL library for the
/// context that is current), and whether that is a software rasterizer, on which every extra sample of a
/// multisampled window is paid for in pixel fill.
/// </summary>
public static unsafe class GlRenderer
{
    private const uint GlRendererName = 0x1F01, GlSamples = 0x80A9;

    /// <summary>Words in the names of the software rasterizers (Mesa's, SwiftShader, Windows' and macOS' fallbacks).</summary>
    private static readonly string[] SoftwareMarks =
        ["llvmpipe", "softpipe", "swrast", "swiftshader", "software", "gdi generic", "basic render"];

    /// <summary>The renderer of the current GL context, or null when it cannot be asked.</summary>
    public static string? Name()
    {
        if (!NativeLibrary.TryLoad(LibraryName(), out var lib)) return null;
        if (!NativeLibrary.TryGetExport(lib, "glGetString", out var fn)) return null;
        var text = ((delegate* unmanaged<uint, byte*>)fn)(GlRendererName);
        return text == null ? null : Marshal.PtrToStringUTF8((nint)text);
    }

    /// <summary>Samples a pixel of the framebuffer bound now (0 or 1 is plain), or null when it cannot be asked.</summary>
    public static int? Samples()
    {
        if (!NativeLibrary.TryLoad(LibraryName(), out var lib)) return null;
        if (!NativeLibrary.TryGetExport(lib, "glGetIntegerv", out var fn)) return null;
        int samples = 0;
        ((delegate* unmanaged<uint, int*, void>)fn)(GlSamples, &samples);
        return samples;
    }

    public static bool IsSoftware(string? renderer)
    {
        if (string.IsNullOrWhiteSpace(renderer)) return false;
        foreach (var mark in SoftwareMarks)
            if (renderer.Contains(mark, StringComparison.OrdinalIgnoreCase)) return true;
        return false;
    }

    private static string LibraryName() =>
        OperatingSystem.IsWindows() ? "opengl32.dll"
        : OperatingSystem.IsMacOS() ? "/System/Library/Frameworks/OpenGL.framework/OpenGL"
        : "libGL.so.1";
}
