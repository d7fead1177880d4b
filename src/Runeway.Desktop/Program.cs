namespace Runeway.Desktop;

public static class Program
{
    public static int Main(string[] args)
    {
        Console.WriteLine("Runeway desktop host: not built yet.");
        return args.Length == 0 ? 0 : 0;
    }
}
