/*
 * Signs a player in to the game server and manages his friends there. LogIn collects name and
 * password in two dialogs and passes them to Authenticate, which registers first and logs in if
 * the name is taken; Finish stores the resulting session. GetName, GetFriends, AddFriend and
 * LogOut need that session and send its token. Requests go through Send, and results come back by
 * callback, with null for failure.
 */
using System.Text.Json;
using Tintara.Platform;
using Tintara.Platform.Net;
using Tintara.Shell.Language;
using Tintara.Shell;
using Tintara.Shell.Screens;

namespace Tintara.Online.Accounts;

/// <summary>
/// Sign-in with the game server's account service: the player gives a name and a password in the game's own
/// input dialogs; a new name creates the account, a known one signs in. The session (token and display name)
/// lives in memory only, so the token is never written anywhere; after a restart the player signs in again.
/// </summary>
public sealed class ServerAccountProvider : ISignInProvider
{
    public static string SignInTitle => Lang.T("account.signInTitle");
    public static string NamePlaceholder => Lang.T("account.name");
    public static string PasswordPlaceholder => Lang.T("account.password");
    public static string NextLabel => Lang.T("account.next");
    public static string SignInLabel => Lang.T("profile.signIn");
    /// <summary>
    /// LogIn passes these to its dialogs; Authenticate itself does not apply them.
    /// </summary>
    public const int NameMin = 3, NameMax = 24, PasswordMin = 8, PasswordMax = 64;
    /// <summary>
    /// Holds for one request, so registering and then logging in can take up to 40 seconds
    /// together.
    /// </summary>
    public static readonly TimeSpan Timeout = TimeSpan.FromSeconds(20);

    /// <summary>
    /// Set by Finish, where a failed sign-in also clears an earlier session; LogOut and a 401 reply
    /// in GetName clear it too.
    /// </summary>
    public AccountSession? Session { get; private set; }

    /// <summary>
    /// Says that a server address is configured, not that the network is up; Send checks that for
    /// each request.
    /// </summary>
    public bool IsAvailable => Engine.Current?.Http.ServerUrl != null;

    private static GameHttp? Http => Engine.Current?.Http;

    public void LogIn(Action<AccountSession?> done)
    {
        var screens = ScreensManager.instance;
        if (!IsAvailable || screens == null) { done(null); return; }
        // The password dialog is opened from the name dialog's callback, so the name lives on in
        // the closure. Cancelling either dialog reports null. The name is trimmed, while the
        // password goes on exactly as typed.
        screens.pushScreen(ScreenType.InputDialogSmall, new InputDialogData(SignInTitle, NamePlaceholder, NameMin, NameMax, null,
            name => ScreensManager.instance?.pushScreen(ScreenType.InputDialogSmall, new InputDialogData(SignInTitle, PasswordPlaceholder,
                PasswordMin, PasswordMax, null, password => Authenticate(name.Trim(), password, done), "", isPassword: true,
                onCancel: () => done(null), okLabel: SignInLabel)),
            "", onCancel: () => done(null), okLabel: NextLabel));
    }

    /// <summary>Creates the account when the name is new, otherwise signs in to it.</summary>
    public void Authenticate(string name, string password, Action<AccountSession?> done)
    {
        // Built once, so that the login after a refused registration uses the same credentials.
        string body = Credentials(name, password);
        Send(HttpMethod.Post, "account/register", body, null, reply =>
        {
            // 409 means that the name exists. The login then decides: a wrong password for a known
            // name ends as a failed login, not as a new account. Any other reply goes straight to
            // Finish.
            if (reply.StatusCode == 409)
            {
                Send(HttpMethod.Post, "account/login", body, null, r2 => Finish(r2, done));
                return;
            }
            Finish(reply, done);
        });
    }

    private void Finish(HttpReply reply, Action<AccountSession?> done)
    {
        // An error reply is not parsed; a success whose body holds no usable session counts as a
        // failure as well.
        var s = reply.IsError ? null : ReadSession(reply.Text);
        if (s == null) Log.Info("Account sign-in failed: " + (reply.IsError ? reply.Error : "unreadable reply"));
        // Stored before the callback runs, so the caller can already use the session there.
        Session = s;
        done(s);
    }

    /// <summary>
    /// Asks the server for the current display name. A missing session, an error, unreadable JSON
    /// and an empty name all end in null.
    /// </summary>
    public void GetName(Action<string?> done)
    {
        var s = Session;
        if (s == null) { done(null); return; }
        Send(HttpMethod.Get, "account/me", null, s.Token, reply =>
        {
            string? name = null;
            if (!reply.IsError)
            {
                try
                {
                    using var doc = JsonDocument.Parse(reply.Text);
                    if (doc.RootElement.ValueKind == JsonValueKind.Object && doc.RootElement.TryGetProperty("displayName", out var n) && n.ValueKind == JsonValueKind.String)
                        name = PlayerNames.Clean(n.GetString() ?? "");
                }
                catch (JsonException e) { Log.Error("Account reply unreadable: " + e.Message); }
            }
            else if (reply.StatusCode == 401)
            {
                // The server no longer accepts the token, so the session is dropped; other errors
                // keep it, since they may pass.
                Session = null;
            }
            done(string.IsNullOrEmpty(name) ? null : name);
        });
    }

