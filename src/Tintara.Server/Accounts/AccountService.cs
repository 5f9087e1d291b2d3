using System.Data.Common;
using Dapper;
using Tintara.Server.Storage;

namespace Tintara.Server.Accounts;

/// <summary>
/// Dapper builds this from query rows by matching column names to the constructor parameters, so
/// the queries alias their columns to AccountId and DisplayName in this order.
/// </summary>
public sealed record Account(string AccountId, string DisplayName);

/// <summary>Outcome of a sign-in: the account and a new token, or why there is none.</summary>
public sealed record SignIn(Account? Account, string? Token, SignInError Error, TimeSpan RetryAfter = default);

/// <summary>
/// BadInput and NameTaken come from registration, WrongCredentials and Throttled from login.
/// RetryAfter is set only with Throttled.
/// </summary>
public enum SignInError { None, BadInput, NameTaken, WrongCredentials, Throttled }

/// <summary>Outcome of a friend request: none (no such account), asked (waits for the other side) or friends.</summary>
public enum FriendState { NoSuchAccount, Asked, Friends }

/// <summary>
/// Accounts of the desktop game: a name and a password. Passwords are stored as salted PBKDF2 hashes;
/// access tokens are random and stored hashed. Wrong passwords are counted per account and source address
/// (table login_attempts): the attempt is counted, and the lock checked, in one write before the password is
/// hashed, so parallel guesses cannot pass the lock; after <see cref="FreeFailures"/> attempts that did not
/// succeed the account refuses sign-ins from that address for a while, doubling from 1 s up to 5 minutes; a
/// correct sign-in clears that address's count. A stranger elsewhere therefore never locks the owner out.
/// Names are unique in their folded form (<see cref="NameFold"/>); a friendship needs both sides to ask.
/// </summary>
public sealed class AccountService(Database db, TimeProvider time)
{
    public const int MinName = 3, MaxName = 24, MinPassword = 8, MaxPassword = 256;
    public const int FreeFailures = 3;
    public static readonly TimeSpan TokenLifetime = TimeSpan.FromDays(90);
    public static readonly TimeSpan MaxLock = TimeSpan.FromMinutes(5);

    private long Now => time.GetUtcNow().ToUnixTimeMilliseconds();

    /// <summary>A name of 3 to 24 letters, digits, spaces, '_', '-' or '.', not starting or ending with a space.</summary>
    public static bool IsValidName(string? name)
        => name != null && name.Length is >= MinName and <= MaxName && name.Trim() == name
           && name.All(ch => char.IsLetterOrDigit(ch) || ch is ' ' or '_' or '-' or '.') && NameFold.Fold(name).Length > 0;

    public static bool IsValidPassword(string? password) => password != null && password.Length is >= MinPassword and <= MaxPassword;

    private static string NameKey(string name) => name.ToLowerInvariant();

    /// <summary>Gives accounts made before names were folded their folded name (a later look-alike of an older
    /// name keeps none and still signs in by its exact name).</summary>
    public void FoldOlderNames()
    {
        db.RunExclusive((c, tx) =>
        {
            var rows = c.Query<(string Id, string Name)>("SELECT account_id, display_name FROM accounts WHERE name_fold IS NULL ORDER BY created_at", transaction: tx).ToList();
            var taken = c.Query<string>("SELECT name_fold FROM accounts WHERE name_fold IS NOT NULL", transaction: tx).ToHashSet(StringComparer.Ordinal);
            foreach (var (id, name) in rows)
            {
                string fold = NameFold.Fold(name);
                if (!taken.Add(fold)) continue;
                c.Execute("UPDATE accounts SET name_fold = @fold WHERE account_id = @id", new { fold, id }, tx);
            }
        });
    }

