using System.Runtime.InteropServices;

namespace Tintara.Desktop.Hosting;

/// <summary>
/// Shows a rectangle of the back buffer in the window without a swap (GLX_MESA_copy_sub_buffer, which Mesa's
/// software GLX lists, Xvfb's among them): a frame drawn only where it changed is then also shown only there, so
/// the rasteriser's flush and the copy to the window cost what the changed area costs, not the whole window's.
/// The back buffer is not swapped, so it goes on holding the picture just drawn. Where the extension is not
/// listed <see cref="TryOpen"/> says why and frames are swapped whole as before.
/// </summary>
public sealed unsafe class SubBufferCopy
{
    private readonly delegate* unmanaged<nint, nuint, int, int, int, int, void> _copy;
    private readonly delegate* unmanaged<nint> _display;
    private readonly delegate* unmanaged<nuint> _drawable;

    private SubBufferCopy(nint copy, nint display, nint drawable)
    {
        _copy = (delegate* unmanaged<nint, nuint, int, int, int, int, void>)copy;
        _display = (delegate* unmanaged<nint>)display;
        _drawable = (delegate* unmanaged<nuint>)drawable;
    }

    /// <summary>The copy for the current GLX context, or null (with the reason) where it cannot be had.</summary>
    public static SubBufferCopy? TryOpen(out string why)
    {
        why = "";
        if (!OperatingSystem.IsLinux()) { why = "not on this system"; return null; }
        if (!NativeLibrary.TryLoad("libGL.so.1", out nint gl)) { why = "no libGL"; return null; }
        if (Export(gl, "glXGetCurrentContext") is not { } ctx || ((delegate* unmanaged<nint>)ctx)() == 0) { why = "no current GLX context"; return null; }
        if (Export(gl, "glXGetCurrentDisplay") is not { } display || Export(gl, "glXGetCurrentDrawable") is not { } drawable
            || Export(gl, "glXQueryExtensionsString") is not { } extensions || Export(gl, "glXGetProcAddressARB") is not { } procAddress
            || !NativeLibrary.TryLoad("libX11.so.6", out nint x11) || Export(x11, "XDefaultScreen") is not { } defaultScreen)
        {
            why = "GLX entry points missing";
            return null;
        }
        nint dpy = ((delegate* unmanaged<nint>)display)();
        int screen = ((delegate* unmanaged<nint, int>)defaultScreen)(dpy);
        string? list = Marshal.PtrToStringUTF8(((delegate* unmanaged<nint, int, nint>)extensions)(dpy, screen));
        if (list == null || Array.IndexOf(list.Split(' ', StringSplitOptions.RemoveEmptyEntries), "GLX_MESA_copy_sub_buffer") < 0)
        {
            why = "GLX without GLX_MESA_copy_sub_buffer";
            return null;
        }
        nint name = Marshal.StringToHGlobalAnsi("glXCopySubBufferMESA");
        try
        {
            nint copy = ((delegate* unmanaged<nint, nint>)procAddress)(name);
            if (copy == 0) { why = "glXCopySubBufferMESA not found"; return null; }
            return new SubBufferCopy(copy, display, drawable);
        }
        finally { Marshal.FreeHGlobal(name); }
    }

    /// <summary>Copies the rectangle (framebuffer pixels, origin top-left) of the back buffer to the window; GL
    /// flushes first.</summary>
    public void Show(int x, int y, int width, int height, int framebufferHeight)
    {
        if (width <= 0 || height <= 0) return;
        _copy(_display(), _drawable(), x, framebufferHeight - y - height, width, height);
    }

    private static nint? Export(nint lib, string name) => NativeLibrary.TryGetExport(lib, name, out nint fn) ? fn : null;
}
