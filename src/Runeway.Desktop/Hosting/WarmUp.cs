using Runeway.Engine.Core;
using Runeway.Engine.Diagnostics;
using Runeway.Game.Bot;

namespace Runeway.Desktop.Hosting;

/// <summary>
/// The start's first world, installs and frames cost several times what they cost a second time: the
/// runtime loads types, binds precompiled code and compiles what was not. While the window opens (mostly
/// native code waiting on the display) a throwaway headless world on a thread of its own goes through
/// the same steps, so the main thread finds that work done; then, while the player looks at the start
/// screen, it goes on through every screen of a level (<see cref="ScreenTour"/>: the settings, the shop,
/// the wheel and every spell kind, the pause screen, a death, the win, the chest, the prize and the next
/// level's build), so their first show in the player's world finds their code compiled. It shares
/// nothing with the player's world: a data folder of its own in the temporary folder (deleted), a log
/// written nowhere, no sound, no window.
/// </summary>
internal sealed class WarmUp
{
    /// <summary>Set to "0", the start goes without it (the start-up bench measures what it gains).</summary>
    public const string Variable = "RUNEWAY_WARM_UP";

    private const int Frames = 3;
    // The tour takes about 5,000; it gives up well past them (a tour that cannot go on only warms less).
    private const int TourFrames = 12_000;
    internal const string FolderPrefix = "runeway-warm-up-";
    private readonly Thread _thread;
    private readonly Thread _drawing;
    private volatile bool _stop;

    private WarmUp(Thread thread, Thread drawing, string folder)
    {
        _thread = thread;
        _drawing = drawing;
        Folder = folder;
    }

    /// <summary>The throwaway world's data folder (gone once the warm-up is over).</summary>
    public string Folder { get; }

    /// <summary>The throwaway world went through its first frames (read after <see cref="Join"/>).</summary>
    public bool Warmed { get; private set; }

    /// <summary>It also went through the whole tour of the screens (read after <see cref="Join"/>).</summary>
    public bool Toured { get; private set; }

    /// <summary>Whether the program's start warms up (unless <see cref="Variable"/> is "0").</summary>
    public static bool Wanted => Environment.GetEnvironmentVariable(Variable) != "0";

    /// <summary>Starts the warm-up for the game (the demo needs none); null when there is none to do.</summary>
    public static WarmUp? Start(HostOptions options)
    {
        if (options.Demo) return null;
        string folder = Path.Combine(Path.GetTempPath(), $"{FolderPrefix}{Environment.ProcessId}-{Guid.NewGuid():N}");
        WarmUp? warmUp = null;
        var thread = new Thread(() =>
        {
            RemoveStaleFolders(Path.GetTempPath());
            warmUp!.Run(folder, options.Language, options.Magic);
        }) { IsBackground = true, Name = "Runeway warm-up" };
        // The drawing's share beside it, in a folder of its own under the same prefix (so a killed start's is removed too).
        var drawing = new Thread(() =>
        {
            try { DrawingWarmUp.Run(folder + "-drawing"); }
            catch (Exception) { }
        }) { IsBackground = true, Name = "Runeway drawing warm-up" };
        warmUp = new WarmUp(thread, drawing, folder);
        // No world of the caller's flows into them (worlds are found through the execution context).
        using (ExecutionContext.SuppressFlow())
        {
            thread.Start();
            drawing.Start();
        }
        return warmUp;
    }

    /// <summary>Waits for the throwaway world to be done and gone (its folder deleted).</summary>
    public void Join()
    {
        _thread.Join();
        _drawing.Join();
    }

    /// <summary>Ends the tour at its next frame and waits for the world to be gone (the process is ending).</summary>
    public void Stop()
    {
        _stop = true;
        Join();
    }

    /// <summary>
    /// Deletes the warm-up folders of processes that are gone (killed before their warm-up was over), by the
    /// process id in the folder's name; a live process's folder stays.
    /// </summary>
    internal static void RemoveStaleFolders(string temp)
    {
        try
        {
            foreach (string dir in Directory.EnumerateDirectories(temp, FolderPrefix + "*"))
            {
                string rest = Path.GetFileName(dir)[FolderPrefix.Length..];
                int dash = rest.IndexOf('-');
                if (dash <= 0 || !int.TryParse(rest[..dash], System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out int pid)) continue;
                if (IsAlive(pid)) continue;
                try { Directory.Delete(dir, recursive: true); }
                catch (IOException) { }
                catch (UnauthorizedAccessException) { }
            }
        }
        catch (IOException) { }
        catch (UnauthorizedAccessException) { }
    }

    private static bool IsAlive(int pid)
    {
        try
        {
            using var process = System.Diagnostics.Process.GetProcessById(pid);
            return !process.HasExited;
        }
        catch (ArgumentException) { return false; }
        catch (InvalidOperationException) { return false; }
    }

    private void Run(string folder, string? language, string? magic)
    {
        try
        {
            using var world = new World(new WorldOptions
            {
                DataFolder = folder,
                DeleteDataFolderOnDispose = true,
                Language = language,
                AppName = WorldFactory.AppName,
                // The log's lines are made as in the player's world (that code warms too), and written nowhere.
                LogSinks = [new ConsoleLogSink { MinimumLevel = LogLevel.Info, Out = TextWriter.Null, Error = TextWriter.Null }],
            });
            ScreenTour.Progress(world);
            HostScenes.InstallDefault(world, demo: false, magic);
            for (int i = 0; i < Frames; i++) Frame(world);
            Warmed = true;
            var tour = new ScreenTour(world);
            for (int i = 0; i < TourFrames && !tour.Done && !_stop; i++)
            {
                tour.BeforeFrame();
                Frame(world);
                tour.AfterFrame();
            }
            Toured = tour.Done;
        }
        catch (Exception)
        {
            // Only a head start: whatever failed here fails again in the player's world, which reports it.
        }
    }

    private static void Frame(World world)
    {
        world.Step(HeadlessLoop.FrameSeconds);
        world.UI.Layout();
    }
}
