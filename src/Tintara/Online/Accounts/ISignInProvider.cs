using Tintara.Platform;

namespace Tintara.Online.Accounts;

/// <summary>A signed-in account: its id, the bearer token of the session and the name it shows.</summary>
public sealed record AccountSession(string AccountId, string Token, string DisplayName);

/// <summary>An account as a friend list names it.</summary>
/// <summary>An account as the account service names it. <paramref name="Asked"/>: a friend request that waits for the
/// other account to ask back (a friendship needs both).</summary>
public sealed record AccountRef(string AccountId, string DisplayName, bool Asked = false);

/// <summary>
/// The identity service the account flows sign in with: on phones a social login, on the desktop the game
/// server's account service. Callbacks arrive on the main thread.
/// </summary>
public interface ISignInProvider
{
    /// <summary>False when sign-in cannot work at all (no service configured).</summary>
    bool IsAvailable { get; }

    /// <summary>The active session, or null.</summary>
    AccountSession? Session { get; }

    /// <summary>Signs the player in (asking what the service needs); null when it failed or was cancelled.</summary>
    void LogIn(Action<AccountSession?> done);

    /// <summary>The name of the signed-in account as the service has it now; null on failure.</summary>
    void GetName(Action<string?> done);

    /// <summary>Ends the session (the service is told; the session is gone locally at once).</summary>
    void LogOut();

    /// <summary>The accounts the signed-in player follows; null on failure.</summary>
    void GetFriends(Action<List<AccountRef>?> done);

    /// <summary>Adds the account named <paramref name="name"/> to the friends; the added account, or null.</summary>
    void AddFriend(string name, Action<AccountRef?> done);
}

/// <summary>Where the game finds its sign-in provider (the desktop's server account service unless a test sets one).</summary>
public static class SignIn
{
    private static ISignInProvider? s_provider;

    static SignIn() => EngineStatics.Register(() => s_provider = null);

    public static ISignInProvider Provider
    {
        get => s_provider ??= new ServerAccountProvider();
        set => s_provider = value;
    }

    /// <summary>Makes the request layer see the provider's session as the game's linked-account session.</summary>
    public static void Install()
        => FacebookSession.Current = () => Provider.Session is { } s ? new FacebookSessionInfo(s.Token, s.AccountId) : null;
}
