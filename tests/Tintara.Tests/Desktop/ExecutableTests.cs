using System.Diagnostics;
using Xunit;
using Tintara.Desktop;

namespace Tintara.Tests.Desktop;

public sealed class ExecutableTests
{
    private static (int Code, string Out, string Err) RunExe(params string[] args)
    {
        string dll = typeof(CommandLine).Assembly.Location;
        var psi = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        psi.ArgumentList.Add(dll);
        foreach (var a in args) psi.ArgumentList.Add(a);
        psi.Environment.Remove("DISPLAY"); // must not need a window for these
        using var p = Process.Start(psi)!;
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
        Assert.Equal("", output);
        Assert.Contains("--window needs WIDTHxHEIGHT", err);
        Assert.Contains("--help", err);
    }
}
