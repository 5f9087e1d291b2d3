using System.Diagnostics;
using SQLitePCL;

namespace Tintara.Data;

/// <summary>
/// What a statement delivered by the game server may do on the live database, enforced by SQLite itself:
/// an authorizer that looks at every action the statement compiles to, and a progress handler that stops it
/// once it has held the thread for <see cref="Budget"/>. Both are installed on the connection only while
/// one server statement is prepared and stepped; the game's own statements never pass through them.
/// </summary>
/// <remarks>
/// A maintenance statement may read and change rows of the tables of the main database, and rebuild its
/// indexes or compact it. It may not attach or detach files, run a pragma, open or end a transaction, create, drop or
/// alter a table, index, view, trigger or virtual table, touch the temporary database, or call a function that reaches files or
/// loads code. A condition may only read.
/// </remarks>
internal sealed class ServerSqlGuard
{
    /// <summary>The longest one server statement may hold the main thread: one frame at 60 frames a second.</summary>
    public static readonly TimeSpan Budget = TimeSpan.FromMilliseconds(16);

    // SQLite virtual-machine steps between two looks at the clock.
    private const int ProgressSteps = 1000;

    // Authorizer action codes (sqlite3.h).
    private const int CreateIndex = 1, CreateTable = 2, CreateTempIndex = 3, CreateTempTable = 4, CreateTempTrigger = 5,
        CreateTempView = 6, CreateTrigger = 7, CreateView = 8, Delete = 9, DropIndex = 10, DropTable = 11,
        DropTempIndex = 12, DropTempTable = 13, DropTempTrigger = 14, DropTempView = 15, DropTrigger = 16,
        DropView = 17, Insert = 18, Pragma = 19, Read = 20, Select = 21, Transaction = 22, Update = 23, Attach = 24,
        Detach = 25, AlterTable = 26, Reindex = 27, CreateVtable = 29, DropVtable = 30, Function = 31,
        Savepoint = 32, Recursive = 33;

    // Functions that read or write files, load code or change how the library parses text.
    private static readonly HashSet<string> s_refusedFunctions = new(StringComparer.OrdinalIgnoreCase)
    {
        "load_extension", "readfile", "writefile", "edit", "fts3_tokenizer", "zipfile", "sqlar_compress",
        "sqlar_uncompress", "lsdir", "fsdir", "sqlite_dbpage", "sqlite_dbdata", "sqlite_offset",
    };

    private readonly bool _readOnly;
    private readonly bool _vacuum;
    private readonly Stopwatch _clock = new();

    private ServerSqlGuard(bool readOnly, bool vacuum = false)
    {
        _readOnly = readOnly;
        _vacuum = vacuum;
    }

    /// <summary>The guard of a maintenance statement: rows of the main database may change. A plain
    /// "VACUUM" (of the main database, into no file) may run the library's own work behind it.</summary>
    public static ServerSqlGuard ForMaintenance(string sql) => new(readOnly: false, vacuum: IsPlainVacuum(sql));

    // "VACUUM" or "VACUUM main", nothing else: the library then rebuilds the file through a temporary
    // database of its own, which the authorizer sees as an attachment.
    private static bool IsPlainVacuum(string sql)
    {
        var words = sql.Trim().TrimEnd(';').Split((char[]?)null, StringSplitOptions.RemoveEmptyEntries);
        return words.Length is 1 or 2 && words[0].Equals("VACUUM", StringComparison.OrdinalIgnoreCase)
               && (words.Length == 1 || words[1].Equals("main", StringComparison.OrdinalIgnoreCase));
    }

    /// <summary>The guard of a condition: reading only.</summary>
    public static ServerSqlGuard ForCondition() => new(readOnly: true);

    /// <summary>Why the authorizer refused the statement, or null.</summary>
    public string? Refusal { get; private set; }

    /// <summary>True when the progress handler stopped the statement.</summary>
    public bool TimedOut { get; private set; }

    /// <summary>Installs the authorizer and the progress handler on <paramref name="db"/> and starts the clock;
    /// disposing the result removes both.</summary>
    public IDisposable Install(sqlite3 db)
    {
        Refusal = null;
        TimedOut = false;
        _clock.Restart();
        raw.sqlite3_set_authorizer(db, (strdelegate_authorizer)Authorize, null);
        raw.sqlite3_progress_handler(db, ProgressSteps, OnProgress, null);
        return new Uninstall(db);
    }

    private sealed class Uninstall(sqlite3 db) : IDisposable
    {
        public void Dispose()
        {
            raw.sqlite3_progress_handler(db, 0, null, null);
            raw.sqlite3_set_authorizer(db, (strdelegate_authorizer?)null, null);
        }
    }

    private int OnProgress(object userData)
    {
        if (_clock.Elapsed <= Budget) return 0;
        TimedOut = true;
        return 1;
    }

    private int Authorize(object userData, int action, string arg1, string arg2, string dbName, string view)
    {
        string? why = Check(action, arg1, arg2, dbName);
        if (why == null) return raw.SQLITE_OK;
        Refusal ??= why;
        return raw.SQLITE_DENY;
    }

    private string? Check(int action, string? arg1, string? arg2, string? dbName)
    {
        if (_vacuum) return null;
        // Anything that names a database other than the main one (the temporary one, an attached file).
        if (!string.IsNullOrEmpty(dbName) && !string.Equals(dbName, "main", StringComparison.OrdinalIgnoreCase))
            return "the database '" + dbName + "' is out of reach";
        switch (action)
        {
            case Select:
            case Recursive:
                return null;
            case Read:
                return null;
            case Function:
                return arg2 != null && s_refusedFunctions.Contains(arg2) ? "the function " + arg2 + " is not allowed" : null;
            case Insert:
            case Update:
            case Delete:
                if (_readOnly) return "a condition only reads";
                return IsSchemaTable(arg1) ? "the schema table is out of reach" : null;
            case Reindex:
                return _readOnly ? "a condition only reads" : null;
            case Attach:
            case Detach:
                return "ATTACH and DETACH are not allowed";
            case Pragma:
                return "PRAGMA " + arg1 + " is not allowed";
            case Transaction:
            case Savepoint:
                return "a statement runs by itself, outside any transaction";
            case CreateTrigger:
            case CreateTempTrigger:
            case DropTrigger:
            case DropTempTrigger:
                return "triggers are not allowed";
            case CreateView:
            case CreateTempView:
            case DropView:
            case DropTempView:
                return "views are not allowed";
            case CreateTable:
            case CreateTempTable:
            case DropTable:
            case DropTempTable:
            case AlterTable:
            case CreateVtable:
            case DropVtable:
            case CreateIndex:
            case DropIndex:
            case CreateTempIndex:
            case DropTempIndex:
                return "the tables of the game keep their shape";
            default:
                return "action " + action + " is not allowed";
        }
    }

    private static bool IsSchemaTable(string? table)
        => table != null && (table.StartsWith("sqlite_master", StringComparison.OrdinalIgnoreCase)
                             || table.StartsWith("sqlite_schema", StringComparison.OrdinalIgnoreCase));
}
