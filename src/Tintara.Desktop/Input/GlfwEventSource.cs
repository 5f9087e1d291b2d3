using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Tintara.Platform.Input;

namespace Tintara.Desktop.Input;

/// <summary>
/// Every press, release, move, wheel turn and typed character in the order the window system sent them,
/// caught by callbacks on the window's GLFW handle that then hand each event on to Raylib's own callback.
/// Raylib's polled button state cannot tell a press and release that arrive within one frame from
/// nothing at all; these callbacks see both. GLFW is linked inside the Raylib library without exported
/// names, so its functions are found through the library's symbol table (<see cref="ElfSymbols"/>);
/// where that is not possible (a stripped library, a system without ELF) <see cref="TryInstall"/> says so
/// and the host reads Raylib's polled state instead.
/// </summary>
public sealed unsafe class GlfwEventSource : IInputSource
{
    private const int Release = 0, Press = 1, Repeat = 2;

    private static readonly string[] s_names =
    {
        "InitWindow", "glfwGetCurrentContext", "glfwGetCursorPos", "glfwSetMouseButtonCallback",
        "glfwSetCursorPosCallback", "glfwSetScrollCallback", "glfwSetKeyCallback", "glfwSetCharCallback",
        "glfwSetWindowRefreshCallback", "glfwWaitEventsTimeout", "glfwInit", "glfwPostEmptyEvent",
    };

    private static InputEvent[] s_events = new InputEvent[256];
    private static int s_count;
    private static float s_x, s_y;
    private static bool s_refresh;
    private static nint s_prevButton, s_prevPos, s_prevScroll, s_prevKey, s_prevChar, s_prevRefresh;
    private static delegate* unmanaged[Cdecl]<double, void> s_waitEventsTimeout;
    private static delegate* unmanaged[Cdecl]<void> s_postEmptyEvent;
    private static readonly object s_postGate = new();

    private GlfwEventSource() { }

    private static nint[]? s_functions;
    private static string? s_unreachable;

    /// <summary>Hooks the callbacks onto the current window; null (with the reason) when GLFW cannot be reached.</summary>
    public static GlfwEventSource? TryInstall(out string? reason)
    {
        reason = s_unreachable;
        if (s_functions == null && s_unreachable == null) s_functions = Resolve(out s_unreachable);
        reason = s_unreachable;
        var f = s_functions;
        if (f == null) return null;

        nint window = ((delegate* unmanaged[Cdecl]<nint>)f[1])();
        if (window == 0) { reason = "no current window"; return null; }
        double cx, cy;
        ((delegate* unmanaged[Cdecl]<nint, double*, double*, void>)f[2])(window, &cx, &cy);
        s_x = (float)cx; s_y = (float)cy;
        s_count = 0;
        s_refresh = false;

        s_prevButton = ((delegate* unmanaged[Cdecl]<nint, delegate* unmanaged[Cdecl]<nint, int, int, int, void>, nint>)f[3])(window, &OnButton);
        s_prevPos = ((delegate* unmanaged[Cdecl]<nint, delegate* unmanaged[Cdecl]<nint, double, double, void>, nint>)f[4])(window, &OnCursorPos);
        s_prevScroll = ((delegate* unmanaged[Cdecl]<nint, delegate* unmanaged[Cdecl]<nint, double, double, void>, nint>)f[5])(window, &OnScroll);
        s_prevKey = ((delegate* unmanaged[Cdecl]<nint, delegate* unmanaged[Cdecl]<nint, int, int, int, int, void>, nint>)f[6])(window, &OnKey);
        s_prevChar = ((delegate* unmanaged[Cdecl]<nint, delegate* unmanaged[Cdecl]<nint, uint, void>, nint>)f[7])(window, &OnChar);
        s_prevRefresh = ((delegate* unmanaged[Cdecl]<nint, delegate* unmanaged[Cdecl]<nint, void>, nint>)f[8])(window, &OnRefresh);
        s_waitEventsTimeout = (delegate* unmanaged[Cdecl]<double, void>)f[9];
        lock (s_postGate) s_postEmptyEvent = (delegate* unmanaged[Cdecl]<void>)f[11];
        return new GlfwEventSource();
    }

    /// <summary>
    /// Starts GLFW ahead of Raylib, which would carry on after a failed start and crash on the first GL call:
    /// true when GLFW is up (Raylib's own start then finds it so), false when it could not start after a few
    /// tries, null when GLFW cannot be reached from here (Raylib starts it as usual).
    /// </summary>
    public static bool? TryStartGlfw(int tries = 3)
    {
        if (s_functions == null && s_unreachable == null) s_functions = Resolve(out s_unreachable);
        if (s_functions == null) return null;
        var init = (delegate* unmanaged[Cdecl]<int>)s_functions[10];
        for (int i = 0; i < tries; i++)
        {
            if (init() != 0) return true;
            Thread.Sleep(100);
        }
        return false;
    }

