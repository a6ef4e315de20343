/*
 * Builds and runs the server, turning setup failures into exit code 1.
 */
using Kaivos.Server;

try
{
    var app = ServerApp.Build(args);
    await app.RunAsync();
    return 0;
}
catch (ServerSetupException e)
{
    Console.Error.WriteLine($"kaivos-server: {e.Message}");
    return 1;
}
