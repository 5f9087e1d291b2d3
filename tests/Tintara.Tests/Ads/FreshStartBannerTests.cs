using System.Diagnostics;
using Tintara.Platform.Imaging;
using Tintara.Tests.Desktop;
using Xunit;

namespace Tintara.Tests.Ads;

/// <summary>
/// The banner on the very first home screen of a new process. Tests in this process reset the ad layer's
/// process-wide state between runs, so what the game starts with is seen only by a process of its own.
/// </summary>
public sealed class FreshStartBannerTests
{
    [SkippableFact]
    public void A_fresh_start_of_the_game_shows_the_banner_along_the_bottom_of_the_home_screen()
    {
        string? noDisplay = WindowRun.NoDisplayReason();
        Skip.If(noDisplay != null, noDisplay);
        string dir = Path.Combine(Path.GetTempPath(), "tintara-fresh-" + Guid.NewGuid().ToString("N"));
        string data = Path.Combine(dir, "data"), shot = Path.Combine(dir, "home.png");
        Directory.CreateDirectory(dir);
        try
        {
            var psi = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
            foreach (var a in new[] { typeof(Tintara.Desktop.CommandLine).Assembly.Location, "--data-dir", data, "--mute", "--screenshot", shot, "--frames", "240" })
                psi.ArgumentList.Add(a);
            using var p = Process.Start(psi)!;
            var stdout = p.StandardOutput.ReadToEndAsync();
            var stderr = p.StandardError.ReadToEndAsync();
            Assert.True(p.WaitForExit(120_000), "the game did not exit");
            Assert.True(p.ExitCode == 0, stdout.Result + stderr.Result);

            var image = PngDecoder.Decode(File.ReadAllBytes(shot));
            // a light strip across the bottom: the banner (the home screen's own background is dark there)
            int light = 0, samples = 0;
            for (int y = image.Height - 12; y < image.Height - 4; y++)
            {
                for (int x = image.Width / 4; x < image.Width * 3 / 4; x += 4)
                {
                    int i = (y * image.Width + x) * 4;
                    samples++;
                    if (image.Pixels[i] > 200 && image.Pixels[i + 1] > 200 && image.Pixels[i + 2] > 200) light++;
                }
            }
            Assert.True(light > samples * 3 / 4, light + " of " + samples + " pixels along the bottom are light");
        }
        finally
        {
            foreach (var d in new[] { dir, data + "-store" })
                try { if (Directory.Exists(d)) Directory.Delete(d, true); } catch (IOException) { }
        }
    }
}
