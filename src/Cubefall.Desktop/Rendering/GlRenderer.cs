using System.Runtime.InteropServices;

namespace Cubefall.Desktop.Rendering;

/// <summary>
/// What the current OpenGL context says it renders with (its GL_RENDERER text), read straight from the
/// system's OpenGL library once the window's context exists, and whether that is a software renderer
/// (a virtual screen, a machine without a graphics driver), which pays for multisampling with about half
/// its speed.
/// </summary>
internal static class GlRenderer
{
    private const uint GL_RENDERER = 0x1F01;

    // Names the software renderers give themselves: Mesa's llvmpipe, softpipe and swrast, the
    // SwiftShader and WARP-style fallbacks.
    private static readonly string[] _softwareNames = ["llvmpipe", "softpipe", "swrast", "software rasterizer", "swiftshader", "basic render"];

    [UnmanagedFunctionPointer(CallingConvention.Winapi)]
    private delegate IntPtr GetString(uint name);

    /// <summary>The renderer's name in the current context; null when the OpenGL library or the function is not to be found.</summary>
    public static string? CurrentName()
    {
        foreach (var library in LibraryNames())
        {
            if (!NativeLibrary.TryLoad(library, out var handle))
            {
                continue;
            }

            if (!NativeLibrary.TryGetExport(handle, "glGetString", out var export))
            {
                continue;
            }

            var text = Marshal.GetDelegateForFunctionPointer<GetString>(export)(GL_RENDERER);
            return text == IntPtr.Zero ? null : Marshal.PtrToStringUTF8(text);
        }

        return null;
    }

    /// <summary>Whether <paramref name="renderer"/> names a software renderer.</summary>
    public static bool IsSoftware(string? renderer) =>
        renderer is not null && Array.Exists(_softwareNames, n => renderer.Contains(n, StringComparison.OrdinalIgnoreCase));

    private static string[] LibraryNames() =>
        OperatingSystem.IsWindows() ? ["opengl32.dll"]
        : OperatingSystem.IsMacOS() ? ["/System/Library/Frameworks/OpenGL.framework/OpenGL"]
        : ["libGL.so.1", "libGL.so", "libOpenGL.so.0"];
}
