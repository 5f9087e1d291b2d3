using System.Text.Json;
using Tintara.Platform;
using Tintara.Data;

namespace Tintara.Online;

/// <summary>
/// The player keys the game server issued, by player id. The server answers the first profile upload of a
/// new player id, and a sign-in that brings a stored profile, with a key in the reply header
/// <see cref="Header"/>; every later request for that player carries it, and the server refuses writes
/// for a player id without its key. Kept in the settings store under <see cref="SettingKey"/>.
/// </summary>
public static class PlayerKeys
{
    public const string Header = "X-Player-Key";
    public const string SettingKey = "PlayerKeys";
    /// <summary>Keys kept at most (the oldest goes first); a device only ever plays a few ids.</summary>
    public const int MaxKept = 8;

    private static Dictionary<string, string> Read()
    {
        string text = DataGlobals.prefs.GetString(SettingKey, "");
        if (text.Length == 0) return new Dictionary<string, string>();
        try { return JsonSerializer.Deserialize<Dictionary<string, string>>(text) ?? new Dictionary<string, string>(); }
        catch (JsonException e)
        {
            Log.Error("The stored player keys cannot be read: " + e.Message);
            return new Dictionary<string, string>();
        }
    }

    /// <summary>The key of <paramref name="userId"/>, or null when the server has not issued one to this device.</summary>
    public static string? For(string? userId)
        => string.IsNullOrEmpty(userId) ? null : Read().TryGetValue(userId, out var k) && k.Length > 0 ? k : null;

    /// <summary>The key of <paramref name="userId"/>; a new random one (kept from now on) when this device holds
    /// none. The game sends it with the player's very first request, so the server takes it as the player's key
    /// and never has to hand one out to a request that carries none.</summary>
    public static string ForOrNew(string userId)
    {
        if (For(userId) is { } key) return key;
        key = Convert.ToBase64String(System.Security.Cryptography.RandomNumberGenerator.GetBytes(32)).TrimEnd('=').Replace('+', '-').Replace('/', '_');
        Remember(userId, key);
        return key;
    }

    public static void Remember(string userId, string key)
    {
        if (string.IsNullOrEmpty(userId) || string.IsNullOrEmpty(key)) return;
        var keys = Read();
        keys.Remove(userId);
        while (keys.Count >= MaxKept) keys.Remove(keys.Keys.First());
        keys[userId] = key;
        DataGlobals.prefs.SetString(SettingKey, JsonSerializer.Serialize(keys));
        DataGlobals.prefs.Save();
    }

    public static void Forget(string? userId)
    {
        if (string.IsNullOrEmpty(userId)) return;
        var keys = Read();
        if (!keys.Remove(userId)) return;
        DataGlobals.prefs.SetString(SettingKey, JsonSerializer.Serialize(keys));
        DataGlobals.prefs.Save();
    }
}
