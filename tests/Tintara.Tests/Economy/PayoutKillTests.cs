/*
 * Kills a helper process while it is paying out and checks that nothing it had confirmed is lost
 * or paid twice. Six rounds run the helper on the same data and store folders, and the test
 * collects the payouts it reports on standard output. Afterwards the test opens those folders
 * itself, as the next start of the game would, and compares ledger, balance and store receipts.
 */
using System.Diagnostics;
using Tintara.Content;
using Tintara.Data;
using Tintara.Economy.Payouts;
using Tintara.Economy.Store;
using Tintara.Platform.Headless;
using Tintara.Platform.Storage;
using Tintara.Platform.Store;
using Tintara.Shell;
using Xunit;

namespace Tintara.Tests.Economy;

public sealed class PayoutKillTests : IDisposable
{
    private readonly string _root = Path.Combine(Path.GetTempPath(), "tintara-payout-kill-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        // The database is shut down before its folder is deleted, since open files can block the
        // deletion.
        DatabaseManager.Shutdown();
        try { Directory.Delete(_root, true); }
        catch (IOException) { }
    }

    [Fact]
    public void Payouts_confirmed_before_a_kill_are_stored_once_and_paid_purchases_are_granted_at_the_next_start()
    {
        string data = Path.Combine(_root, "data"), store = Path.Combine(_root, "store"), seed = Path.Combine(_root, "seed"), tmp = Path.Combine(_root, "tmp");
        Directory.CreateDirectory(data);
        Directory.CreateDirectory(tmp);
        var levels = Enumerable.Range(1, 3)
            .Select(n => new GameLevel { levelNo = n, levelDef = "[[1,1,2,2],[2,2,1,1],[]]", comments = "4", updatedAt = SeedConfig.FixedDate }).ToList();
        SeedDatabaseBuilder.Build(Path.Combine(seed, Constants.DatabaseName), levels);
        string helper = Path.Combine(AppContext.BaseDirectory, "Tintara.PayoutSoak.dll");
        Assert.True(File.Exists(helper), helper);
        string dotnet = Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") is { Length: > 0 } h ? h : "dotnet";

        var wheels = new List<string>();
        int purchases = 0;
        // A fixed seed gives the same sequence of stopping points, from 5 to 44 confirmed payouts,
        // on every run.
        var random = new Random(5);
        for (int round = 0; round < 6; round++)
        {
            var psi = new ProcessStartInfo(dotnet) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
            foreach (var a in new[] { helper, data, store, seed, round.ToString() }) psi.ArgumentList.Add(a);
            // Temporary files that a killed helper leaves behind land under the test's root and go
            // with it.
            psi.Environment["TMPDIR"] = tmp;
            using var child = Process.Start(psi)!;
            int lines = 0, stopAt = 5 + random.Next(40);
            string? line;
            // The count is checked before reading, so the loop never waits for another line once
            // it has enough. A null line means that the helper closed its output early.
            while (lines < stopAt && (line = child.StandardOutput.ReadLine()) != null)
            {
                // Drops the six characters of "wheel " and keeps the day, which is matched against
                // the grant key "wheel:" plus day below.
                if (line.StartsWith("wheel ", StringComparison.Ordinal)) { wheels.Add(line[6..]); lines++; }
                else if (line == "iap") { purchases++; lines++; }
            }
            bool reached = lines >= stopAt;
            child.Kill(entireProcessTree: true);
            // The helper must be gone before the next round, or the final checks, open the same
            // files.
            child.WaitForExit();
            if (!reached) Assert.Fail("helper stopped early: " + child.StandardError.ReadToEnd());
        }

        // the helper paid both kinds between the kills; a run where one kind never succeeds proves nothing
        Assert.NotEmpty(wheels);
        Assert.True(purchases > 0, "no purchase was confirmed before the kills");

        // the next start of the game: the store delivers what was paid and not granted
        using var host = new HeadlessHost();
        // Preferences, data folder and store factory are in place before InitializeIAP, whose
        // deliveries are written to the profile and ledger opened here.
        Globals.prefs = new JsonFileKeyValueStore(Path.Combine(data, "prefs.json"));
        DatabaseManager.Configure(data, seed);
        var db = DatabaseManager.instance;
        db.UpgradeDB();
        Globals.userProfile = db.GetUserProfile();
        IAPManager.storeFactory = () => new SandboxStore(store, SandboxOutcome.Approve);
        IAPManager.instance.InitializeIAP();

        var wheelGrants = PayoutLedger.All("wheel");
        var iapGrants = PayoutLedger.All("iap");
        foreach (string day in wheels) Assert.Contains(wheelGrants, g => g.grantKey == "wheel:" + day);
        // More grants than confirmations are allowed: a kill can fall between a payout and its
        // line, or leave lines unread.
        Assert.True(iapGrants.Count >= purchases, $"{iapGrants.Count} grants, {purchases} confirmed");
        // every payout is in the profile exactly once
        Assert.Equal(300 + wheelGrants.Sum(g => g.qty) + iapGrants.Sum(g => g.qty), db.GetUserProfile()!.stars);
        Assert.All(iapGrants, g => Assert.Equal(500, g.qty));
        // every receipt of the store was granted, each by its own transaction
        var receipts = Directory.GetFiles(Path.Combine(store, SandboxStore.ReceiptFolder), "*.json")
            .Select(f => Path.GetFileNameWithoutExtension(f)).ToList();
        // Comparing the sorted lists in full catches a missing, an extra and a repeated grant
        // alike.
        Assert.Equal(receipts.OrderBy(r => r), iapGrants.Select(g => g.grantKey["iap:".Length..]).OrderBy(r => r));
        Assert.All(receipts, r => Assert.Contains("\"finished\"", File.ReadAllText(Path.Combine(store, SandboxStore.ReceiptFolder, r + ".json"))));
    }
}
