using System.Diagnostics;
using System.Text;
using SQLite;
using Tintara.Desktop;
using Tintara.Desktop.Hosting;
using Xunit;

namespace Tintara.Tests.Desktop;

/// <summary>
/// The real game as separate processes on one data folder: a second game stays out of the first one's data, and
/// the ways a player or the system ends a game (SIGTERM, SIGINT; the window's close button takes the same way
/// out of the frame loop) leave every commit of the session in the main database file.
/// </summary>
public sealed class GameProcessTests : IDisposable
{
    private static readonly TimeSpan Patience = TimeSpan.FromSeconds(40);
    private readonly string _data = Path.Combine(Path.GetTempPath(), "tintara-proc-" + Guid.NewGuid().ToString("N"));
    private readonly List<Game> _games = new();

    private sealed class Game
    {
        public readonly Process Process;
        private readonly StringBuilder _output = new();

        public Game(string dataDir)
        {
            var psi = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
            psi.ArgumentList.Add(typeof(CommandLine).Assembly.Location);
            foreach (var a in new[] { "--data-dir", dataDir, "--log", "--mute" }) psi.ArgumentList.Add(a);
            Process = new Process { StartInfo = psi };
            Process.OutputDataReceived += (_, e) => { lock (_output) _output.AppendLine(e.Data); };
            Process.ErrorDataReceived += (_, e) => { lock (_output) _output.AppendLine(e.Data); };
            Process.Start();
            Process.BeginOutputReadLine();
            Process.BeginErrorReadLine();
        }

        public string Output { get { lock (_output) return _output.ToString(); } }

        public void WaitForHome()
        {
            var clock = Stopwatch.StartNew();
            while (!Output.Contains("startup: home interactive"))
            {
                if (Process.HasExited)
                {
                    Skip.If(Output.Contains("could not open a window") || Output.Contains("no display found"), "the window could not open: " + Output.Trim());
                    Assert.Fail("the game ended before its home screen:\n" + Output);
                }
                Assert.True(clock.Elapsed < Patience, "no home screen in the game's log:\n" + Output);
                Thread.Sleep(100);
            }
        }

        public void Signal(string name)
        {
            using var kill = Process.Start(new ProcessStartInfo("kill") { ArgumentList = { "-s", name, Process.Id.ToString(System.Globalization.CultureInfo.InvariantCulture) }, UseShellExecute = false })!;
            kill.WaitForExit();
            Assert.Equal(0, kill.ExitCode);
        }

        public int WaitForExit()
        {
            bool ended = Process.WaitForExit((int)Patience.TotalMilliseconds);
            if (!ended) Process.Kill(entireProcessTree: true);
            Assert.True(ended, "the game did not end:\n" + Output);
            Process.WaitForExit();
            return Process.ExitCode;
        }
    }

    private Game Start()
    {
        string? noDisplay = WindowRun.NoDisplayReason();
        Skip.If(noDisplay != null, noDisplay);
        var g = new Game(_data);
        _games.Add(g);
        return g;
    }

    // name, length and last write of every file of the data folder
    private string[] Snapshot() => Directory.GetFiles(_data, "*", SearchOption.AllDirectories)
        .Select(f => new FileInfo(f)).Select(f => f.FullName + " " + f.Length + " " + f.LastWriteTimeUtc.Ticks).OrderBy(s => s, StringComparer.Ordinal).ToArray();

    [SkippableFact]
    public void A_second_game_on_the_same_data_folder_says_the_first_is_running_and_writes_nothing()
    {
        var first = Start();
        first.WaitForHome();
        first.Signal("STOP"); // the first game holds still, so every change to the folder would be the second's
        try
        {
            var before = Snapshot();
            var second = Start();
            int code = second.WaitForExit();
            Assert.Equal(DesktopHost.ExitAlreadyRunning, code);
            Assert.Contains("already running with the data folder", second.Output);
            Assert.Equal(before, Snapshot());
        }
        finally { first.Signal("CONT"); }
        first.Signal("TERM");
        Assert.Equal(0, first.WaitForExit());
        // once the first has ended, the folder is free again
        var third = Start();
        third.WaitForHome();
        third.Signal("TERM");
        Assert.Equal(0, third.WaitForExit());
    }

    /// <summary>Whether this process ignores the signal (the SigIgn mask of /proc/self/status), which the game it
    /// starts inherits.</summary>
    private static bool IgnoredHere(string signal)
    {
        int number = signal switch { "INT" => 2, "TERM" => 15, _ => 0 };
        string? line = File.Exists("/proc/self/status") ? File.ReadLines("/proc/self/status").FirstOrDefault(l => l.StartsWith("SigIgn:", StringComparison.Ordinal)) : null;
        if (number == 0 || line == null) return false;
        ulong mask = Convert.ToUInt64(line["SigIgn:".Length..].Trim(), 16);
        return (mask & (1UL << (number - 1))) != 0;
    }

    [SkippableTheory]
    [InlineData("TERM")]
    [InlineData("INT")]
    public void A_quit_signal_closes_the_game_with_every_commit_in_the_database_file(string signal)
    {
        // a signal ignored by whoever started the tests (a shell's background job ignores SIGINT) stays ignored in
        // the game it starts, as it does for any program: there is nothing of the game's to test then
        Skip.If(IgnoredHere(signal), "SIG" + signal + " is ignored by the process that runs the tests");
        var game = Start();
        game.WaitForHome();
        game.Signal(signal);
        int code = game.WaitForExit();

        // the main file alone holds the session: a write-ahead log lost (or deleted) afterwards costs nothing
        string live = Path.Combine(_data, "db.sqlite");
        foreach (string side in new[] { "-wal", "-shm" })
            if (File.Exists(live + side)) File.Delete(live + side);
        using var db = new SQLiteConnection(live, SQLiteOpenFlags.ReadOnly);
        Assert.Equal("ok", db.ExecuteScalar<string>("PRAGMA quick_check"));
        Assert.Equal(1, db.ExecuteScalar<int>("SELECT count(*) FROM UserProfile"));
        Assert.Equal(0, code); // a close, not a stop in the middle of a frame
    }

    public void Dispose()
    {
        foreach (var g in _games)
        {
            try { if (!g.Process.HasExited) { g.Signal("CONT"); g.Process.Kill(entireProcessTree: true); g.Process.WaitForExit(); } }
            catch (Exception e) when (e is InvalidOperationException or System.ComponentModel.Win32Exception) { }
            g.Process.Dispose();
        }
        try { if (Directory.Exists(_data)) Directory.Delete(_data, true); }
        catch (IOException) { }
    }
}
