using Tintara.Platform;

namespace Tintara.Online.Leaderboards;

/// <summary>What became of a friend asked for by name: no such account, added, or asked (the request waits for the
/// other side).</summary>
public enum FriendOutcome { NotFound, Added, Asked }

/// <summary>How the friends board adds a friend by account name. The boards know no account: the online feature
/// installs the sign-in provider's call here at start (<c>OnlineScreens.Register</c>). Until then no friend can be
/// added (the board says the name was not found).</summary>
public static class LeaderBoardFriends
{
    static LeaderBoardFriends() => EngineStatics.Register(() => Add = null);

    /// <summary>Adds the account of the given name to the friends (or asks it) and reports the outcome.</summary>
    public static Action<string, Action<FriendOutcome>>? Add { get; set; }
}
