/*
 * Plays two levels in the real program, from key presses sent through the X server to the progress
 * stored in the database. The nested Game class starts the process, collects its output and
 * removes the data folder at the end; Xdotool runs the external tool that finds the window and
 * sends keys. The test moves forward by waiting for log lines and analytics events, with fixed
 * pauses where animations run. It is skipped when there is no display or no xdotool.
 */
using System.Diagnostics;
using System.Text;
using SQLite;
using Tintara.Desktop;
using Xunit;

namespace Tintara.Tests.Desktop;

/// <summary>
/// A fresh install in the real window, played with the keyboard alone through the X server (xdotool), the way a
/// player types: each digit held for 0.15 s, the next one 0.6 s after it, a pause while a pour runs.
/// </summary>
public sealed class KeyboardPlayWindowTests
{
    /// <summary>
    /// The upper limit for each polling loop, after which the test fails with the output so far.
    /// </summary>
    private static readonly TimeSpan Patience = TimeSpan.FromSeconds(40);

    private sealed class Game : IDisposable
    {
        private readonly Process _process;
        /// <summary>
        /// The two output handlers run on other threads, so reads and writes of this buffer take
        /// the lock.
        /// </summary>
        private readonly StringBuilder _output = new();
        public readonly string DataDir = Path.Combine(Path.GetTempPath(), "tintara-keys-" + Guid.NewGuid().ToString("N"));
        private string _window = "";

        public Game()
        {
            var psi = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
            psi.ArgumentList.Add(typeof(CommandLine).Assembly.Location);
            foreach (var a in new[] { "--data-dir", DataDir, "--log", "--mute", "--window", "540x960", "--scene", "Game" }) psi.ArgumentList.Add(a);
            _process = new Process { StartInfo = psi };
            _process.OutputDataReceived += (_, e) => { lock (_output) _output.AppendLine(e.Data); };
            _process.ErrorDataReceived += (_, e) => { lock (_output) _output.AppendLine(e.Data); };
            _process.Start();
            // Reading can begin only after Start. It goes on for the whole run, which also keeps a
            // full pipe from blocking the game.
            _process.BeginOutputReadLine();
            _process.BeginErrorReadLine();
        }

        public string Output { get { lock (_output) return _output.ToString(); } }

        /// <summary>Waits until the game has written <paramref name="line"/> to its log.</summary>
        public void WaitFor(string line, Action? meanwhile = null)
        {
            var clock = Stopwatch.StartNew();
            while (!Output.Contains(line))
            {
                // A game that has ended can't write the line any more. If it ended because no
                // window could open, the machine is at fault and the test is skipped; any other
                // early exit is a failure.
                if (_process.HasExited)
                {
                    bool noWindow = Output.Contains("could not open a window") || Output.Contains("no display found");
                    Skip.If(noWindow, "the window could not open: " + Output.Trim());
                    Assert.Fail($"the game ended before '{line}':\n{Output}");
                }
                Assert.True(clock.Elapsed < Patience, $"no '{line}' in the game's log:\n{Output}");
                // Runs on each round until the line shows up, which lets a caller repeat a key
                // press that may come too early.
                meanwhile?.Invoke();
                Thread.Sleep(200);
            }
        }

        /// <summary>Waits until the game's analytics sink holds the event <paramref name="name"/>.</summary>
        public void WaitForEvent(string name)
        {
            string sink = Path.Combine(DataDir, Tintara.Analytics.GameAnalytics.FolderName, Tintara.Analytics.EventSink.FileName);
            // The closing quote is part of the search, so LevelComplete_1 isn't found inside
            // LevelComplete_10.
            string quoted = "\"event\":\"" + name + "\"";
            var clock = Stopwatch.StartNew();
            while (!(File.Exists(sink) && File.ReadAllText(sink).Contains(quoted, StringComparison.Ordinal)))
            {
                Assert.False(_process.HasExited, $"the game ended before the event '{name}':\n{Output}");
                Assert.True(clock.Elapsed < Patience, $"no event '{name}' in the game's analytics:\n{Output}");
                Thread.Sleep(200);
            }
        }

        public void FocusWindow()
        {
            // The --sync search waits until the process has a window. It prints one id per line,
            // and the first is used.
            _window = Xdotool("search", "--sync", "--pid", _process.Id.ToString()).Split('\n', StringSplitOptions.RemoveEmptyEntries)[0];
            Xdotool("windowfocus", "--sync", _window);
        }

