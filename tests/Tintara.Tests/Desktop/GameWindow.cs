using System.Buffers.Binary;
using System.Diagnostics;
using System.Text;
using Tintara.Desktop;
using Xunit;

namespace Tintara.Tests.Desktop;

/// <summary>
/// The real game in its own process and window, driven through the X server as a player would (xdotool) and followed
/// through its diagnostic log: every wait is for something the game says it did (a line in its log), never a fixed
/// sleep, so a loaded machine makes the test slower, not wrong. The window's pixels are read with xwd.
/// </summary>
internal sealed class GameWindow : IDisposable
{
    public static readonly TimeSpan Patience = TimeSpan.FromSeconds(60);

    private readonly Process _process;
    private readonly StringBuilder _output = new();
    public readonly string DataDir = Path.Combine(Path.GetTempPath(), "tintara-window-game-" + Guid.NewGuid().ToString("N"));
    public string Window { get; private set; } = "";

    public GameWindow(params string[] args)
    {
        var psi = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        psi.ArgumentList.Add(typeof(CommandLine).Assembly.Location);
        foreach (var a in new[] { "--data-dir", DataDir, "--log", "--mute" }) psi.ArgumentList.Add(a);
        foreach (var a in args) psi.ArgumentList.Add(a);
        _process = new Process { StartInfo = psi };
        _process.OutputDataReceived += (_, e) => { lock (_output) _output.AppendLine(e.Data); };
        _process.ErrorDataReceived += (_, e) => { lock (_output) _output.AppendLine(e.Data); };
        _process.Start();
        _process.BeginOutputReadLine();
        _process.BeginErrorReadLine();
    }

    /// <summary>Why a window test cannot run here, or null.</summary>
    public static string? CannotRun()
    {
        if (WindowRun.NoDisplayReason() is { } noDisplay) return noDisplay;
        foreach (var dir in (Environment.GetEnvironmentVariable("PATH") ?? "").Split(Path.PathSeparator))
            if (dir.Length > 0 && File.Exists(Path.Combine(dir, "xdotool")) && File.Exists(Path.Combine(dir, "xwd"))) return null;
        return "xdotool and xwd are not both installed";
    }

    public string Output { get { lock (_output) return _output.ToString(); } }

    /// <summary>Where the log stands now: a later <see cref="WaitFor"/> looks only at what comes after it.</summary>
    public int Mark() { lock (_output) return _output.Length; }

    /// <summary>Waits until the log holds <paramref name="line"/> after <paramref name="since"/>, doing
    /// <paramref name="meanwhile"/> between looks; the text of the log from there on.</summary>
    public string WaitFor(string line, int since = 0, Action? meanwhile = null)
    {
        var clock = Stopwatch.StartNew();
        while (true)
        {
            string output = Output;
            if (output.IndexOf(line, Math.Min(since, output.Length), StringComparison.Ordinal) >= 0) return output[Math.Min(since, output.Length)..];
            if (_process.HasExited)
            {
                bool noWindow = output.Contains("could not open a window") || output.Contains("no display found");
                Skip.If(noWindow, "the window could not open: " + output.Trim());
                Assert.Fail($"the game ended before '{line}':\n{output}");
            }
            Assert.True(clock.Elapsed < Patience, $"no '{line}' in the game's log:\n{output[Math.Min(since, output.Length)..]}");
            meanwhile?.Invoke();
            Thread.Sleep(100);
        }
    }

    /// <summary>The last line of the log after <paramref name="since"/> that starts with <paramref name="prefix"/>, or null.</summary>
    public string? LastLine(string prefix, int since = 0)
    {
        string output = Output;
        string? last = null;
        foreach (var l in output[Math.Min(since, output.Length)..].Split('\n'))
            if (l.StartsWith(prefix, StringComparison.Ordinal)) last = l.TrimEnd('\r');
        return last;
    }

    public void FocusWindow()
    {
        Window = Xdotool("search", "--sync", "--pid", _process.Id.ToString()).Split('\n', StringSplitOptions.RemoveEmptyEntries)[0];
        Xdotool("windowfocus", "--sync", Window);
    }

