using Tintara.Data;
using Tintara.Platform;
using Tintara.Shell;

// Saves the profile over and over, printing "saved N" after each committed save, until it is killed.
// The durability test kills it mid-run and checks that the last reported save is on disk.
// With "levels" it solves level after level the way the game screen stores one (the level and its
// diamonds, and its par mark: each level is solved in 3 pours against a par of 5), printing "completed N";
// the test checks that no kill ever kept a level without its diamonds or its mark.
if (args.Length < 2)
{
    Console.Error.WriteLine("usage: Tintara.SaveSoak DATA_DIR SEED_DIR [levels]");
    return 2;
}
Log.Enabled = false;
DatabaseManager.Configure(args[0], args[1]);
var db = DatabaseManager.instance;
db.UpgradeDB();
var profile = db.GetUserProfile();
if (profile == null)
{
    profile = new UserProfile();
    profile.populateDefaultValues();
    db.SaveUserProfile(profile);
}
else
{
    Globals.userProfile = profile;
}
Console.Out.Flush();
if (args.Length > 2 && args[2] == "levels")
{
    for (int level = StoredNumbers.Level(Globals.userProfile!.maxScore) + 1; ; level++)
    {
        if (!AppManager.instance.completeLevel(level, 20, pours: 3, par: 5)) return 1;
        Console.WriteLine("completed " + level);
        Console.Out.Flush();
    }
}
for (int i = 1; ; i++)
{
    var p = Globals.userProfile!;
    p.stars = i;
    p.maxScore = i.ToString().PadLeft(128, '0');
    db.SaveUserProfile(p);
    Console.WriteLine("saved " + i);
    Console.Out.Flush();
}
