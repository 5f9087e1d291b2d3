using System.Globalization;
using Tintara.Data;
using Tintara.Economy.Store;
using Tintara.Platform;
using Tintara.Platform.Headless;
using Tintara.Platform.Storage;
using Tintara.Platform.Store;
using Tintara.Shell;

// Pays wheel wins and buys diamond packs through the sandbox store over and over, printing a line after each
// payout was confirmed, until it is killed. The reliability test kills it at random moments and checks that
// every confirmed payout is stored and none is paid twice.
if (args.Length < 4)
{
    Console.Error.WriteLine("usage: Tintara.PayoutSoak DATA_DIR STORE_DIR SEED_DIR ROUND");
    return 2;
}
string dataDir = args[0], storeDir = args[1], seedDir = args[2];
int round = int.Parse(args[3], CultureInfo.InvariantCulture);

using var host = new HeadlessHost();
Log.Enabled = false;
Globals.prefs = new JsonFileKeyValueStore(Path.Combine(dataDir, "prefs.json"));
DatabaseManager.Configure(dataDir, seedDir);
var db = DatabaseManager.instance;
db.UpgradeDB();
if (db.GetUserProfile() == null)
{
    var p = new UserProfile();
    p.populateDefaultValues();
    p.stars = 300;
    db.SaveUserProfile(p);
}
Globals.userProfile = db.GetUserProfile();
IAPManager.storeFactory = () => new SandboxStore(storeDir, SandboxOutcome.Approve) { Confirm = c => c.Answer(true) };
IAPManager.instance.InitializeIAP(); // delivers what an earlier run paid and did not grant
var pack = db.GetIAPProductById("jupiter2")!;
// the economy's calls behind AppManager, as the game installs them at start
Tintara.Shell.Features.FeatureHooks.purchases = Tintara.Economy.Store.StorePurchases.Instance;
Tintara.Shell.Features.FeatureHooks.dailyPayouts = Tintara.Economy.Payouts.DailyPayoutFlows.Instance;
var app = AppManager.instance;
DateTime baseDay = new(2030, 1, 1, 12, 0, 0, DateTimeKind.Local);
Console.WriteLine("ready");
Console.Out.Flush();
for (int i = 0; ; i++)
{
    DateTime day = baseDay.AddDays(round * 100000 + i);
    if (app.availWheelReward(7, day))
        Console.WriteLine("wheel " + day.ToString("yyyy-MM-dd", CultureInfo.InvariantCulture));
    Console.Out.Flush();
    app.buyProduct(pack, status =>
    {
        if (status == Constants.Success) Console.WriteLine("iap");
        Console.Out.Flush();
    });
}
