using System.Diagnostics;
using BenchmarkDotNet.Attributes;
using Tintara.Online.Leaderboards;
using Tintara.Platform.Headless;
using Tintara.Platform.Hosting;
using Tintara.Platform.Rendering;
using Tintara.Shell;
using Tintara.Shell.Home;
using Tintara.Shell.Screens;

namespace Tintara.Bench;

/// <summary>
/// The leaderboard screen with a board of 100 players (every third with an account picture), headless: a board
/// reply is handed to the open screen as the server's would be, then the list is scrolled up and down. One
/// operation is one frame of update and draw-list building.
/// </summary>
[MemoryDiagnoser]
public class LeaderboardBenchmarks
{
    public const int Players = 100;

    private HeadlessHost _host = null!;
    private DrawList _list = null!;
    private LeaderBoardScreen _lb = null!;
    private float _dir = 1f;

    [GlobalSetup]
    public void Setup()
    {
        (_host, _lb) = Open();
        _list = new DrawList();
        Settle(_host, _lb);
        for (int i = 0; i < 600; i++) Frame();
    }

    [GlobalCleanup]
    public void Cleanup() => _host.Dispose();

    [Benchmark]
    public void ScrollFrame() => Frame();

    private void Frame()
    {
        var s = _lb.ui.list.scrolbar;
        if (s.ScrollOffset >= s.MaxOffset) _dir = -1f;
        else if (s.ScrollOffset <= 0f) _dir = 1f;
        s.ScrollOffset += 37f * _dir;
        _host.Step();
        _host.Game.BuildDrawList(_list);
    }

    /// <summary>The game on the home screen with the leaderboard open and the board of <see cref="Players"/> handed to it.</summary>
    public static (HeadlessHost, LeaderBoardScreen) Open()
    {
        var (host, lb) = OpenEmpty();
        Deliver(host, lb);
        return (host, lb);
    }

    /// <summary>The game on the home screen with the leaderboard open, its board not yet delivered.</summary>
    public static (HeadlessHost, LeaderBoardScreen) OpenEmpty()
    {
        var host = HeadlessHost.ForGame(TintaraGame.Create, new GameOptions { StartScene = "Title", AssetDir = BenchAssets.Find() });
        AppManager.instance.appStartUp(null);
        var p = Globals.userProfile!;
        p.firstName = "Bench Player";
        Tintara.Data.DatabaseManager.instance.SaveUserProfile(p);
        Tintara.Platform.SceneManager.LoadScene(HomeScene.Name);
        host.Step(3);
        ScreensManager.instance!.pushScreen(ScreenType.LeaderBoard, new LeaderboardData(LeaderBoardTypes.GLOBAL, null));
        host.Step(2);
        // offline the first request fails at once; close its dialog and deliver a board the way a reply would
        ScreensManager.instance.popScreen(ScreenType.InfoDialog);
        var lb = ScreensManager.instance.getScreen(ScreenType.LeaderBoard)!.GetComponent<LeaderBoardScreen>()!;
        lb.loadLeaderboard(LeaderBoardTypes.GLOBAL);
        ScreensManager.instance.popScreen(ScreenType.InfoDialog);
        host.Step(60);
        return (host, lb);
    }

    /// <summary>Hands the board to the open screen the way the server's reply does, and steps that frame.</summary>
    public static void Deliver(HeadlessHost host, LeaderBoardScreen lb)
    {
        lb.waitingForResponse = true;
        lb.getLeaderboardCallback(100, Rows(Globals.userProfile!.userId));
    }

    public static List<LeaderBoard> Rows(string me)
    {
        string[] countries = { "Germany", "India", "Brazil", "Japan", "Narnia", "United States" };
        var rows = new List<LeaderBoard>();
        for (int i = 0; i < Players; i++)
            rows.Add(new LeaderBoard
            {
                userId = i == 41 ? me : "p" + i, firstName = "Player " + i, facebookId = i % 3 == 0 ? "acc" + i : null,
                score = (10_000 - i * 7).ToString(System.Globalization.CultureInfo.InvariantCulture), rank = i + 1,
                country = countries[i % countries.Length],
            });
        return rows;
    }

    /// <summary>Steps until every row is filled and every picture has arrived.</summary>
    public static void Settle(HeadlessHost host, LeaderBoardScreen lb)
    {
        var sw = Stopwatch.StartNew();
        while ((lb.ui.list.FilledCount < Players || host.Engine.MainThread.Pending > 0) && sw.Elapsed.TotalSeconds < 20)
        {
            host.Step();
            Thread.Sleep(1);
        }
        Thread.Sleep(200);
        host.Step(5);
    }
}

