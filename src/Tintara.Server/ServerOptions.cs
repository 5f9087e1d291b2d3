using System.Globalization;

namespace Tintara.Server;

/// <summary>The server's settings: command line first, built-in defaults otherwise.</summary>
public sealed class ServerOptions
{
    public const string DefaultUrl = "http://127.0.0.1:5080/";

    /// <summary>Where the SQLite file lives (ignored with <see cref="Postgres"/>).</summary>
    public string DataDir { get; set; } = DefaultDataDir();
    /// <summary>A PostgreSQL connection string; null keeps the state in SQLite.</summary>
    public string? Postgres { get; set; }
    /// <summary>The operator content (configuration rows, products, statements, address ranges).</summary>
    public string ContentDir { get; set; } = Path.Combine(AppContext.BaseDirectory, "content");
    /// <summary>The address games reach this server at, when it differs from the one they used (behind a proxy).</summary>
    public string? PublicUrl { get; set; }
    /// <summary>Requests per second allowed to one client address (bursts of twice that); 0 turns the limit off.</summary>
    public int RateLimit { get; set; } = 50;
    /// <summary>The country given to loopback and private addresses.</summary>
    public string LocalCountry { get; set; } = "United States";
    public string LocalRegion { get; set; } = "";
    /// <summary>Diamonds of the server gift, once per player and local day; 0 gives none.</summary>
    public int GiftDiamonds { get; set; } = 50;
    /// <summary>The game's seed database, whose levels (table GameLevel) solutions are replayed on.</summary>
    public string LevelsFile { get; set; } = Path.Combine(AppContext.BaseDirectory, "db.sqlite");
    /// <summary>PostgreSQL connections this instance opens at most (writers and reads together); 0 takes the
    /// connection string's Maximum Pool Size when it names one, else <see cref="DefaultMaxConnections"/>.</summary>
    public int MaxConnections { get; set; }
    /// <summary>12 per instance: 8 instances share a default PostgreSQL server (100 connections, 3 kept for the administrator).</summary>
    public const int DefaultMaxConnections = 12;
    /// <summary>Arguments left for the web host (--urls and the other ASP.NET Core settings).</summary>
    public List<string> HostArgs { get; } = new();

    public static string DefaultDataDir()
    {
        string? xdg = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
        string root = !string.IsNullOrEmpty(xdg) ? xdg
            : OperatingSystem.IsWindows() ? Environment.GetFolderPath(Environment.SpecialFolder.ApplicationData)
            : Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), ".local", "share");
        return Path.Combine(root, "tintara-server");
    }

    public const string Help = """
        Tintara game server

        Usage: Tintara.Server [options]
               Tintara.Server operator add NAME [--data-dir DIR | --postgres CONN]   (see operator --help)

          --urls URL            where to listen (default http://127.0.0.1:5080/; several separated by ';')
          --data-dir DIR        keep the SQLite database in DIR (default $XDG_DATA_HOME/tintara-server,
                                else ~/.local/share/tintara-server)
          --postgres CONN       keep the state in PostgreSQL instead (an Npgsql connection string, e.g.
                                "Host=127.0.0.1;Port=5432;Database=tintara;Username=tintara;Password=...");
                                any number of servers may share one database
          --content-dir DIR     operator content: config.json, daily-rewards.json, products.json, sqls.json,
                                ip-ranges.csv (default: the content folder beside the server)
          --public-url URL      the address games reach this server at, when behind a proxy
          --rate-limit N        requests per second per client address, bursts of 2N (default 50; 0 = off)
          --local-country NAME  country answered for loopback and private addresses (default "United States")
          --local-region NAME   region answered with it (default empty)
          --gift N              diamonds of the daily server gift (default 50; 0 = no gift)
          --levels FILE         the game's seed database, whose levels solutions are replayed on
                                (default: db.sqlite beside the server)
          --max-connections N   PostgreSQL connections of this instance, writers and reads together
                                (default: the connection string's Maximum Pool Size, else 12, so that 8
                                instances share a server of the default 100 connections)
          --help                show this text and exit
        """;

    /// <summary>Reads the command line; throws <see cref="ArgumentException"/> on a bad or incomplete option.</summary>
    public static ServerOptions Parse(IReadOnlyList<string> args)
    {
        var o = new ServerOptions();
        for (int i = 0; i < args.Count; i++)
        {
            string a = args[i];
            string Value()
            {
                if (i + 1 >= args.Count) throw new ArgumentException(a + " needs a value");
                return args[++i];
            }
            int Number()
            {
                string v = Value();
                return int.TryParse(v, NumberStyles.Integer, CultureInfo.InvariantCulture, out int n) && n >= 0 ? n : throw new ArgumentException(a + " needs a whole number, not '" + v + "'");
            }
            switch (a)
            {
                case "--data-dir": o.DataDir = Value(); break;
                case "--postgres": o.Postgres = Value(); break;
                case "--content-dir": o.ContentDir = Value(); break;
                case "--public-url": o.PublicUrl = Value(); break;
                case "--rate-limit": o.RateLimit = Number(); break;
                case "--local-country": o.LocalCountry = Value(); break;
                case "--local-region": o.LocalRegion = Value(); break;
                case "--gift": o.GiftDiamonds = Number(); break;
                case "--levels": o.LevelsFile = Value(); break;
                case "--max-connections": o.MaxConnections = Number(); break;
                case "--urls": o.HostArgs.Add("--urls"); o.HostArgs.Add(Value()); break;
                default:
                    if (a.StartsWith("--", StringComparison.Ordinal) && a.Contains('=')) { o.HostArgs.Add(a); break; }
                    throw new ArgumentException("unknown option " + a + " (see --help)");
            }
        }
        return o;
    }
}
