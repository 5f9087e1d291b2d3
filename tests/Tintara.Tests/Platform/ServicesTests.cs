/*
 * Checks the small device services: opening addresses, haptic pulses and the device id. The host
 * stands in for the device, recording opened addresses in a list and supplying the data folder
 * where the id is kept.
 */
using Tintara.Platform;
using Tintara.Platform.Headless;
using Tintara.Platform.Services;
using Xunit;

namespace Tintara.Tests.Platform;

public sealed class ServicesTests : IDisposable
{
    private readonly HeadlessHost _host = new();
    public void Dispose() => _host.Dispose();

    [Theory]
    [InlineData("https://tintara.example/privacy", true)]
    [InlineData("http://tintara.example", true)]
    [InlineData("mailto:support@tintara.example", true)]
    [InlineData("file:///etc/passwd", false)]
    [InlineData("javascript:alert(1)", false)]
    [InlineData("/usr/bin/xterm", false)]
    [InlineData("", false)]
    public void Only_http_https_and_mailto_addresses_are_opened(string url, bool opened)
    {
        Log.Capture = new List<string>();
        Assert.Equal(opened, UrlOpener.Open(url));
        // The host's list is checked as well as the result, so an address that is refused but
        // still passed on would fail.
        Assert.Equal(opened ? 1 : 0, _host.OpenedUrls.Count);
        if (!opened) Assert.Contains(Log.Capture, l => l.Contains("Refused"));
    }

    [Fact]
    public void Haptic_pulses_are_counted_and_the_device_id_is_stable_in_the_data_folder()
    {
        Haptics.Pulse();
        Haptics.Pulse();
        Assert.Equal(2, Haptics.PulseCount);
        string id = DeviceInfo.DeviceId;
        Assert.Equal(32, id.Length);
        Assert.Equal(id, DeviceInfo.LoadOrCreate(_host.DataDir));
        // Stored text that is no proper id must not be accepted: the next load has to return
        // something other than "bad".
        File.WriteAllText(Path.Combine(_host.DataDir, "device-id"), "bad");
        Assert.NotEqual("bad", DeviceInfo.LoadOrCreate(_host.DataDir));
        Assert.False(string.IsNullOrEmpty(DeviceInfo.Model));
    }
}
