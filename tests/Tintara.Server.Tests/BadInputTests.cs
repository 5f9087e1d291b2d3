/*
 * Sends the server requests it has to refuse and checks that the refusals leave the tables as they
 * were. Forms supplies the broken requests to a theory that counts rows, posts the form, counts
 * again and then makes an ordinary upload to see that the server still works. Two further tests
 * cover whole bodies that are too large or of the wrong type, and SQL-like text in fields where it
 * is legal and must come back unchanged. The class is abstract, so xUnit runs it through the two
 * subclasses at the end, which choose the store.
 */
using System.Text;
using Tintara.Server.Storage;
using Xunit;

namespace Tintara.Server.Tests;

/// <summary>Malformed, oversized and hostile requests: refused with a status other than 100 and a logged reason,
/// nothing written, and the server goes on answering.</summary>
public abstract class BadInputTests : ServerTestBase
{
    /// <summary>
    /// Closes a quoted value and a bracket, drops a table and comments out the rest, which takes
    /// effect only if the text is pasted into a statement. It holds no double quote or backslash,
    /// so it can be joined into the JSON strings below without escaping.
    /// </summary>
    private const string Injection = "x'); DROP TABLE profiles; --";

    /// <summary>
    /// The cases made with Replace depend on the exact text RawClient.Profile produces. If that
    /// text changes, Replace finds nothing, the form stays valid and the theory fails because the
    /// status is 100.
    /// </summary>
    public static TheoryData<string, string, List<KeyValuePair<string, string>>> Forms()
    {
        var d = new TheoryData<string, string, List<KeyValuePair<string, string>>>();
        void Add(string why, string module, List<KeyValuePair<string, string>> form) => d.Add(why, module, form);
        List<KeyValuePair<string, string>> Upload(string userId, string data) => RawClient.Form("SaveUserProfile", userId, data);
        Add("no apiSubType", "userProfileMgr", Upload("new-1", RawClient.Profile("new-1", 3)).Where(f => f.Key != "apiSubType").ToList());
        Add("unknown module", "adminMgr", Upload("new-1", RawClient.Profile("new-1", 3)));
        Add("operation of another module", "configMgr", Upload("new-1", RawClient.Profile("new-1", 3)));
        Add("payload not JSON", "userProfileMgr", Upload("new-1", "{userId: new-1"));
        Add("payload an array", "userProfileMgr", Upload("new-1", "[1,2]"));
        Add("stars as text", "userProfileMgr", Upload("new-1", RawClient.Profile("new-1", 3).Replace("\"stars\":200", "\"stars\":\"lots\"")));
        Add("maxScore not digits", "userProfileMgr", Upload("new-1", RawClient.Profile("new-1", 3).Replace("\"maxScore\":\"", "\"maxScore\":\"-")));
        Add("maxScore a number", "userProfileMgr", Upload("new-1", "{\"userId\":\"new-1\",\"maxScore\":5}"));
        // Swaps 120 zeros and a 3 for 100 zeros and 21 nines. The length stays 121 characters and
        // all are digits, so only the value is wrong, and it is too large for a 64-bit integer.
        Add("maxScore beyond every level", "userProfileMgr", Upload("new-1", RawClient.Profile("new-1", 3).Replace(new string('0', 120) + "3", new string('0', 100) + new string('9', 21))));
        // The same long id goes into the form and the payload, so the two agree and the length
        // alone is at fault.
        Add("userId of 10,000 characters", "userProfileMgr", Upload(new string('u', 10_000), RawClient.Profile(new string('u', 10_000), 3)));
        Add("userId with SQL", "userProfileMgr", Upload(Injection, RawClient.Profile(Injection, 3)));
        Add("payload userId not the sender", "userProfileMgr", Upload("new-1", RawClient.Profile("new-2", 3)));
        Add("board type as text", "leaderBoardMgr", RawClient.Form("GetLeaderBoard", "new-1", "{\"lbId\":null,\"lbType\":\"ten\"}"));
        Add("unknown board", "leaderBoardMgr", RawClient.Form("GetLeaderBoard", "new-1", "{\"lbId\":null,\"lbType\":30}"));
        Add("board id with SQL", "leaderBoardMgr", RawClient.Form("GetLeaderBoard", "new-1", "{\"lbId\":\"" + Injection + "\",\"lbType\":50}"));
        Add("updatedAt with SQL", "configMgr", RawClient.Form("GetConfigs", "new-1", "{\"updatedAt\":\"" + Injection + "\",\"onlyDR\":\"False\"}"));
        Add("product unknown", "IAPMgr", RawClient.Form("SaveUserIAP", "new-1", "{\"productId\":\"" + Injection + "\"}"));
        Add("device values not text", "analyticsMgr", RawClient.Form("updateUserDeviceInfo", "new-1", "{\"processorCount\":8}"));
        return d;
    }

