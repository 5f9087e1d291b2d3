using System.Runtime.InteropServices;

namespace Tintara.Desktop.Hosting;

/// <summary>The OpenGL renderer of the current context, and whether it draws in software.</summary>
public static unsafe class GlRenderer
{
    private const uint GlRendererName = 0x1F01;

    public static void DisableMultisample()
    {
        if (NativeLibrary.TryLoad("libGL.so.1", out nint handle) && NativeLibrary.TryGetExport(handle, "glDisable", out nint fn))
            ((delegate* unmanaged<uint, void>)fn)(0x809D);
    }

    /// <summary>The GL_RENDERER string of the current context, or null when it cannot be read.</summary>
    public static string? Name()
    {
        string? lib = OperatingSystem.IsWindows() ? "opengl32.dll"
            : OperatingSystem.IsMacOS() ? "/System/Library/Frameworks/OpenGL.framework/OpenGL"
            : "libGL.so.1";
        if (!NativeLibrary.TryLoad(lib, out nint handle) || !NativeLibrary.TryGetExport(handle, "glGetString", out nint fn)) return null;
        var getString = (delegate* unmanaged<uint, byte*>)fn;
        byte* s = getString(GlRendererName);
        return s == null ? null : Marshal.PtrToStringUTF8((nint)s);
    }

    /// <summary>True for Mesa's and Microsoft's software rasterisers (no graphics driver).</summary>
    public static bool IsSoftware(string? renderer) =>
        renderer != null && (renderer.Contains("llvmpipe", StringComparison.OrdinalIgnoreCase)
                             || renderer.Contains("softpipe", StringComparison.OrdinalIgnoreCase)
                             || renderer.Contains("swrast", StringComparison.OrdinalIgnoreCase)
                             || renderer.Contains("GDI Generic", StringComparison.OrdinalIgnoreCase)
                             || renderer.Contains("Software Rasterizer", StringComparison.OrdinalIgnoreCase));
}
