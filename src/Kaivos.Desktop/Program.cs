namespace Kaivos.Desktop;

public static class Program
{
    public static int Main(string[] args)
    {
        Console.WriteLine("Kaivos");
        return args.Length == 0 ? 0 : 0;
    }
}
