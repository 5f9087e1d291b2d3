/*
 * Writes configuration text to a temporary folder, loads it through GameConfig and checks the
 * resulting fields; a separate theory checks which addresses count as loopback. The unusable
 * inputs tried here give the built-in default and not an exception, be it for the whole text or
 * for one field.
 */
using Tintara.Shell;
using Tintara.Shell.Config;
using Xunit;

namespace Tintara.Tests.Shell.Startup;

public sealed class GameConfigTests : IDisposable
{
    private readonly string _dir = GameRun.NewFolder();

    public GameConfigTests() => Directory.CreateDirectory(_dir);
    public void Dispose() => GameRun.DeleteFolder(_dir);

    private GameConfig LoadWith(string? json, string? server = null)
    {
        // A null json leaves the folder empty, so only the defaults and the command line apply.
        if (json != null) File.WriteAllText(Path.Combine(_dir, GameConfig.FileName), json);
        return GameConfig.Load(_dir, server);
    }

    /// <summary>
    /// An accepted address comes back with a trailing slash even when it was given without one.
    /// </summary>
    [Theory]
    [InlineData(null, null, "")]                                                        // built-in: offline
    [InlineData("{\"serverUrl\":\"http://10.0.0.5:8080\"}", null, "http://10.0.0.5:8080/")]
    [InlineData("{\"serverUrl\":\"http://10.0.0.5:8080/\"}", "http://127.0.0.1:9000", "http://127.0.0.1:9000/")] // the command line wins
    [InlineData("{\"serverUrl\":\"file:///etc/passwd\"}", null, "")]                   // only http and https
    [InlineData("{\"serverUrl\": 12}", null, "")]                                       // wrong kind: default
    [InlineData("not json at all", null, "")]
    public void The_server_address_comes_from_the_file_then_the_command_line(string? json, string? server, string expected)
        => Assert.Equal(expected, LoadWith(json, server).serverUrl);

    [Fact]
    public void File_values_override_the_defaults_field_by_field()
    {
        // The text mixes a comment, a trailing comma, a blank id and an array where a string
        // belongs; storePageUrl falls back alone while its neighbours keep their file values.
        var cfg = LoadWith("{ // settings of this machine\n \"appId\": \"tintara\", \"supportEmail\": \"help@example.org\",\n"
                           + " \"developerIds\": [\"u-1\", \" \", \"fb-2\"], \"storePageUrl\": [1], }");
        Assert.Equal("help@example.org", cfg.supportEmail);
        Assert.Equal(new[] { "u-1", "fb-2" }, cfg.developerIds);
        Assert.Equal(new GameConfig().storePageUrl, cfg.storePageUrl);
        Assert.Equal("tintara", cfg.appId);
    }

    [Theory]
    [InlineData("http://127.0.0.1:5000/", true)]
    [InlineData("http://localhost:5000/", true)]
    [InlineData("http://[::1]:5000/", true)]
    [InlineData("http://192.168.1.9:5000/", false)]
    [InlineData(null, false)]
    public void A_server_on_a_loopback_address_counts_as_reachable(string? url, bool loopback)
        => Assert.Equal(loopback, Utillites.ServerIsLoopback(url));
}
