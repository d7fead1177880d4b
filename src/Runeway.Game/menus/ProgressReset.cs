using Runeway.Engine.Core;
using Runeway.Game.Economy;

namespace Runeway.Game.Menus;

/// <summary>
/// Forgets the player's progress in this data folder: the preferences (level, gems, keys,
/// lessons, prize bundle) and the item files, then builds the scene afresh as at a first start.
/// The settings, the log and anything set aside stay.
/// </summary>
public static class ProgressReset
{
    public static async Task Run(World world)
    {
        world.Log.Info("Resetting the progress");
        // Saves on their way (a purchase, a selection) land first, or they would bring an item back.
        await world.Async.WaitUntilAsync(() => !GlobalItemManager.IsSaving && world.Files.PendingWrites == 0);
        // The continuations of those saves (the balance written after a purchase) run meanwhile.
        await world.Async.Delay(20);
        CurencyManager.ClearCurencyDataOnDeath();
        DeleteItemFiles(world);
        world.Prefs.DeleteAll();
        world.Prefs.Flush();
        world.Log.Info("Progress reset: preferences and item files deleted");
        world.Scenes.ReloadActive();
    }

    private static void DeleteItemFiles(World world)
    {
        string folder;
        try { folder = world.Files.FullPath(GlobalItemManager.FolderName); }
        catch (ArgumentException e)
        {
            world.Log.Warning("The item files were not deleted: {0}", e.Message);
            return;
        }
        if (!Directory.Exists(folder)) return;
        foreach (var file in Directory.EnumerateFiles(folder, GlobalItemManager.FilePrefix + "*"))
        {
            string name = Path.GetFileName(file);
            // Only the records themselves (and a save's temporary file): copies set aside stay for a look.
            if (name.Contains(".broken-", StringComparison.Ordinal)) continue;
            try { world.Files.Delete(Path.Combine(GlobalItemManager.FolderName, name)); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException)
            {
                world.Log.Warning("The item file {0} could not be deleted: {1}", name, e.Message);
            }
        }
    }
}
