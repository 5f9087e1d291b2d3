using Tintara.Server.Storage;
using Xunit;

namespace Tintara.Server.Tests;

/// <summary>Uploads that arrive together are committed together: each is answered for itself, a refused one
/// changes nothing and takes no other with it.</summary>
public abstract class UploadBatchTests : ServerTestBase
{
    private static async Task<string> StoredName(RawClient raw, string id, string key)
    {
        var a = await raw.CallAsync("userProfileMgr", "GetUserProfile", id, "{\"userId\":\"" + id + "\"}", key);
        Assert.True(a.Status == 100, a.Body);
        return a.Data[0].GetProperty("firstName").GetString()!;
    }

    [SkippableFact]
    public async Task Uploads_sent_together_are_each_kept_or_refused_on_their_own()
    {
        var s = await StartAsync();
        const int players = 48;
        var keys = new string[players];
        using (var raw = new RawClient(s.BaseUrl))
            for (int i = 0; i < players; i++)
            {
                var a = await raw.CallAsync("userProfileMgr", "SaveUserProfile", "u" + i, RawClient.Profile("u" + i, 1, name: "First" + i));
                Assert.True(a.Status == 100 && a.PlayerKey != null, a.Body);
                keys[i] = a.PlayerKey!;
            }
        // every player at once, on connections of their own; every fourth with a key that is not its own
        var answers = await Task.WhenAll(Enumerable.Range(0, players).Select(async i =>
        {
            using var raw = new RawClient(s.BaseUrl);
            string key = i % 4 == 0 ? keys[(i + 1) % players] : keys[i];
            return await raw.CallAsync("userProfileMgr", "SaveUserProfile", "u" + i, RawClient.Profile("u" + i, 1, name: "Second" + i), key);
        }));
        var check = Raw(s);
        for (int i = 0; i < players; i++)
        {
            bool refused = i % 4 == 0;
            Assert.True(refused ? answers[i].Status != 100 : answers[i].Status == 100, answers[i].Body);
            Assert.Equal((refused ? "First" : "Second") + i, await StoredName(check, "u" + i, keys[i]));
        }
    }
}

public sealed class UploadBatchTestsOnSqlite : UploadBatchTests { protected override StoreKind Kind => StoreKind.Sqlite; }
public sealed class UploadBatchTestsOnPostgres : UploadBatchTests { protected override StoreKind Kind => StoreKind.Postgres; }
