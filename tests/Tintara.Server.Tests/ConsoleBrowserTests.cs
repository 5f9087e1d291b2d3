using System.Runtime.InteropServices;
using PuppeteerSharp;
using Tintara.Data;
using Tintara.Online;
using Tintara.Server.Storage;
using Xunit;

namespace Tintara.Server.Tests;

/// <summary>Debian's Chromium (package "chromium", installed by .ci/run), driven headless; nothing downloads a browser.</summary>
public static class Chromium
{
    public const string ExecutablePath = "/usr/bin/chromium";

    /// <summary>Where the console tests leave their screenshots: TINTARA_CONSOLE_SCREENSHOTS (the README's pictures
    /// are made with it), else a temporary folder.</summary>
    public static string ScreenshotFolder { get; } = Environment.GetEnvironmentVariable("TINTARA_CONSOLE_SCREENSHOTS") is { Length: > 0 } d
        ? Directory.CreateDirectory(d).FullName
        : Directory.CreateDirectory(Path.Combine(Path.GetTempPath(), "tintara-console-shots-" + Environment.ProcessId)).FullName;

    [DllImport("libc", EntryPoint = "geteuid")]
    private static extern uint GetEffectiveUserId();

    public static async Task<IBrowser> LaunchAsync(string profile)
    {
        var args = new List<string> { "--headless", "--disable-gpu", "--no-first-run", "--disable-background-networking", "--disable-component-update", "--disable-sync" };
        // the browser's sandbox refuses to run as root; a root CI runs it without
        if (OperatingSystem.IsLinux() && GetEffectiveUserId() == 0) args.Add("--no-sandbox");
        return await Puppeteer.LaunchAsync(new LaunchOptions
        {
            ExecutablePath = ExecutablePath, Headless = true, UserDataDir = profile, Args = args.ToArray(), Timeout = 60_000,
            DefaultViewport = new ViewPortOptions { Width = 1180, Height = 820 },
        });
    }
}