    /// <summary>The load addresses of <see cref="s_names"/>, or null with the reason.</summary>
    private static nint[]? Resolve(out string? reason)
    {
        reason = null;
        if (!OperatingSystem.IsLinux()) { reason = "not an ELF system"; return null; }
        string? path = LoadedLibraryPath("libraylib.so");
        if (path == null) { reason = "the Raylib library is not loaded from a file"; return null; }
        var values = ElfSymbols.Find(path, s_names);
        if (values == null || Array.IndexOf(values, 0UL) >= 0) { reason = "the Raylib library has no symbol table for GLFW"; return null; }
        if (!NativeLibrary.TryLoad(path, out nint lib) || !NativeLibrary.TryGetExport(lib, "InitWindow", out nint initWindow))
        {
            reason = "the Raylib library cannot be opened";
            return null;
        }
        nint bias = initWindow - (nint)values[0];
        var f = new nint[values.Length];
        for (int i = 0; i < f.Length; i++) f[i] = bias + (nint)values[i];
        return f;
    }

    /// <summary>The file a loaded library with this name was mapped from (Linux), or null.</summary>
    private static string? LoadedLibraryPath(string fileName)
    {
        try
        {
            foreach (var line in File.ReadLines("/proc/self/maps"))
            {
                int slash = line.IndexOf('/');
                if (slash < 0) continue;
                string p = line[slash..];
                if (Path.GetFileName(p) == fileName) return p;
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
        return null;
    }

    public void Read(List<InputEvent> into)
    {
        for (int i = 0; i < s_count; i++) into.Add(s_events[i]);
        s_count = 0;
    }

    public (float X, float Y) Pointer => (s_x, s_y);

    /// <summary>Events have come in since the last <see cref="Read"/>.</summary>
    public bool HasPending => s_count > 0;

    /// <summary>The window system asked for the window's content to be drawn again (it was uncovered).</summary>
    public bool TakeRefresh()
    {
        bool r = s_refresh;
        s_refresh = false;
        return r;
    }

    /// <summary>Sleeps until an event arrives or <paramref name="seconds"/> pass; events go to the callbacks.</summary>
    public static void WaitEvents(double seconds)
    {
        if (s_waitEventsTimeout != null && seconds > 0) s_waitEventsTimeout(seconds);
    }

    public static bool CanWait => s_waitEventsTimeout != null;

    /// <summary>Ends a <see cref="WaitEvents"/> on the main thread at once; may be called from any thread while the
    /// window is open (GLFW allows that), and does nothing before <see cref="TryInstall"/> or after
    /// <see cref="StopPosting"/>.</summary>
    public static void PostEmptyEvent()
    {
        lock (s_postGate)
        {
            if (s_postEmptyEvent != null) s_postEmptyEvent();
        }
    }

    /// <summary>Called before the window closes: later posts do nothing.</summary>
    public static void StopPosting()
    {
        lock (s_postGate) s_postEmptyEvent = null;
    }

    private static void Push(in InputEvent e)
    {
        if (s_count == s_events.Length) Array.Resize(ref s_events, s_events.Length * 2);
        s_events[s_count++] = e;
    }

    private static KeyModifiers Mods(int glfwMods) => (KeyModifiers)(glfwMods & 7); // shift 1, control 2, alt 4 as in GLFW

    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
    private static void OnButton(nint window, int button, int action, int mods)
    {
        if (action == Press) Push(InputEvent.Down(button, s_x, s_y, Mods(mods)));
        else if (action == Release) Push(InputEvent.Up(button, s_x, s_y));
        if (s_prevButton != 0) ((delegate* unmanaged[Cdecl]<nint, int, int, int, void>)s_prevButton)(window, button, action, mods);
    }

    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
    private static void OnCursorPos(nint window, double x, double y)
    {
        s_x = (float)x; s_y = (float)y;
        // consecutive moves fold into the last one: only the latest position between two other events matters
        if (s_count > 0 && s_events[s_count - 1].Kind == InputEventKind.Move) { s_events[s_count - 1].X = s_x; s_events[s_count - 1].Y = s_y; }
        else Push(InputEvent.Move(s_x, s_y));
        if (s_prevPos != 0) ((delegate* unmanaged[Cdecl]<nint, double, double, void>)s_prevPos)(window, x, y);
    }

    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
    private static void OnScroll(nint window, double dx, double dy)
    {
        if (dy != 0) Push(InputEvent.Turn((float)dy));
        if (s_prevScroll != 0) ((delegate* unmanaged[Cdecl]<nint, double, double, void>)s_prevScroll)(window, dx, dy);
    }

    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
    private static void OnKey(nint window, int key, int scancode, int action, int mods)
    {
        if (key >= 0)
        {
            if (action == Press) Push(InputEvent.Key(key, Mods(mods)));
            else if (action == Repeat) Push(InputEvent.Repeat(key, Mods(mods)));
        }
        if (s_prevKey != 0) ((delegate* unmanaged[Cdecl]<nint, int, int, int, int, void>)s_prevKey)(window, key, scancode, action, mods);
    }

    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
    private static void OnChar(nint window, uint codepoint)
    {
        Push(InputEvent.Typed((int)codepoint));
        if (s_prevChar != 0) ((delegate* unmanaged[Cdecl]<nint, uint, void>)s_prevChar)(window, codepoint);
    }

    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
    private static void OnRefresh(nint window)
    {
        s_refresh = true;
        if (s_prevRefresh != 0) ((delegate* unmanaged[Cdecl]<nint, void>)s_prevRefresh)(window);
    }
}
