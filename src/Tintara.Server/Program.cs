/*
 * Runs help, an operator command or the server, as the arguments say; bad server options end with
 * code 2 before anything is built.
 */
using Tintara.Server;
using Tintara.Server.Console;

// Tested first, so that "operator --help" prints its usage and runs nothing.
if (args.Contains("--help") || args.Contains("-h"))
{
    Console.WriteLine(args.Length > 0 && args[0] == "operator" ? OperatorCommand.Usage : ServerOptions.Help);
    return 0;
}
if (args.Length > 0 && args[0] == "operator")
    return await OperatorCommand.RunAsync(args[1..], OperatorCommand.FromStandardInput(), Console.Out, Console.Error, confirm: !Console.IsInputRedirected);
ServerOptions options;
try { options = ServerOptions.Parse(args); }
catch (ArgumentException e)
{
    Console.Error.WriteLine(e.Message);
    return 2;
}
await using var server = ServerApp.Build(options);
await server.App.RunAsync();
return 0;