/// <summary>The console in a real browser: an operator added from the command line signs in, finds a player, takes
/// the player off the boards the game reads, changes a configuration row that the game's own fetch then brings,
/// and a change without the session or without its request token is refused.</summary>
public abstract class ConsoleBrowserTests : ConsoleTestBase
{
    [SkippableFact]
    public async Task An_operator_runs_the_game_from_the_console_in_a_browser()
    {
        Skip.IfNot(File.Exists(Chromium.ExecutablePath), "Debian's chromium is not installed (.ci/run installs it)");
        var (s, _, _, _) = await ConsoleAsync();
        var raw = Raw(s);
        var players = new[] { ("p-mallory", 480, "Mallory", "Brazil"), ("p-ann", 212, "Ann", "Portugal"), ("p-bob", 97, "Bob", "Brazil"), ("p-cy", 40, "Cy", "Chile") };
        var keys = new Dictionary<string, string>();
        foreach (var (id, level, name, country) in players)
        {
            var a = await raw.CallAsync("userProfileMgr", "SaveUserProfile", id, RawClient.Profile(id, level, country, name: name), null, country);
            Assert.Equal(100, a.Status);
            keys[id] = a.PlayerKey!;
            // on the boards at that level without replaying hundreds of levels here (the replay has tests of its own)
            await s.PlaceOnBoardsAsync(id, level);
        }
        Assert.Equal(100, (await raw.CallAsync("analyticsMgr", "saveUserSession", "p-mallory", "{\"time\":20,\"sDt\":\"10:00:00\",\"eDt\":\"10:00:20\"}", keys["p-mallory"])).Status);
        Assert.Equal(100, (await raw.CallAsync("IAPMgr", "SaveUserIAP", "p-mallory", "{\"productId\":\"jupiter3\"}", keys["p-mallory"])).Status);
        Assert.Equal(new[] { "p-mallory", "p-ann", "p-bob", "p-cy" }, await raw.BoardIdsAsync("p-ann", 10));
        // a write without the player's key, refused (it shows on the health page)
        Assert.Equal(403, (await raw.UploadAsync("p-ann", 900, null)).HttpStatus);

        // the game, fetching its configuration before the change
        var game = Game(s);
        Assert.IsType<QuabResponse>(game.Send(RequestCodes.GetConfigs, RequestPayloads.GetConfigs(FeaturesService.FeaturesConfigFetchSince(), false)).Result);
        Assert.Equal("50", DatabaseManager.instance.GetFeaturesConfig(0)!.tag1);

        string profile = Path.Combine(Path.GetTempPath(), "tintara-chromium-" + Guid.NewGuid().ToString("N"));
        try
        {
            await using var browser = await Chromium.LaunchAsync(profile);
            await using var page = await browser.NewPageAsync();
            string Url(string path) => s.BaseUrl.TrimEnd('/') + path;
            async Task Shot(string name) => await page.ScreenshotAsync(Path.Combine(Chromium.ScreenshotFolder, "console-" + name + ".png"), new ScreenshotOptions { FullPage = true });
            async Task Submit(string button)
            {
                await Task.WhenAll(page.WaitForNavigationAsync(), page.ClickAsync(button));
            }
            async Task<string> Text() => await page.EvaluateExpressionAsync<string>("document.querySelector('main').innerText");

            // signing in: the console sends a browser without a session to the sign-in page
            await page.GoToAsync(Url("/console/players"));
            Assert.EndsWith("/console/login", page.Url);
            await page.TypeAsync("#name", "Ada");
            await page.TypeAsync("#password", ConsoleClient.Password);
            await Shot("sign-in");
            await Submit("main button[type=submit]");
            Assert.True(page.Url.EndsWith("/console"), page.Url + ": " + await Text() + string.Join("\n", s.Log.TakeLast(5)));
            Assert.Contains("Requests by operation", await Text());
            Assert.Contains("userProfileMgr/SaveUserProfile", await Text());
            Assert.Contains("the player key is missing", await Text());
            await Shot("health");

            // finding a player by name and opening the profile
            await page.GoToAsync(Url("/console/players"));
            await page.TypeAsync("#q", "mall");
            await Submit("main button[type=submit]");
            Assert.Contains("p-mallory", await Text());
            await Shot("players");
            await Submit("a[href='/console/players/p-mallory']");
            Assert.Contains("jupiter3", await Text());
            Assert.Contains("highest completed level", await Text());

            // taking the player off the boards, with a reason: gone from the board the game reads
            await page.TypeAsync("#hide-reason", "level 480 in two minutes");
            await Submit("button.danger");
            Assert.Contains("The player is off the boards.", await Text());
            Assert.Contains("held off the boards", await Text());
            await Shot("player");
            Assert.Equal(new[] { "p-ann", "p-bob", "p-cy" }, await raw.BoardIdsAsync("p-ann", 10));
            Assert.Null(await raw.RankAsync("p-mallory", 10));

            // the board in the console marks the player
            await page.GoToAsync(Url("/console/boards?kind=global"));
            Assert.Contains("held off the boards", await Text());
            await Shot("boards");

            // a configuration row changed: the game's own fetch brings just that row, with the new value
            s.Time.Advance(TimeSpan.FromMinutes(1));
            await page.GoToAsync(Url("/console/config"));
            await Shot("config");
            await page.GoToAsync(Url("/console/config/0"));
            await page.EvaluateExpressionAsync("document.querySelector('#f-tag1').value = ''");
            await page.TypeAsync("#f-tag1", "35");
            await Submit("main button[type=submit]");
            Assert.Contains("Saved", await Text());
            await Shot("config-row");
            var fetched = game.Send(RequestCodes.GetConfigs, RequestPayloads.GetConfigs(FeaturesService.FeaturesConfigFetchSince(), false));
            Assert.Equal(new[] { -1, 0 }, ((QuabResponse)fetched.Result!).DataJson().EnumerateArray().Select(r => r.GetProperty("type").GetInt32()));
            Assert.Equal("35", DatabaseManager.instance.GetFeaturesConfig(0)!.tag1);

            await page.GoToAsync(Url("/console/products"));
            await Shot("products");
            await page.GoToAsync(Url("/console/audit"));
            string audit = await Text();
            Assert.Contains("hid player", audit);
            Assert.Contains("level 480 in two minutes", audit);
            Assert.Contains("tag1: 50 → 35", audit);
            await Shot("audit");

            // a change the page did not make: refused without the request token, even with the session
            await using var forger = await browser.NewPageAsync();
            await forger.SetBypassCSPAsync(true); // the console's pages run no script; the refusal is the server's
            await forger.GoToAsync(Url("/console/audit"));
            const string Post = "async path => (await fetch(path, { method: 'POST', headers: { 'Content-Type': 'application/x-www-form-urlencoded' }, body: 'reason=forged' })).status";
            Assert.Equal(403, await forger.EvaluateFunctionAsync<int>(Post, "/console/players/p-ann/hide"));
            // and without the session: a browser profile of its own has no cookie of the console
            await using var stranger = await browser.CreateBrowserContextAsync();
            await using var outside = await stranger.NewPageAsync();
            await outside.SetBypassCSPAsync(true);
            await outside.GoToAsync(Url("/console/players/p-ann"));
            Assert.EndsWith("/console/login", outside.Url);
            Assert.Equal(401, await outside.EvaluateFunctionAsync<int>(Post, "/console/players/p-ann/hide"));
            Assert.Equal(401, await outside.EvaluateFunctionAsync<int>("async () => (await fetch('/console/api/players?q=ann')).status"));
            Assert.Equal(new[] { "p-ann", "p-bob", "p-cy" }, await raw.BoardIdsAsync("p-ann", 10));

            // signing out: the console is closed to this browser again
            await page.BringToFrontAsync();
            await Submit("header button");
            Assert.EndsWith("/console/login", page.Url);
            await page.GoToAsync(Url("/console"));
            Assert.EndsWith("/console/login", page.Url);
        }
        finally
        {
            try { Directory.Delete(profile, recursive: true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
        }
    }
}

public sealed class ConsoleBrowserTestsOnSqlite : ConsoleBrowserTests { protected override StoreKind Kind => StoreKind.Sqlite; }
public sealed class ConsoleBrowserTestsOnPostgres : ConsoleBrowserTests { protected override StoreKind Kind => StoreKind.Postgres; }
