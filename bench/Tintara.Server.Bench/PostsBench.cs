/*
 * Hosts the server inside the benchmark process and drives it over real HTTP, printing the rate of
 * accepted posts for two kinds of upload. The costly inputs are made before any clock starts:
 * solver results become ready JSON step strings, and each player uploads a profile to obtain the
 * key that its later posts must carry. Both measurements then run one after the other through the
 * same timed loop, sharing the HTTP client, the keys and the player numbering.
 */
using System.Diagnostics;
using System.Globalization;
using Microsoft.Extensions.Logging;
using Microsoft.Extensions.Logging.Abstractions;
using Tintara.Puzzle.Daily;
using Tintara.Puzzle.Solving;
using Tintara.Server;
using Tintara.Server.Checking;

/// <summary>
/// Checked posts per second over loopback: the server runs in this process on 127.0.0.1, <c>connections</c> clients
/// post for <c>seconds</c> each (bounded in time): level solutions (one level a post, each player's levels in order,
/// replayed on the shipped level) and daily results (the day's shortest solution, replayed on the day's board).
/// </summary>
public static class PostsBench
{
    public static async Task<int> RunAsync(string? postgres, string dataDir, int seconds, int connections, int players)
    {
        var o = new ServerOptions { RateLimit = 0, DataDir = dataDir, Postgres = postgres };
        o.HostArgs.Add("--urls");
        // Port 0 lets the system pick a free port, so the real address can be read only after the
        // server has started.
        o.HostArgs.Add("http://127.0.0.1:0");
        await using var app = ServerApp.Build(o, null, l => l.ClearProviders());
        await app.App.StartAsync();
        string url = app.Addresses.First().TrimEnd('/') + "/";
        var levels = LevelSet.Load(o.LevelsFile, NullLogger.Instance);
        const int solvedLevels = 60;
        var solver = new LevelSolver();
        // Indexed by level number, so slot 0 stays unused.
        var steps = new string[solvedLevels + 1];
        for (int l = 1; l <= solvedLevels; l++)
        {
            var r = solver.Solve(levels.Board(l)!, 3, 400_000);
            // Pours 0 to 4 and then 2 to 0 become [[0,0,4],[0,2,0]].
            steps[l] = "[" + string.Join(",", r.Pours.Select(p => "[0," + p.From + "," + p.To + "]")) + "]";
        }
        // Read once, in UTC, so that the board, its solution and the posted day agree even if
        // midnight passes during the run.
        var today = DateOnly.FromDateTime(TimeProvider.System.GetUtcNow().UtcDateTime);
        var daily = DailyChallenge.For(today);
        string dailySteps = "[" + string.Join(",", daily.Solution.Select(p => "[0," + p.From + "," + p.To + "]")) + "]";
        string day = today.ToString("yyyy-MM-dd", CultureInfo.InvariantCulture);

        using var http = new HttpClient(new SocketsHttpHandler { MaxConnectionsPerServer = connections }) { BaseAddress = new Uri(url) };
        // Success is judged by the start of the body, not by the HTTP status. The returned key is
        // the response header's, or the one passed in when the header is absent.
        async Task<(bool Ok, string? Key)> Post(string module, string op, string user, string data, string? key)
        {
            using var req = new HttpRequestMessage(HttpMethod.Post, module)
            {
                Content = new FormUrlEncodedContent(new Dictionary<string, string> { ["data"] = data, ["apiSubType"] = op, ["userId"] = user, ["country"] = "Brazil", ["appId"] = "tintara" }),
            };
            if (key != null) req.Headers.Add("X-Player-Key", key);
            using var res = await http.SendAsync(req);
            string body = await res.Content.ReadAsStringAsync();
            return (body.StartsWith("{\"status\":100", StringComparison.Ordinal), res.Headers.TryGetValues("X-Player-Key", out var k) ? k.First() : key);
        }
        var keys = new string[players];
        var next = new int[players];
        // Each task writes only its own slot of keys, so no lock is needed; one refused profile
        // ends the run.
        await Parallel.ForEachAsync(Enumerable.Range(0, players), new ParallelOptions { MaxDegreeOfParallelism = connections }, async (i, _) =>
        {
            string profile = "{\"userId\":\"post-" + i + "\",\"firstName\":\"P\",\"country\":\"Brazil\",\"maxScore\":\"0\",\"stars\":200,\"hideMe\":-100}";
            var (ok, key) = await Post("userProfileMgr", "SaveUserProfile", "post-" + i, profile, null);
            if (!ok || key == null) throw new InvalidOperationException("the profile upload was refused");
            keys[i] = key;
        });

        async Task Measure(string name, Func<int, Task<bool>> post)
        {
            long done = 0, refused = 0;
            var stop = Stopwatch.StartNew();
            var limit = TimeSpan.FromSeconds(seconds);
            await Task.WhenAll(Enumerable.Range(0, connections).Select(async w =>
            {
                // Workers stride through the players: with 32 connections, worker 1 posts for
                // players 1, 33, 65 and so on, wrapping at the player count.
                for (int i = w; stop.Elapsed < limit; i += connections)
                {
                    if (await post(i % players)) Interlocked.Increment(ref done); else Interlocked.Increment(ref refused);
                }
            }));
            // Posts begun before the limit still finish after it, so the rate divides by the time
            // really elapsed.
            double s = stop.Elapsed.TotalSeconds;
            Console.WriteLine($"{app.Database.Kind}, {name}: {done / s:F0} checked posts/s over {s:F1} s with {connections} connections ({done} taken, {refused} refused)");
        }

        await Measure("level solutions (one level a post)", async p =>
        {
            int level = Interlocked.Increment(ref next[p]);
            // Wraps to the solved levels: a player's 60th post is level 60 and the 61st is level 1
            // again.
            int l = (level - 1) % solvedLevels + 1;
            return (await Post("leaderBoardMgr", "SaveLevelSolutions", "post-" + p, "{\"solutions\":[{\"level\":" + l + ",\"steps\":" + steps[l] + "}]}", keys[p])).Ok;
        });
        int sec = 0;
        // The shared counter varies the posted seconds between 101 and 600: the first post sends
        // 599, the 499th 101, the 500th 600.
        await Measure("daily results", async p =>
            (await Post("leaderBoardMgr", "SaveDailyResult", "post-" + p, "{\"day\":\"" + day + "\",\"pours\":" + daily.Par + ",\"seconds\":" + (600 - Interlocked.Increment(ref sec) % 500) + ",\"steps\":" + dailySteps + "}", keys[p])).Ok);
        await app.App.StopAsync();
        return 0;
    }
}
