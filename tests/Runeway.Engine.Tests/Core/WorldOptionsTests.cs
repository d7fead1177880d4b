/*
 * Checks where a world keeps its data and who owns that folder: one made up for the test goes away
 * with the world, one named by the caller stays, and having none is refused at construction.
 */
using Runeway.Engine.Core;

namespace Runeway.Engine.Tests.Core;

public sealed class WorldOptionsTests
{
    [Fact]
    public void A_test_world_deletes_its_throwaway_data_folder_with_its_files_when_disposed()
    {
        string folder;
        using (var world = new World(WorldOptions.ForTests()))
        {
            folder = world.DataFolder;
            world.Prefs.SetInt("curentLVL", 3);
            Assert.True(world.Prefs.Flush());
            // A subfolder beside the flushed prefs.json means disposal has to delete recursively.
            world.Files.CreateDirectory("saves");
            Assert.True(File.Exists(Path.Combine(folder, "prefs.json")));
        }
        Assert.StartsWith(WorldOptions.TestFolderPrefix, folder, StringComparison.Ordinal);
        Assert.False(Directory.Exists(folder));
    }

    [Fact]
    public void A_data_folder_the_test_names_is_its_own_and_stays()
    {
        using var temp = new TempFolder();
        // Nothing calls Flush here, so the file must be there by the time disposal ends.
        using (var world = new World(WorldOptions.ForTests(temp.Path))) world.Prefs.SetInt("curentLVL", 3);
        Assert.True(File.Exists(temp.File("prefs.json")));
    }

    [Fact]
    public void A_world_must_be_told_where_progress_is_kept()
    {
        var error = Assert.Throws<ArgumentException>(() => new World(new WorldOptions()));
        Assert.Contains("DataFolder", error.Message);
    }
}
