using System.Runtime.InteropServices;

namespace Tintara.Desktop.Hosting;

/// <summary>
/// How many frames old the picture in the window's back buffer is (GLX_EXT_buffer_age, EGL_EXT_buffer_age):
/// 1 when it holds the frame drawn last, 2 or more for an older one (buffers that take turns), 0 when its
/// contents are undefined. Read from the current context's drawable between a swap and the next frame.
/// </summary>
public sealed unsafe class BackBufferAge
{
    /// <summary>The age cannot be read (no extension, no context): the caller must assume nothing.</summary>
    public const int Unknown = -1;

    private const int GlxBackBufferAge = 0x20F4;
    private const int EglDraw = 0x3059, EglExtensions = 0x3055, EglBufferAge = 0x313D;

    private readonly delegate* unmanaged<nint, nuint, int, uint*, void> _glxQueryDrawable;
    private readonly delegate* unmanaged<nint> _glxCurrentDisplay;
    private readonly delegate* unmanaged<nuint> _glxCurrentDrawable;
    private readonly delegate* unmanaged<nint, nint, int, int*, int> _eglQuerySurface;
    private readonly delegate* unmanaged<nint> _eglCurrentDisplay;
    private readonly delegate* unmanaged<int, nint> _eglCurrentSurface;

    private BackBufferAge(nint glx, nint egl)
    {
        if (glx != 0)
        {
            _glxQueryDrawable = (delegate* unmanaged<nint, nuint, int, uint*, void>)NativeLibrary.GetExport(glx, "glXQueryDrawable");
            _glxCurrentDisplay = (delegate* unmanaged<nint>)NativeLibrary.GetExport(glx, "glXGetCurrentDisplay");
            _glxCurrentDrawable = (delegate* unmanaged<nuint>)NativeLibrary.GetExport(glx, "glXGetCurrentDrawable");
        }
        else
        {
            _eglQuerySurface = (delegate* unmanaged<nint, nint, int, int*, int>)NativeLibrary.GetExport(egl, "eglQuerySurface");
            _eglCurrentDisplay = (delegate* unmanaged<nint>)NativeLibrary.GetExport(egl, "eglGetCurrentDisplay");
            _eglCurrentSurface = (delegate* unmanaged<int, nint>)NativeLibrary.GetExport(egl, "eglGetCurrentSurface");
        }
        Source = glx != 0 ? "GLX_EXT_buffer_age" : "EGL_EXT_buffer_age";
    }

    /// <summary>The extension the age is read through.</summary>
    public string Source { get; }

    /// <summary>
    /// A reader for the current context when its platform reports the age, else null (and why, in
    /// <paramref name="why"/>). Only a context whose display lists the extension is asked: asking one that
    /// does not is an X error, and Xlib's default handler ends the process.
    /// </summary>
    public static BackBufferAge? TryOpen(out string why)
    {
        if (!OperatingSystem.IsLinux()) { why = "not read on this system"; return null; }
        if (NativeLibrary.TryLoad("libGL.so.1", out nint gl)
            && Export(gl, "glXGetCurrentContext") is { } ctx && ((delegate* unmanaged<nint>)ctx)() != 0)
        {
            if (Export(gl, "glXGetCurrentDisplay") is not { } dpyFn || Export(gl, "glXQueryExtensionsString") is not { } extFn
                || Export(gl, "glXQueryDrawable") == null || Export(gl, "glXGetCurrentDrawable") == null
                || !NativeLibrary.TryLoad("libX11.so.6", out nint x11) || Export(x11, "XDefaultScreen") is not { } screenFn)
            {
                why = "GLX entry points missing";
                return null;
            }
            nint dpy = ((delegate* unmanaged<nint>)dpyFn)();
            int screen = ((delegate* unmanaged<nint, int>)screenFn)(dpy);
            string? ext = Marshal.PtrToStringUTF8(((delegate* unmanaged<nint, int, nint>)extFn)(dpy, screen));
            if (!Lists(ext, "GLX_EXT_buffer_age")) { why = "GLX without GLX_EXT_buffer_age"; return null; }
            why = "";
            return new BackBufferAge(gl, 0);
        }
        if (NativeLibrary.TryLoad("libEGL.so.1", out nint egl)
            && Export(egl, "eglGetCurrentContext") is { } ectx && ((delegate* unmanaged<nint>)ectx)() != 0)
        {
            if (Export(egl, "eglGetCurrentDisplay") is not { } dpyFn || Export(egl, "eglQueryString") is not { } extFn
                || Export(egl, "eglQuerySurface") == null || Export(egl, "eglGetCurrentSurface") == null)
            {
                why = "EGL entry points missing";
                return null;
            }
            nint dpy = ((delegate* unmanaged<nint>)dpyFn)();
            string? ext = Marshal.PtrToStringUTF8(((delegate* unmanaged<nint, int, nint>)extFn)(dpy, EglExtensions));
            if (!Lists(ext, "EGL_EXT_buffer_age")) { why = "EGL without EGL_EXT_buffer_age"; return null; }
            why = "";
            return new BackBufferAge(0, egl);
        }
        why = "no current GLX or EGL context";
        return null;
    }

    /// <summary>The age of the back buffer the next frame draws into, or <see cref="Unknown"/>.</summary>
    public int Read()
    {
        if (_glxQueryDrawable != null)
        {
            nint dpy = _glxCurrentDisplay();
            nuint drawable = _glxCurrentDrawable();
            if (dpy == 0 || drawable == 0) return Unknown;
            uint age = uint.MaxValue;
            _glxQueryDrawable(dpy, drawable, GlxBackBufferAge, &age);
            return age == uint.MaxValue || age > int.MaxValue ? Unknown : (int)age;
        }
        nint edpy = _eglCurrentDisplay();
        nint surface = _eglCurrentSurface(EglDraw);
        if (edpy == 0 || surface == 0) return Unknown;
        int value = -1;
        return _eglQuerySurface(edpy, surface, EglBufferAge, &value) != 0 && value >= 0 ? value : Unknown;
    }

    /// <summary>True when the space-separated extension list <paramref name="list"/> holds <paramref name="name"/>.</summary>
    public static bool Lists(string? list, string name)
    {
        if (string.IsNullOrEmpty(list)) return false;
        foreach (var part in list.Split(' ', StringSplitOptions.RemoveEmptyEntries))
            if (part == name) return true;
        return false;
    }

    private static nint? Export(nint lib, string name) => NativeLibrary.TryGetExport(lib, name, out nint fn) ? fn : null;
}
