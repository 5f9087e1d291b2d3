using System.Diagnostics;
using System.Globalization;
using Microsoft.Data.Sqlite;

// The cheapest programs of the server's kinds, the floors its figures are measured against (bench/server/ratios.sh):
//   http   --urls URL --size N
//          an ASP.NET Core minimal endpoint, hosted like the server (slim builder, server GC, no server header):
//          every POST /{module} has its form body read and is answered with the same fixed JSON body of N bytes
//   sqlite --dir DIR --batch B [--seconds S]
//          SQLite's own INSERT+COMMIT loop with the server writer's pragmas (WAL, synchronous FULL, 64 MB cache,
//          temp store in memory): rows of a profile's size, B rows per commit, for S seconds; prints rows per
//          second and the 50th and 99th percentile of a commit
var argv = args.ToList();
string Opt(string name, string fallback = "")
{
    int i = argv.IndexOf(name);
    return i >= 0 && i + 1 < argv.Count ? argv[i + 1] : fallback;
}
if (argv.Count > 0 && argv[0] == "http") return Http();
if (argv.Count > 0 && argv[0] == "sqlite") return Sqlite();
Console.Error.WriteLine("usage: http --urls URL --size N | sqlite --dir DIR --batch B [--seconds S]");
return 2;

int Http()
{
    int size = int.Parse(Opt("--size", "256"), CultureInfo.InvariantCulture);
    var builder = WebApplication.CreateSlimBuilder();
    builder.WebHost.UseUrls(Opt("--urls", "http://127.0.0.1:5090"));
    builder.WebHost.ConfigureKestrel(k => k.AddServerHeader = false);
    builder.Logging.ClearProviders();
    var app = builder.Build();
    // {"status":100,"data":"xxx…"} padded to the size asked for
    const string head = "{\"status\":100,\"data\":\"", tail = "\"}";
    byte[] body = System.Text.Encoding.UTF8.GetBytes(head + new string('x', Math.Max(0, size - head.Length - tail.Length)) + tail);
    app.MapPost("/{module}", async (HttpContext http) =>
    {
        await http.Request.ReadFormAsync(); // the request is read as the server reads it
        http.Response.ContentType = "application/json; charset=utf-8";
        http.Response.ContentLength = body.Length;
        await http.Response.BodyWriter.WriteAsync(body);
    });
    app.Run();
    return 0;
}

int Sqlite()
{
    string dir = Opt("--dir", "floor-data");
    int batch = int.Parse(Opt("--batch", "64"), CultureInfo.InvariantCulture);
    double seconds = double.Parse(Opt("--seconds", "5"), CultureInfo.InvariantCulture);
    Directory.CreateDirectory(dir);
    string file = Path.Combine(dir, "floor.sqlite");
    foreach (var f in new[] { file, file + "-wal", file + "-shm" }) File.Delete(f);
    using var c = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = file, Mode = SqliteOpenMode.ReadWriteCreate, Pooling = false }.ToString());
    c.Open();
    void Exec(string sql) { using var cmd = c.CreateCommand(); cmd.CommandText = sql; cmd.ExecuteNonQuery(); }
    Exec("PRAGMA journal_mode = WAL; PRAGMA synchronous = FULL; PRAGMA cache_size = -65536; PRAGMA temp_store = MEMORY;");
    Exec("CREATE TABLE rows (id INTEGER PRIMARY KEY, user_id TEXT NOT NULL, level INTEGER NOT NULL, json TEXT NOT NULL)");
    using var insert = c.CreateCommand();
    insert.CommandText = "INSERT INTO rows (user_id, level, json) VALUES (@u, @l, @j)";
    var pu = insert.Parameters.Add("@u", SqliteType.Text);
    var pl = insert.Parameters.Add("@l", SqliteType.Integer);
    var pj = insert.Parameters.Add("@j", SqliteType.Text);
    insert.Prepare();
    string json = "{\"firstName\":\"Player\",\"country\":\"Brazil\",\"maxScore\":\"" + new string('0', 124) + "1234\",\"stars\":200,\"hideMe\":-100,\"adConsent\":100,\"appVersion\":100}";
    var commits = new List<double>();
    long rows = 0;
    var total = Stopwatch.StartNew();
    while (total.Elapsed.TotalSeconds < seconds)
    {
        long t0 = Stopwatch.GetTimestamp();
        using (var tx = c.BeginTransaction())
        {
            insert.Transaction = tx;
            for (int i = 0; i < batch; i++)
            {
                pu.Value = "bench-" + (rows + i);
                pl.Value = rows + i;
                pj.Value = json;
                insert.ExecuteNonQuery();
            }
            tx.Commit();
        }
        rows += batch;
        commits.Add(Stopwatch.GetElapsedTime(t0).TotalMilliseconds);
    }
    double secs = total.Elapsed.TotalSeconds;
    commits.Sort();
    double P(double q) => commits[Math.Min(commits.Count - 1, (int)Math.Ceiling(q * commits.Count) - 1)];
    Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
        $"sqlite floor, {batch} rows per commit: {rows / secs:F0} rows/s, commit p50 {P(0.5):F3} ms, p99 {P(0.99):F3} ms ({commits.Count} commits in {secs:F1} s)"));
    return 0;
}
