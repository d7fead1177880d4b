using Runeway.Desktop.Hosting;

namespace Runeway.Desktop;

public static class Program
{
    public static int Main(string[] args) => CommandLine.Build(Run).Parse(args).Invoke();

    private static int Run(HostOptions options)
    {
        if (options.Headless) return HeadlessLoop.Run(options);
        if (!DisplayCheck.HasDisplay(Environment.GetEnvironmentVariable))
        {
            Console.Error.WriteLine(DisplayCheck.NoDisplayMessage);
            return 3;
        }
        return HostLoop.Run(options);
    }
}
