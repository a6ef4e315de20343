using BenchmarkDotNet.Running;

namespace Kaivos.Bench;

public static class Program
{
    public static int Main(string[] args)
    {
        if (args is ["dig", ..])
        {
            return DigRun.Run(Console.Out);
        }
        BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);
        return 0;
    }
}
