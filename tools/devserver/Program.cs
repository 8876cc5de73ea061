/*
 * Runs the development server from the command line: parses the options, starts the server, prints
 * its addresses and waits for shutdown. Exit code 2 means refused options or a start failure that
 * StartFailure could explain; other exceptions escape.
 */
using Crowdrun.DevServer;

var options = DevServerOptions.Parse(args, out var error);
if (options is null)
{
    Console.Error.WriteLine($"devserver: {error}");
    return 2;
}
if (options.Help)
{
    Console.WriteLine(DevServerOptions.Usage);
    return 0;
}
DevServer started;
try { started = await DevServer.StartAsync(options); }
catch (Exception e) when (DevServer.StartFailure(e, options) is { } why)
{
    Console.Error.WriteLine($"devserver: {why}");
    return 2;
}
await using var server = started;
Console.WriteLine($"devserver: listening on {server.BaseUrl} (data {server.DataUrl}), database {server.DatabasePath}");
// Ctrl+C and SIGTERM stop the host; the server then closes its database.
await server.WaitForShutdownAsync();
return 0;