    public void LogOut()
    {
        var s = Session;
        // Cleared before the request and whatever its outcome, so logging out works offline too;
        // the copy keeps the token for the request.
        Session = null;
        if (s != null) Send(HttpMethod.Post, "account/logout", "{}", s.Token, _ => { });
    }

    /// <summary>
    /// Null means that the list could not be had. A readable reply without a "friends" array gives
    /// an empty list, and entries without a usable id are left out.
    /// </summary>
    public void GetFriends(Action<List<AccountRef>?> done)
    {
        var s = Session;
        if (s == null) { done(null); return; }
        Send(HttpMethod.Get, "account/friends", null, s.Token, reply =>
        {
            if (reply.IsError) { done(null); return; }
            try
            {
                using var doc = JsonDocument.Parse(reply.Text);
                var list = new List<AccountRef>();
                if (doc.RootElement.ValueKind == JsonValueKind.Object && doc.RootElement.TryGetProperty("friends", out var arr) && arr.ValueKind == JsonValueKind.Array)
                    foreach (var f in arr.EnumerateArray())
                        if (ReadRef(f) is { } r) list.Add(r);
                done(list);
            }
            catch (JsonException) { done(null); }
        });
    }

    public void AddFriend(string name, Action<AccountRef?> done)
    {
        var s = Session;
        if (s == null) { done(null); return; }
        string body = WireJson.Build(w => { w.WriteStartObject(); w.WriteString("name", name); w.WriteEndObject(); });
        Send(HttpMethod.Post, "account/friends/add", body, s.Token, reply =>
        {
            if (reply.IsError) { done(null); return; }
            try
            {
                using var doc = JsonDocument.Parse(reply.Text);
                var r = ReadRef(doc.RootElement);
                // Asked is true for the exact status "asked"; a missing or different status gives
                // false.
                bool asked = doc.RootElement.TryGetProperty("status", out var st) && st.ValueKind == JsonValueKind.String && st.GetString() == "asked";
                done(r == null ? null : r with { Asked = asked });
            }
            catch (JsonException) { done(null); }
        });
    }

    /// <summary>
    /// When offline, onDone runs with a failed reply before Send returns, so callers must have
    /// their state ready before calling.
    /// </summary>
    private static void Send(HttpMethod method, string path, string? json, string? token, Action<HttpReply> onDone)
    {
        var http = Http;
        if (http == null || http.ServerUrl == null || !Utillites.isInternetAvailable())
        {
            onDone(HttpReply.Fail("offline"));
            return;
        }
        http.SendJson(method, path, json, token, Timeout, onDone);
    }

    /// <summary>The JSON body of a name and a password.</summary>
    public static string Credentials(string name, string password) => WireJson.Build(w =>
    {
        w.WriteStartObject();
        w.WriteString("name", name);
        w.WriteString("password", password);
        w.WriteEndObject();
    });

    /// <summary>A session from a register or login reply; null when a field is missing or of the wrong kind.</summary>
    public static AccountSession? ReadSession(string body)
    {
        try
        {
            using var doc = JsonDocument.Parse(body);
            var root = doc.RootElement;
            // TryGetProperty throws on anything but an object, so the kind is checked before Str
            // is used.
            if (root.ValueKind != JsonValueKind.Object) return null;
            string? id = Str(root, "accountId"), token = Str(root, "token"), name = Str(root, "displayName");
            // The id and the token are required; a missing display name is accepted and treated as
            // empty.
            if (string.IsNullOrEmpty(id) || string.IsNullOrEmpty(token)) return null;
            return new AccountSession(id, token, PlayerNames.Clean(name ?? ""));
        }
        catch (JsonException) { return null; }
    }

    /// <summary>
    /// Reads one friend entry; without an id there is no reference, while a missing name is treated
    /// as empty.
    /// </summary>
    private static AccountRef? ReadRef(JsonElement e)
    {
        if (e.ValueKind != JsonValueKind.Object) return null;
        string? id = Str(e, "accountId");
        return string.IsNullOrEmpty(id) ? null : new AccountRef(id, PlayerNames.Clean(Str(e, "displayName") ?? ""));
    }

    /// <summary>
    /// Gives null for a missing property and for one that is not a string, such as a number; o must
    /// be a JSON object.
    /// </summary>
    private static string? Str(JsonElement o, string name)
        => o.TryGetProperty(name, out var v) && v.ValueKind == JsonValueKind.String ? v.GetString() : null;
}
