using Runeway.Game;
using Runeway.Game.Bot;

namespace Runeway.Desktop.Hosting;

/// <summary>
/// --check-level: a level file (played with the shipped parts, panels, spells and magics) or a
/// whole content folder, each level played headless by the bot from the idle screen to the win.
/// One line per level; the exit code says how it went.
/// </summary>
internal static class LevelCheckRun
{
    public const int WonExitCode = 0;
    public const int LostExitCode = 6;

    public static int Run(string target)
    {
        string? made = null;
        // A lone file is numbered as its folder's order numbers it, or not at all.
        int? loneNumber = null;
        try
        {
            string folder;
            if (Directory.Exists(target)) folder = target;
            else
            {
                try
                {
                    folder = made = LevelCheckContent.ContentWithLevel(target, GameSetup.DefaultContentFolder);
                    loneNumber = LevelCheckContent.NumberInItsFolder(target);
                }
                catch (Exception e) when (e is ArgumentException or IOException or UnauthorizedAccessException)
                {
                    Console.Error.WriteLine($"Runeway: {e.Message}");
                    return HeadlessLoop.ContentErrorExitCode;
                }
            }
            var (names, error) = LevelCheckContent.LevelNames(folder);
            if (error is not null)
            {
                Console.Error.WriteLine($"Runeway: the level cannot be loaded: {error}");
                return HeadlessLoop.ContentErrorExitCode;
            }
            int code = WonExitCode;
            for (int i = 0; i < names.Count; i++)
            {
                var result = LevelCheck.Run(folder, i);
                if (made is not null) result = result with { Number = loneNumber };
                Console.WriteLine(result);
                // What the bot did up to the loss, to see where it went wrong.
                if (!result.Won) foreach (var step in result.Steps) Console.WriteLine($"  {step}");
                if (result.Invalid) code = HeadlessLoop.ContentErrorExitCode;
                else if (!result.Won && code == WonExitCode) code = LostExitCode;
            }
            return code;
        }
        finally
        {
            if (made is not null) LevelCheckContent.RemoveFolder(made);
        }
    }
}
