using Tintara;
using Tintara.Desktop;
using Tintara.Desktop.Hosting;

var parsed = CommandLine.Parse(args);
if (!parsed.Ok)
{
    Console.Error.WriteLine("Tintara: " + parsed.Error);
    Console.Error.WriteLine("Run with --help for the options.");
    return 2;
}
var options = parsed.Options!;
if (options.Help)
{
    Console.Write(CommandLine.HelpText);
    return 0;
}

var host = new DesktopHost(options);
// one game per data folder: a second one says so and stops before it opens or writes anything
using var instance = SingleInstance.TryAcquire(host.DataDir, out _);
if (instance == null)
{
    Console.Error.WriteLine(SingleInstance.AlreadyRunning(host.DataDir));
    return DesktopHost.ExitAlreadyRunning;
}
using var signals = QuitSignals.Listen();
// Errors on the main loop are caught by the host; this catches anything thrown elsewhere.
AppDomain.CurrentDomain.UnhandledException += (_, e) =>
{
    if (e.ExceptionObject is Exception error)
    {
        string? log = CrashLog.Write(host.DataDir, error);
        Console.Error.WriteLine("Tintara stopped after an error: " + error.Message + (log != null ? " (details in " + log + ")" : ""));
    }
};
int code = host.Run(TintaraGame.Create);
// every way out (window closed, Alt+F4, the game's own quit, SIGTERM, SIGINT) comes here: the database is
// checkpointed and closed, so nothing the session committed waits in the write-ahead log
TintaraGame.Close();
return code;
