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

return new DesktopHost(options).Run(TintaraGame.Create);
