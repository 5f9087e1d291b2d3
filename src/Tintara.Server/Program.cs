/*
 * Runs the server until shutdown; exits 0 after help or a normal stop, 2 on refused arguments.
 */
using Tintara.Server;

if (args.Contains("--help") || args.Contains("-h"))
{
    Console.WriteLine(ServerOptions.Help);
    return 0;
}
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
