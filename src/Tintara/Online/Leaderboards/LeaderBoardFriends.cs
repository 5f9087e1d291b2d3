using Tintara.Platform;

namespace Tintara.Online.Leaderboards;

/// <summary>How the friends board adds a friend by account name. The boards know no account: the online feature
/// installs the sign-in provider's call here at start (<c>OnlineScreens.Register</c>). Until then no friend can be
/// added (the board says the name was not found).</summary>
public static class LeaderBoardFriends
{
    static LeaderBoardFriends() => EngineStatics.Register(() => Add = null);

    /// <summary>Adds the account of the given name to the friends and reports whether it was found.</summary>
    public static Action<string, Action<bool>>? Add { get; set; }
}