    /// <summary>
    /// Counts straight from the server's database, not through a request, so a row written by a
    /// refused request shows up whatever the reply said.
    /// </summary>
    private static async Task<(long Profiles, long Entries)> Rows(TestServer s)
    {
        await using var c = await s.App.Database.OpenAsync();
        return (Dapper.SqlMapper.ExecuteScalar<long>(c, "SELECT COUNT(*) FROM profiles"), Dapper.SqlMapper.ExecuteScalar<long>(c, "SELECT COUNT(*) FROM board_entries"));
    }

    [SkippableTheory]
    [MemberData(nameof(Forms))]
    public async Task Bad_requests_are_refused_logged_and_write_nothing(string why, string module, List<KeyValuePair<string, string>> form)
    {
        var s = await StartAsync();
        var raw = Raw(s);
        var before = await Rows(s);
        var a = await raw.PostAsync(module, form);
        Assert.True(a.Status != 100, why + ": " + a.Body);
        Assert.InRange(a.HttpStatus, 400, 499);
        Assert.Equal(before, await Rows(s));
        Assert.Contains(s.Log, l => l.StartsWith("Warning: Refused", StringComparison.Ordinal));
        // still serving, schema intact
        Assert.Equal(100, (await raw.UploadAsync("after-1", 2, null)).Status);
        // One more profile than before means that only the good upload was stored. Had the
        // injected DROP run, the count itself would throw.
        Assert.Equal(before.Profiles + 1, (await Rows(s)).Profiles);
    }

    [SkippableFact]
    public async Task A_body_over_one_megabyte_and_a_body_that_is_no_form_are_refused()
    {
        var s = await StartAsync();
        using var http = new HttpClient { BaseAddress = new Uri(s.BaseUrl) };
        // The run of letters alone is 10 bytes over 1,048,576, so the body exceeds the limit
        // whatever the other fields add.
        string big = "data=" + new string('a', 1024 * 1024 + 10) + "&apiSubType=SaveUserProfile&userId=big-1";
        var r = await http.PostAsync("userProfileMgr", new StringContent(big, Encoding.UTF8, "application/x-www-form-urlencoded"));
        Assert.Equal(413, (int)r.StatusCode);
        var j = await http.PostAsync("userProfileMgr", new StringContent("{\"apiSubType\":\"SaveUserProfile\"}", Encoding.UTF8, "application/json"));
        Assert.Equal(400, (int)j.StatusCode);
        Assert.Contains("\"status\":-1", await j.Content.ReadAsStringAsync());
        Assert.Equal((0L, 0L), await Rows(s));
        Assert.Equal(100, (await Raw(s).UploadAsync("after-1", 2, null)).Status);
    }

    [SkippableFact]
    public async Task Text_that_looks_like_SQL_is_stored_as_text()
    {
        var s = await StartAsync();
        var raw = Raw(s);
        // The id stays plain because the theory above expects an id with this text to be refused;
        // only name and country carry it.
        var form = RawClient.Form("SaveUserProfile", "sql-1", RawClient.Profile("sql-1", 4, country: Injection, name: Injection), country: Injection);
        var up = await raw.PostAsync("userProfileMgr", form);
        Assert.Equal(100, up.Status);
        // Solves levels 1 to 4 with the key from the upload, so that the player stands on the
        // country board read next.
        Assert.Equal(100, (await raw.SolveAsync("sql-1", up.PlayerKey, 1, 4)).Status);
        var row = (await raw.BoardAsync("sql-1", 70, own: false)).Data[0];
        Assert.Equal(Injection, row.GetProperty("firstName").GetString());
        Assert.Equal(Injection, row.GetProperty("country").GetString());
        Assert.Equal(1L, (await Rows(s)).Profiles);
    }
}

public sealed class BadInputTestsOnSqlite : BadInputTests { protected override StoreKind Kind => StoreKind.Sqlite; }
public sealed class BadInputTestsOnPostgres : BadInputTests { protected override StoreKind Kind => StoreKind.Postgres; }