/// <summary>
/// <c>dotnet run -c Release --project bench/Tintara.Bench -- leaderboard-probe</c>: the slowest frame of update and
/// draw-list building while the board of 100 opens (its first rows, the bursts, the pictures arriving) and while it
/// is scrolled, and the managed bytes a scrolling frame allocates on the main thread once the rows are filled.
/// </summary>
public static class LeaderboardProbe
{
    public static int Run()
    {
        var list = new DrawList();
        double worstOpen = 0, worstScroll = 0;
        // what the rest of the game allocates meanwhile (per-second jobs of other parts), for comparison
        {
            var (host, _) = LeaderboardBenchmarks.OpenEmpty();
            ScreensManager.instance!.popScreen(ScreenType.LeaderBoard);
            host.Step(120);
            long b0 = GC.GetAllocatedBytesForCurrentThread();
            for (int i = 0; i < 2000; i++) { host.Step(); host.Game.BuildDrawList(list); }
            Console.WriteLine($"home screen alone, 2000 frames: {GC.GetAllocatedBytesForCurrentThread() - b0} bytes allocated on the main thread");
            host.Dispose();
        }
        long allocated = 0;
        int slowFrames = 0, slowWithGc = 0;
        var slowAt = new List<string>();
        const int scrollFrames = 2000;
        var scrollTimes = new double[scrollFrames];
        var openTimes = new List<double>();
        for (int round = 0; round < 3; round++)
        {
            if (round == 1) worstOpen = 0; // the first round warms the code up
            var (host, lb) = LeaderboardBenchmarks.OpenEmpty();
            var frame = Stopwatch.StartNew();
            LeaderboardBenchmarks.Deliver(host, lb);
            double delivered = frame.Elapsed.TotalMilliseconds;
            host.Step();
            double stepped = frame.Elapsed.TotalMilliseconds;
            host.Game.BuildDrawList(list);
            double opening = frame.Elapsed.TotalMilliseconds;
            Console.WriteLine($"round {round + 1}: receiving the board {delivered:0.000} ms, the frame's update {stepped - delivered:0.000} ms, its draw list {opening - stepped:0.000} ms");
            var until = Stopwatch.StartNew();
            while (lb.ui.list.FilledCount < LeaderboardBenchmarks.Players || until.Elapsed.TotalSeconds < 1.5)
            {
                frame.Restart();
                host.Step();
                host.Game.BuildDrawList(list);
                worstOpen = Math.Max(worstOpen, frame.Elapsed.TotalMilliseconds);
                if (round > 0) openTimes.Add(frame.Elapsed.TotalMilliseconds);
                Thread.Sleep(1);
            }
            LeaderboardBenchmarks.Settle(host, lb);
            var s = lb.ui.list.scrolbar;
            float dir = 1f;
            for (int i = 0; i < 300; i++) { s.ScrollOffset += 37f; host.Step(); host.Game.BuildDrawList(list); }
            long before = GC.GetAllocatedBytesForCurrentThread();
            for (int i = 0; i < scrollFrames; i++)
            {
                if (s.ScrollOffset >= s.MaxOffset) dir = -1f;
                else if (s.ScrollOffset <= 0f) dir = 1f;
                s.ScrollOffset += 37f * dir;
                int gcs = GC.CollectionCount(0);
                frame.Restart();
                host.Step();
                host.Game.BuildDrawList(list);
                double ms = frame.Elapsed.TotalMilliseconds;
                worstScroll = Math.Max(worstScroll, ms);
                scrollTimes[i] = ms;
                if (ms > 2.0)
                {
                    slowFrames++;
                    slowAt.Add($"round {round + 1} frame {i}: {ms:0.00} ms");
                    if (GC.CollectionCount(0) != gcs) slowWithGc++;
                }
            }
            allocated = GC.GetAllocatedBytesForCurrentThread() - before;
            host.Dispose();
            Console.WriteLine($"round {round + 1}: the frame that receives the board and fills its first 20 rows: {opening:0.000} ms (round 1 includes JIT)");
        }
        Console.WriteLine($"slowest frame while the board of {LeaderboardBenchmarks.Players} opens (rows, bursts, pictures): {worstOpen:0.000} ms");
        Console.WriteLine($"slowest frame while scrolling: {worstScroll:0.000} ms");
        Console.WriteLine($"scrolling frames over 2 ms (3 rounds of {scrollFrames}): {slowFrames}, of which {slowWithGc} with a garbage collection (of other threads' allocations) inside; "
                          + $"the machine's load average at the end: {LoadAverage()}");
        foreach (var at in slowAt) Console.WriteLine("  slow: " + at);
        Array.Sort(scrollTimes);
        openTimes.Sort();
        Console.WriteLine($"scrolling frames (last round): median {scrollTimes[scrollFrames / 2]:0.000} ms, 99th percentile {scrollTimes[scrollFrames * 99 / 100]:0.000} ms");
        if (openTimes.Count > 0)
            Console.WriteLine($"opening frames (rounds 2-3): median {openTimes[openTimes.Count / 2]:0.000} ms, 99th percentile {openTimes[openTimes.Count * 99 / 100]:0.000} ms");
        Console.WriteLine($"allocated on the main thread over {scrollFrames} scrolling frames: {allocated} bytes");
        return 0;
    }

    private static string LoadAverage()
    {
        try { return File.ReadAllText("/proc/loadavg").Split(' ')[0] + " on " + Environment.ProcessorCount + " cores"; }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return "unknown"; }
    }
}
