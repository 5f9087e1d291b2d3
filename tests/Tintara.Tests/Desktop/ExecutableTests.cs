/*
 * Starts the built program as a separate process and checks its exit codes and what it writes to
 * each stream. RunExe does the launching and takes the display variables away, so these runs have
 * to end without a window. The last test calls DisplayProbe in this process instead, with made-up
 * variables.
 */
using System.Diagnostics;
using Xunit;
using Tintara.Desktop;

namespace Tintara.Tests.Desktop;

public sealed class ExecutableTests
{
    private static (int Code, string Out, string Err) RunExe(params string[] args)
    {
        // The assembly that holds CommandLine is the program itself, so its location is what
        // dotnet has to run.
        string dll = typeof(CommandLine).Assembly.Location;
        var psi = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        psi.ArgumentList.Add(dll);
        foreach (var a in args) psi.ArgumentList.Add(a);
        psi.Environment.Remove("DISPLAY"); // must not need a window for these
        psi.Environment.Remove("WAYLAND_DISPLAY");
        using var p = Process.Start(psi)!;
        // Both streams are read while the process runs. If they were read after the wait, a full
        // pipe could block the child and the wait would time out.
        var stdout = p.StandardOutput.ReadToEndAsync();
        var stderr = p.StandardError.ReadToEndAsync();
        Assert.True(p.WaitForExit(60_000), "the executable did not exit");
        return (p.ExitCode, stdout.Result, stderr.Result);
    }

    [Fact]
    public void Help_lists_every_option()
    {
        var (code, output, _) = RunExe("--help");
        Assert.Equal(0, code);
        foreach (var option in new[] { "--data-dir DIR", "--server URL", "--window WxH", "--fullscreen", "--mute", "--log", "--screenshot FILE", "--frames N", "--scene NAME", "--level N", "--keys F:K,...", "--help" })
            Assert.Contains(option, output);
    }

    [Fact]
    public void A_bad_value_exits_with_code_2_and_says_why()
    {
        var (code, output, err) = RunExe("--window", "big");
        Assert.Equal(2, code);
        // The complaint belongs on standard error, so standard output has to stay empty.
        Assert.Equal("", output);
        Assert.Contains("--window needs WIDTHxHEIGHT", err);
        Assert.Contains("--help", err);
    }

    [Fact]
    public void Without_a_display_it_says_so_in_one_line_and_how_to_run_under_a_virtual_one()
    {
        // A fresh name keeps runs apart. The program may stop before it creates the folder, hence
        // the Exists check in the clean-up.
        string data = Path.Combine(Path.GetTempPath(), "tintara-nodisplay-" + Guid.NewGuid().ToString("N"));
        try
        {
            var (code, _, err) = RunExe("--data-dir", data);
            Assert.Equal(Tintara.Desktop.Hosting.DesktopHost.ExitNoDisplay, code);
            var lines = err.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
            Assert.Single(lines);
            Assert.StartsWith("Tintara: no display found", lines[0]);
            Assert.Contains("xvfb-run -a", lines[0]);
        }
        finally { if (Directory.Exists(data)) Directory.Delete(data, true); }
    }

    [SkippableTheory]
    [InlineData(null, null, true, false)]
    [InlineData("", "", true, false)]
    [InlineData(":0", null, true, true)]
    [InlineData(":9", null, false, false)]
    [InlineData(null, "wayland-0", false, true)]
    public void A_display_is_found_only_when_one_can_be_reached(string? x11, string? wayland, bool x11Opens, bool found)
    {
        Skip.IfNot(OperatingSystem.IsLinux(), "the display variables are the Linux ones");
        // Stands in for the environment, so the variables of the test process aren't changed.
        string? Env(string name) => name == "DISPLAY" ? x11 : name == "WAYLAND_DISPLAY" ? wayland : null;
        // The second argument replaces the attempt to reach the X server. ":9" with a failing
        // attempt counts as no display, "wayland-0" is accepted although that attempt would fail,
        // and empty variables count as unset. Null means a display was found.
        string? missing = Tintara.Desktop.Hosting.DisplayProbe.Missing(Env, _ => x11Opens);
        Assert.Equal(found, missing == null);
    }
}
