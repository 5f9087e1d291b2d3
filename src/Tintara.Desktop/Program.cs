/*
 * Parses the command line, then either exits early or runs the game in a DesktopHost, whose result
 * becomes the exit code.
 */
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

// Created before the handler below, which needs its DataDir to place the crash log.
var host = new DesktopHost(options);
// Errors on the main loop are caught by the host; this catches anything thrown elsewhere.
AppDomain.CurrentDomain.UnhandledException += (_, e) =>
{
    if (e.ExceptionObject is Exception error)
    {
        // A null result leaves the log path out of the message.
        string? log = CrashLog.Write(host.DataDir, error);
        Console.Error.WriteLine("Tintara stopped after an error: " + error.Message + (log != null ? " (details in " + log + ")" : ""));
    }
};
return host.Run(TintaraGame.Create);
