using Xunit;

namespace Tintara.Server.Tests;

/// <summary>Players as their games make them: a profile upload, the hide-me choice as its own request when it
/// changes, and the solutions of the levels up to the one reached.</summary>
public sealed class BoardPlayers(RawClient raw)
{
    public readonly Dictionary<string, string> Keys = new();
    private readonly Dictionary<string, (int Solved, int HideMe)> _state = new();

    public async Task Reach(string id, int level, string country = "Brazil", int hideMe = -100, string name = "")
    {
        Keys.TryGetValue(id, out var key);
        var a = await raw.CallAsync("userProfileMgr", "SaveUserProfile", id, RawClient.Profile(id, level, country, hideMe, name), key, country);
        Assert.True(a.Status == 100, a.Body);
        if (a.PlayerKey != null) Keys[id] = key = a.PlayerKey;
        bool known = _state.TryGetValue(id, out var st);
        var (solved, hidden) = known ? st : (0, hideMe);
        if (hidden != hideMe || (!known && a.PlayerKey == null)) Assert.Equal(100, (await raw.HideAsync(id, key, hideMe > 0)).Status);
        if (level > solved)
        {
            var done = await raw.SolveAsync(id, key, solved + 1, level);
            Assert.True(done.Status == 100, done.Body);
            solved = level;
        }
        _state[id] = (solved, hideMe);
    }

    public void Forget(string id)
    {
        Keys.Remove(id);
        _state.Remove(id);
    }
}