        /// <summary>A key held for 0.15 s, then 0.45 s until the player's next key.</summary>
        public void Press(string key)
        {
            // No window is named here, so the key goes to whichever has the focus; FocusWindow has
            // to come first.
            Xdotool("keydown", key);
            Thread.Sleep(150);
            Xdotool("keyup", key);
            Thread.Sleep(450);
        }

        public string StoredMaxScore()
        {
            // Opened read-only and anew on each call, so it can't change the running game's data
            // and sees what was committed last. A null score becomes an empty string.
            using var db = new SQLiteConnection(Path.Combine(DataDir, "db.sqlite"), SQLiteOpenFlags.ReadOnly);
            return db.ExecuteScalar<string>("SELECT maxScore FROM UserProfile") ?? "";
        }

        public void Dispose()
        {
            // The process has to be gone before its data folder is deleted, since it may still
            // hold files there.
            try { if (!_process.HasExited) _process.Kill(entireProcessTree: true); _process.WaitForExit(10_000); }
            catch (InvalidOperationException) { }
            _process.Dispose();
            try { if (Directory.Exists(DataDir)) Directory.Delete(DataDir, true); } catch (IOException) { }
        }
    }

    public static string Xdotool(params string[] args)
    {
        var psi = new ProcessStartInfo("xdotool") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in args) psi.ArgumentList.Add(a);
        using var p = Process.Start(psi)!;
        string output = p.StandardOutput.ReadToEnd();
        Assert.True(p.WaitForExit(20_000), "xdotool " + string.Join(' ', args) + " did not end");
        Assert.True(p.ExitCode == 0, "xdotool " + string.Join(' ', args) + ": " + p.StandardError.ReadToEnd());
        return output;
    }

    /// <summary>
    /// Returns null when xdotool is found on the PATH and the reason for skipping otherwise. An
    /// unset PATH counts as empty.
    /// </summary>
    private static string? XdotoolMissing()
    {
        foreach (var dir in (Environment.GetEnvironmentVariable("PATH") ?? "").Split(Path.PathSeparator))
            if (dir.Length > 0 && File.Exists(Path.Combine(dir, "xdotool"))) return null;
        return "xdotool is not installed";
    }

    [SkippableFact]
    public void Levels_one_and_two_played_with_digits_at_a_players_pace_are_stored_as_completed()
    {
        Skip.If(WindowRun.NoDisplayReason() != null, WindowRun.NoDisplayReason());
        Skip.If(XdotoolMissing() != null, XdotoolMissing());
        using var game = new Game();
        game.WaitFor("previousLevel:0");             // level 1 is on the board
        game.FocusWindow();
        Thread.Sleep(1000);                          // the player takes it in

        game.Press("1");                             // pick up the left tube
        game.Press("2");                             // and pour it into the right one
        game.WaitFor("Level 1 solved");
        game.WaitForEvent("LevelComplete_1");
        Thread.Sleep(1500);                          // the completion screen comes up; Enter is its Next button
        // Enter may arrive before the completion screen accepts it, so it is pressed again on each
        // round until level 2 loads.
        game.WaitFor("previousLevel:1", () => { game.Press("Return"); Thread.Sleep(500); });
        Assert.Equal(1, Tintara.Puzzle.Board.GameCoreManager.parseLevelNumber(game.StoredMaxScore()));

        Thread.Sleep(300);
        game.Press("3");                             // level 2: the lesson's source, while its cut-out shrinks in
        game.Press("2");                             // the destination, while the new cut-out shrinks in
        Thread.Sleep(3000);                          // the pour runs
        game.Press("3");
        game.Press("1");
        game.WaitFor("Level 2 solved");
        // The log line can appear before the score reaches the database, so the stored value is
        // polled. If it never ends in 2, the loop stops after Patience and the check below fails.
        var clock = Stopwatch.StartNew();
        while (!game.StoredMaxScore().EndsWith("2") && clock.Elapsed < Patience) Thread.Sleep(200);
        Assert.Equal(2, Tintara.Puzzle.Board.GameCoreManager.parseLevelNumber(game.StoredMaxScore()));
    }
}