    public async Task<SignIn> RegisterAsync(string? name, string? password)
    {
        if (!IsValidName(name) || !IsValidPassword(password)) return new SignIn(null, null, SignInError.BadInput);
        string hash = Secrets.HashPassword(password!);
        string id = Secrets.NewId(), token = Secrets.NewToken();
        long now = Now;
        bool created = await db.WriteAsync((c, tx) =>
        {
            string fold = NameFold.Fold(name!);
            if (c.ExecuteScalar<long>("SELECT COUNT(*) FROM accounts WHERE name_fold = @fold OR name_key = @key", new { fold, key = NameKey(name!) }, tx) > 0) return false;
            int n = c.Execute(@"INSERT INTO accounts (account_id, name_key, display_name, pw_hash, created_at, name_fold) VALUES (@id, @key, @name, @hash, @now, @fold)
                                ON CONFLICT DO NOTHING", new { id, key = NameKey(name!), name, hash, now, fold }, tx);
            if (n == 0) return false;
            InsertToken(c, tx, id, token, now);
            return true;
        });
        return created ? new SignIn(new Account(id, name!), token, SignInError.None) : new SignIn(null, null, SignInError.NameTaken);
    }

    private sealed record AccountRow(string account_id, string display_name, string pw_hash);

    /// <summary>Signs in from <paramref name="source"/> (the client's address).</summary>
    public async Task<SignIn> LoginAsync(string? name, string? password, string source = "?")
    {
        if (name == null || password == null || name.Length > MaxName || password.Length > MaxPassword)
            return new SignIn(null, null, SignInError.WrongCredentials);
        var row = await db.ReadAsync(c => c.QuerySingleOrDefaultAsync<AccountRow>(
            "SELECT account_id, display_name, pw_hash FROM accounts WHERE name_key = @key", new { key = NameKey(name) }));
        if (row == null)
        {
            Secrets.VerifyPassword(password, s_dummyHash); // same work as for a real account
            return new SignIn(null, null, SignInError.WrongCredentials);
        }
        long now = Now;
        // one step before the hash: refused while locked, else this attempt is counted (and a lock set once the
        // free attempts are used up), so guesses sent together are counted together
        long lockedFor = await db.WriteAsync((c, tx) =>
        {
            // one statement that counts the attempt unless the address is locked out (on PostgreSQL it holds the row, so
            // parallel attempts are counted one after the other)
            long? failures = c.QuerySingleOrDefault<long?>(@"INSERT INTO login_attempts (account_id, source, failures, locked_until) VALUES (@id, @source, 1, 0)
                ON CONFLICT (account_id, source) DO UPDATE SET failures = login_attempts.failures + 1 WHERE login_attempts.locked_until <= @now
                RETURNING failures", new { id = row.account_id, source, now }, tx);
            if (failures == null)
                return Math.Max(1, c.ExecuteScalar<long>("SELECT locked_until FROM login_attempts WHERE account_id = @id AND source = @source", new { id = row.account_id, source }, tx) - now);
            if (failures >= FreeFailures)
            {
                long until = now + (long)(Math.Min(MaxLock.TotalSeconds, Math.Pow(2, Math.Min(20, failures.Value - FreeFailures))) * 1000);
                c.Execute("UPDATE login_attempts SET locked_until = @until WHERE account_id = @id AND source = @source", new { id = row.account_id, source, until }, tx);
            }
            return 0L;
        });
        if (lockedFor > 0) return new SignIn(null, null, SignInError.Throttled, TimeSpan.FromMilliseconds(lockedFor));
        if (!Secrets.VerifyPassword(password, row.pw_hash)) return new SignIn(null, null, SignInError.WrongCredentials);
        string token = Secrets.NewToken();
        await db.WriteAsync((c, tx) =>
        {
            c.Execute("DELETE FROM login_attempts WHERE account_id = @id AND source = @source", new { id = row.account_id, source }, tx);
            InsertToken(c, tx, row.account_id, token, now);
            return 0;
        });
        return new SignIn(new Account(row.account_id, row.display_name), token, SignInError.None);
    }

    private static readonly string s_dummyHash = Secrets.HashPassword("not a password of anyone");

    private static void InsertToken(DbConnection c, DbTransaction tx, string accountId, string token, long now)
        => c.Execute("INSERT INTO account_tokens (token_hash, account_id, created_at, expires_at) VALUES (@h, @id, @now, @exp)",
            new { h = Secrets.Hash(token), id = accountId, now, exp = now + (long)TokenLifetime.TotalMilliseconds }, tx);

    /// <summary>The account a token belongs to; null for an unknown, revoked or expired token.</summary>
    public async Task<Account?> AuthenticateAsync(string? token)
    {
        if (string.IsNullOrEmpty(token) || token.Length > 200) return null;
        return await db.ReadAsync(c => c.QuerySingleOrDefaultAsync<Account>(
            "SELECT a.account_id AS AccountId, a.display_name AS DisplayName FROM account_tokens t JOIN accounts a ON a.account_id = t.account_id WHERE t.token_hash = @h AND t.expires_at > @now",
            new { h = Secrets.Hash(token), now = Now }));
    }

    /// <summary>Whether <paramref name="token"/> is a valid token of the account <paramref name="accountId"/>.</summary>
    public async Task<bool> IsTokenOfAsync(string? accountId, string? token)
        => !string.IsNullOrEmpty(accountId) && (await AuthenticateAsync(token))?.AccountId == accountId;

    public Task LogoutAsync(string token) => db.WriteAsync((c, tx) =>
        c.Execute("DELETE FROM account_tokens WHERE token_hash = @h", new { h = Secrets.Hash(token) }, tx));

    /// <summary>The account's friends: accounts that asked each other.</summary>
    public Task<List<Account>> FriendsAsync(string accountId) => db.ReadAsync(async c => (await c.QueryAsync<Account>(
        "SELECT a.account_id AS AccountId, a.display_name AS DisplayName FROM friends f JOIN accounts a ON a.account_id = f.friend_id WHERE f.account_id = @id ORDER BY a.name_key",
        new { id = accountId })).ToList());

    /// <summary>Asks the account named <paramref name="name"/> to be friends: when it already asked this account, both
    /// are friends from now on (both ways); otherwise the request waits for that account to ask back.</summary>
    public async Task<(FriendState State, Account? Friend)> AddFriendAsync(string accountId, string? name)
    {
        if (name == null || name.Length > MaxName) return (FriendState.NoSuchAccount, null);
        var friend = await db.ReadAsync(c => c.QuerySingleOrDefaultAsync<Account>(
            "SELECT account_id AS AccountId, display_name AS DisplayName FROM accounts WHERE name_key = @key", new { key = NameKey(name) }));
        if (friend == null) return (FriendState.NoSuchAccount, null);
        if (friend.AccountId == accountId) return (FriendState.Friends, friend);
        long now = Now;
        bool mutual = await db.WriteAsync((c, tx) =>
        {
            if (c.ExecuteScalar<long>("SELECT COUNT(*) FROM friends WHERE account_id = @a AND friend_id = @b", new { a = accountId, b = friend.AccountId }, tx) > 0) return true;
            bool asked = c.Execute("DELETE FROM friend_requests WHERE from_id = @b AND to_id = @a", new { a = accountId, b = friend.AccountId }, tx) > 0;
            if (!asked)
            {
                c.Execute("INSERT INTO friend_requests (from_id, to_id, created_at) VALUES (@a, @b, @now) ON CONFLICT (from_id, to_id) DO NOTHING", new { a = accountId, b = friend.AccountId, now }, tx);
                return false;
            }
            const string sql = "INSERT INTO friends (account_id, friend_id, created_at) VALUES (@a, @b, @now) ON CONFLICT (account_id, friend_id) DO NOTHING";
            c.Execute(sql, new { a = accountId, b = friend.AccountId, now }, tx);
            c.Execute(sql, new { a = friend.AccountId, b = accountId, now }, tx);
            return true;
        });
        return (mutual ? FriendState.Friends : FriendState.Asked, friend);
    }

    /// <summary>Inside a write: the account and everything of it (tokens, friendships both ways, requests, sign-in counts).</summary>
    public static void RemoveAccount(DbConnection c, DbTransaction tx, string accountId)
    {
        c.Execute("DELETE FROM account_tokens WHERE account_id = @id", new { id = accountId }, tx);
        c.Execute("DELETE FROM friends WHERE account_id = @id OR friend_id = @id", new { id = accountId }, tx);
        c.Execute("DELETE FROM friend_requests WHERE from_id = @id OR to_id = @id", new { id = accountId }, tx);
        c.Execute("DELETE FROM login_attempts WHERE account_id = @id", new { id = accountId }, tx);
        c.Execute("UPDATE profiles SET account_id = NULL WHERE account_id = @id", new { id = accountId }, tx);
        c.Execute("DELETE FROM accounts WHERE account_id = @id", new { id = accountId }, tx);
    }
}
