using Tintara.Data;
using Tintara.Platform;
using Tintara.Shell;

namespace Tintara.Puzzle.Screens;

/// <summary>What the game screen needs when it is opened straight away (the command line's --scene Game,
/// tests) rather than after the splash: the stored settings and the player's profile.</summary>
public static class PlaySetup
{
    public static void ensureProfile()
    {
        if (Globals.userProfile != null) return;
        try
        {
            Utillites.loadSettings();
            AppManager.instance.setupUserProfile();
        }
        catch (Exception e)
        {
            Log.Exception(e, "loading the profile for the game screen");
        }
        if (Globals.userProfile != null) return;
        var guest = new UserProfile();
        guest.populateDefaultValues();
        Globals.userProfile = guest; // kept in memory only: the database could not be read
    }
}
