/*
 * Turns the command line into an exit code: 2 for arguments that fail to parse, 0 after printing
 * help, otherwise whatever the launcher returns.
 */
using Kaivos.Desktop.Hosting;

namespace Kaivos.Desktop;

public static class Program
{
    public static int Main(string[] args)
    {
        var options = LaunchOptions.Parse(args, out var error);
        if (options is null)
        {
            Console.Error.WriteLine($"Kaivos: {error}");
            Console.Error.WriteLine(LaunchOptions.Usage);
            return 2;
        }
        if (options.Help)
        {
            Console.WriteLine(LaunchOptions.Usage);
            return 0;
        }
        return GameLauncher.Run(options);
    }
}
