using System.Runtime.InteropServices;

namespace Dicemarch.Engine.Raylib;

/// <summary>
/// Which OpenGL renderer draws the window. Software renderers (Mesa's llvmpipe under Xvfb) pay for
/// every extra sample with whole cores, so anti-aliasing beyond the shapes' own is for hardware only.
/// </summary>
public static unsafe class RendererInfo
{
    private const uint GlRenderer = 0x1F01;
    private static readonly string[] SoftwareNames = ["llvmpipe", "softpipe", "swrast", "software", "swiftshader", "lavapipe"];

    /// <summary>The renderer's name from the current GL context, or null when it cannot be asked.</summary>
    public static string? Query()
    {
        foreach (string name in new[] { "libGL.so.1", "libGL.so", "opengl32.dll", "/System/Library/Frameworks/OpenGL.framework/OpenGL" })
        {
            if (!NativeLibrary.TryLoad(name, out IntPtr lib)) continue;
            if (!NativeLibrary.TryGetExport(lib, "glGetString", out IntPtr export)) continue;
            var getString = (delegate* unmanaged<uint, byte*>)export;
            byte* text = getString(GlRenderer);
            return text == null ? null : Marshal.PtrToStringUTF8((IntPtr)text);
        }
        return null;
    }

    /// <summary>True for a software renderer, and when the renderer is unknown (the cheap choice).</summary>
    public static bool IsSoftware(string? renderer) =>
        renderer is null
        || Environment.GetEnvironmentVariable("LIBGL_ALWAYS_SOFTWARE") is "1" or "true"
        || SoftwareNames.Any(n => renderer.Contains(n, StringComparison.OrdinalIgnoreCase));
}
