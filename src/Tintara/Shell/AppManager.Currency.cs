using Tintara.Data;

namespace Tintara.Shell;

public sealed partial class AppManager
{
    /// <summary>The diamond balance of the current profile (0 before start-up has loaded one).</summary>
    public int getCurrency() => Globals.userProfile?.stars ?? 0;

    /// <summary>Adds <paramref name="qty"/> diamonds (negative to take) and saves the profile (throttled upload).</summary>
    public void giveCurrency(int qty)
    {
        var p = Globals.userProfile ?? DatabaseManager.instance.GetUserProfile();
        if (p == null) return;
        p.stars = StoredNumbers.AddDiamonds(p.stars, qty);
        updateUserProfile(p, false);
    }
}
