using Microsoft.Extensions.Logging.Abstractions;
using Tintara.Server.Storage;

namespace Tintara.Server.Console;

/// <summary>
/// <c>Tintara.Server operator add NAME</c> and <c>operator remove NAME</c>, with the store options of the server
/// (<c>--data-dir</c>, <c>--postgres</c>). The password is read from the terminal without echo (typed twice),
/// or as the first line of standard input when that is not a terminal; never from the command line, and it is
/// never printed or logged.
/// </summary>
public static class OperatorCommand
{
    public const string Usage = """
        Usage: Tintara.Server operator add NAME [--data-dir DIR | --postgres CONN]
               Tintara.Server operator remove NAME [--data-dir DIR | --postgres CONN]

        add asks for the password (at least 12 characters) on the terminal, or reads it as the first line of
        standard input when that is not a terminal.
        """;

    /// <summary>Reads one password from the terminal without showing it; null at the end of input.</summary>
    public delegate string? PasswordReader(string prompt);

    public static async Task<int> RunAsync(IReadOnlyList<string> args, PasswordReader readPassword, TextWriter output, TextWriter error, bool confirm)
    {
        if (args.Count < 2 || args[0] is not ("add" or "remove"))
        {
            error.WriteLine(Usage);
            return 2;
        }
        string verb = args[0], name = args[1];
        ServerOptions options;
        try { options = ServerOptions.Parse(args.Skip(2).ToList()); }
        catch (ArgumentException e)
        {
            error.WriteLine(e.Message);
            return 2;
        }
        if (!OperatorStore.IsValidName(name))
        {
            error.WriteLine("An operator's name is 3 to 24 letters, digits, spaces, '_', '-' or '.'.");
            return 2;
        }
        string? password = null;
        if (verb == "add")
        {
            password = readPassword("Password for operator " + name + ": ");
            if (password != null && confirm && readPassword("The same password again: ") != password)
            {
                error.WriteLine("The two passwords differ; no operator was added.");
                return 1;
            }
            if (!OperatorStore.IsValidPassword(password))
            {
                error.WriteLine("A password of at least " + OperatorStore.MinPassword + " characters is needed; no operator was added.");
                return 1;
            }
        }
        var time = TimeProvider.System;
        await using var db = options.Postgres != null
            ? Database.OpenPostgres(options.Postgres, NullLogger.Instance, time)
            : Database.OpenSqlite(Path.Combine(options.DataDir, "tintara-server.sqlite"), NullLogger.Instance, time);
        var store = new OperatorStore(db, time);
        const string by = "command line";
        if (verb == "add")
        {
            if (!await store.AddAsync(name, password!, by))
            {
                error.WriteLine("There is already an operator named " + name + ".");
                return 1;
            }
            output.WriteLine("Operator " + name + " added; sign in at /console.");
            return 0;
        }
        if (!await store.RemoveAsync(name, by))
        {
            error.WriteLine("There is no operator named " + name + ".");
            return 1;
        }
        output.WriteLine("Operator " + name + " removed; its sessions have ended.");
        return 0;
    }

    /// <summary>The password reader of the real command: the terminal without echo, else a line of standard input.</summary>
    public static PasswordReader FromStandardInput() => prompt =>
    {
        if (System.Console.IsInputRedirected) return System.Console.In.ReadLine();
        System.Console.Error.Write(prompt);
        var sb = new System.Text.StringBuilder();
        while (true)
        {
            var key = System.Console.ReadKey(intercept: true);
            if (key.Key == ConsoleKey.Enter) break;
            if (key.Key == ConsoleKey.Backspace) { if (sb.Length > 0) sb.Length--; continue; }
            if (!char.IsControl(key.KeyChar)) sb.Append(key.KeyChar);
        }
        System.Console.Error.WriteLine();
        return sb.ToString();
    };
}