    /// <summary>A key held for 0.15 s, then 0.3 s until the player's next key.</summary>
    public void Press(string key)
    {
        Xdotool("keydown", key);
        Thread.Sleep(150);
        Xdotool("keyup", key);
        Thread.Sleep(300);
    }

    /// <summary>The window's size as the X server has it.</summary>
    public (int Width, int Height) Size()
    {
        int w = 0, h = 0;
        foreach (var l in Xdotool("getwindowgeometry", "--shell", Window).Split('\n'))
        {
            if (l.StartsWith("WIDTH=", StringComparison.Ordinal)) w = int.Parse(l[6..]);
            if (l.StartsWith("HEIGHT=", StringComparison.Ordinal)) h = int.Parse(l[7..]);
        }
        return (w, h);
    }

    /// <summary>The window's picture now (xwd), as rows of 0xRRGGBB, and a copy saved as <paramref name="keepAs"/> (xwd format).</summary>
    public (int Width, int Height, int[] Pixels) Picture(string? keepAs = null)
    {
        string file = keepAs ?? Path.Combine(Path.GetTempPath(), "tintara-xwd-" + Guid.NewGuid().ToString("N") + ".xwd");
        Run("xwd", "-silent", "-id", Window, "-out", file);
        try { return ReadXwd(File.ReadAllBytes(file)); }
        finally { if (keepAs == null) File.Delete(file); }
    }

    /// <summary>A 24- or 32-bit ZPixmap XWD file (what xwd writes for a true-colour window).</summary>
    public static (int Width, int Height, int[] Pixels) ReadXwd(byte[] d)
    {
        uint F(int i) => BinaryPrimitives.ReadUInt32BigEndian(d.AsSpan(i * 4));
        int headerSize = (int)F(0), width = (int)F(4), height = (int)F(5), byteOrder = (int)F(7), bpp = (int)F(11), bytesPerLine = (int)F(12);
        int colours = (int)F(19);
        Assert.True(bpp is 24 or 32, "xwd wrote " + bpp + " bits a pixel");
        int start = headerSize + colours * 12, step = bpp / 8;
        var pixels = new int[width * height];
        for (int y = 0; y < height; y++)
            for (int x = 0; x < width; x++)
            {
                int o = start + y * bytesPerLine + x * step;
                int v = byteOrder == 0 ? d[o] | d[o + 1] << 8 | d[o + 2] << 16 : d[o + step - 1] | d[o + step - 2] << 8 | d[o + step - 3] << 16;
                pixels[y * width + x] = v & 0xFFFFFF;
            }
        return (width, height, pixels);
    }

    public static string Xdotool(params string[] args) => Run("xdotool", args);

    private static string Run(string tool, params string[] args)
    {
        var psi = new ProcessStartInfo(tool) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in args) psi.ArgumentList.Add(a);
        using var p = Process.Start(psi)!;
        string output = p.StandardOutput.ReadToEnd();
        Assert.True(p.WaitForExit(20_000), tool + " " + string.Join(' ', args) + " did not end");
        Assert.True(p.ExitCode == 0, tool + " " + string.Join(' ', args) + ": " + p.StandardError.ReadToEnd());
        return output;
    }

    /// <summary>Asks the game to close (SIGTERM, which closes it as its window's close button does) and waits for its exit.</summary>
    public int Close()
    {
        if (_process.HasExited) return _process.ExitCode;
        Run("kill", "-TERM", _process.Id.ToString());
        Assert.True(_process.WaitForExit(30_000), "the game did not end when asked to close");
        return _process.ExitCode;
    }

    public void Dispose()
    {
        try { if (!_process.HasExited) _process.Kill(entireProcessTree: true); _process.WaitForExit(10_000); }
        catch (InvalidOperationException) { }
        _process.Dispose();
        try { if (Directory.Exists(DataDir)) Directory.Delete(DataDir, true); } catch (IOException) { }
    }
}
