/*
 * Kills a helper process in the middle of its saving and checks that whatever it had reported is
 * in the database afterwards. The helper prints a numbered line for its progress; the test reads
 * up to a target number, kills the process, then opens the same data folder itself. Rounds share
 * that folder, so later ones start from a file that has already been through a kill. The test's
 * own database must be shut down before the next helper starts.
 */
using System.Diagnostics;
using Tintara.Data;
using Xunit;

namespace Tintara.Tests.Data;

public sealed class DurabilityTests : DataFixture
{
    [Fact]
    public void A_profile_save_reported_before_the_process_is_killed_is_on_disk()
    {
        WriteSeed();
        string helper = Path.Combine(AppContext.BaseDirectory, "Tintara.SaveSoak.dll");
        Assert.True(File.Exists(helper), helper);
        // An unset or empty variable falls back to the dotnet found on the search path.
        string dotnet = Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") is { Length: > 0 } h ? h : "dotnet";

        for (int round = 0; round < 3; round++)
        {
            var psi = new ProcessStartInfo(dotnet) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
            psi.ArgumentList.Add(helper);
            psi.ArgumentList.Add(DataDir);
            psi.ArgumentList.Add(SeedDir);
            using var child = Process.Start(psi)!;
            int lastReported = 0;
            // Targets are 40, 77 and 114, so the kills land after different amounts of work.
            int target = 40 + round * 37;
            string? line;
            // ReadLine gives null once the helper closes its output, so an early end leaves the
            // loop instead of hanging it.
            while ((line = child.StandardOutput.ReadLine()) != null)
            {
                // Cuts off the six characters of the prefix: "saved 41" gives 41.
                if (line.StartsWith("saved ", StringComparison.Ordinal)) lastReported = int.Parse(line[6..]);
                if (lastReported >= target) break;
            }
            bool reached = lastReported >= target;
            child.Kill(entireProcessTree: true);
            // Waiting until the process has ended ensures it no longer holds or writes the
            // database files when they are opened below.
            child.WaitForExit();
            if (!reached) Assert.Fail("helper stopped early: " + child.StandardError.ReadToEnd());

            // A fresh start opens the killed process's file (with its write-ahead log) and finds the save.
            var db = DatabaseManager.instance;
            db.UpgradeDB();
            Assert.Equal("ok", db.dbConn.ExecuteScalar<string>("PRAGMA integrity_check"));
            var stored = db.GetUserProfile();
            Assert.NotNull(stored);
            // The helper may save again between the last line read and the kill, so the stored
            // count can be ahead of the reported one but never behind.
            Assert.True(stored!.stars >= lastReported, $"stored {stored.stars}, reported {lastReported}");
            // Repeated kills and reopenings must leave exactly one profile row.
            Assert.Single(db.dbConn.Table<UserProfile>().ToList());
            DatabaseManager.Shutdown();
        }
    }

    /// <summary>
    /// Here one step touches the profile's level, its diamonds and a par mark, so a kill between
    /// those writes would show as numbers that disagree.
    /// </summary>
    [Fact]
    public void A_kill_while_a_level_is_stored_keeps_the_level_its_diamonds_and_its_par_mark_together()
    {
        WriteSeed();
        string helper = Path.Combine(AppContext.BaseDirectory, "Tintara.SaveSoak.dll");
        string dotnet = Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") is { Length: > 0 } h ? h : "dotnet";

        for (int round = 0; round < 6; round++)
        {
            var psi = new ProcessStartInfo(dotnet) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
            psi.ArgumentList.Add(helper);
            psi.ArgumentList.Add(DataDir);
            psi.ArgumentList.Add(SeedDir);
            psi.ArgumentList.Add("levels");
            using var child = Process.Start(psi)!;
            // Six rounds with targets 5, 12, 19, 26, 33 and 40.
            int reported = 0, target = 5 + round * 7;
            string? line;
            while ((line = child.StandardOutput.ReadLine()) != null)
            {
                if (line.StartsWith("completed ", StringComparison.Ordinal)) reported = int.Parse(line[10..]);
                if (reported >= target) break;
            }
            child.Kill(entireProcessTree: true);
            child.WaitForExit();
            if (reported < target) Assert.Fail("helper stopped early: " + child.StandardError.ReadToEnd());

            var db = DatabaseManager.instance;
            db.UpgradeDB();
            var stored = db.GetUserProfile()!;
            int level = StoredNumbers.Level(stored.maxScore);
            Assert.True(level >= reported, $"stored level {level}, reported {reported}");
            // The diamonds must match the stored level, not the reported one, because the helper
            // may have gone further: level 12 needs 200 + 20 * 12 = 440.
            Assert.Equal(200 + 20 * level, stored.stars);
            Assert.Equal(level, db.CountParMarks()); // each stored level has its mark, and no mark is ahead of its level
            DatabaseManager.Shutdown();
        }
    }
}
