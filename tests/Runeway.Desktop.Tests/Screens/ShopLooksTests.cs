/*
 * Drives the real host frame by frame through one fixed path: idle screen, shop, rare tab, a
 * purchase, the scrolled list, legendary tab. Pictures are saved along the way for a person to
 * look at and are not compared with anything; the assertions cover only that controls respond, the
 * purchase goes through and the first picture exists. The local functions share the one host, and
 * a failure reported by any frame ends the test.
 */
using Runeway.Desktop.Hosting;
using Runeway.Engine.UI;
using Runeway.Game.Core;
using Runeway.Game.Economy;
using Runeway.Game.Hud;
using Runeway.Game.Screens;

namespace Runeway.Desktop.Tests.Screens;

/// <summary>
/// The idle screen and the shop in a real window, in two languages, at the portrait size and at the
/// smallest one. The pictures are kept in runeway-shop-looks/ under the temporary folder (or the
/// folder RUNEWAY_LOOKS_DIR names).
/// </summary>
[Collection(DisplayCollection.Name)]
public class ShopLooksTests
{
    [SkippableTheory]
    [InlineData("en", 720, 1280)]
    [InlineData("ru", 720, 1280)]
    [InlineData("de", 360, 640)]
    [InlineData("fr", 360, 640)]
    public void Stage_the_idle_screen_and_the_shop(string language, int width, int height)
    {
        Skip.IfNot(DesktopProcess.HasDisplay, DesktopProcess.NoDisplayReason);
        using var data = new TempFolder();
        // Written before the host is created, so the game starts with this progress. The balance
        // of 2400 goes through CurencyCheck.Write instead of being put in as a bare number.
        File.WriteAllText(Path.Combine(data.Path, "prefs.json"),
            $"{{\"curentLVL\": 6, \"EduComp\": 1, \"Attack\": 2, \"Shield\": 2, \"Transformation\": 2, \"keys\": 2, \"{CurencyManager.curencyCode}\": \"{CurencyCheck.Write(2400)}\"}}");
        // An unset or empty variable falls back to the temporary folder.
        string dir = Environment.GetEnvironmentVariable("RUNEWAY_LOOKS_DIR") is { Length: > 0 } own ? own : Path.Combine(Path.GetTempPath(), "runeway-shop-looks");
        Directory.CreateDirectory(dir);
        using var host = HostLoop.Create(new HostOptions { Size = (width, height), VSync = false, Frames = int.MaxValue, DataDir = data.Path, Language = language });
        var world = host.World;
        void Frames(int n)
        {
            for (int i = 0; i < n; i++)
            {
                if (host.RunFrame(null) is { } failure) throw new InvalidOperationException(failure);
            }
        }
        // Taking a picture runs one more frame. Language and size are in the name, so the four
        // cases do not overwrite each other.
        string Shot(string name)
        {
            string path = Path.Combine(dir, $"{language}_{width}x{height}_{name}.png");
            if (host.RunFrame(path) is { } failure) throw new InvalidOperationException(failure);
            return path;
        }
        // The frames after the press let the screen react before the next step looks at it.
        void Press(string name)
        {
            Assert.True(world.FindObject(name)!.GetComponent<Button>()!.Press(), name);
            Frames(3);
        }
        // Limited by elapsed time, not by a frame count, because without vsync the number of
        // frames in a second varies by machine.
        var watch = System.Diagnostics.Stopwatch.StartNew();
        while (world.FindObject(UI_IdleCanvas.ShopButtonName) is null)
        {
            Assert.True(watch.Elapsed < TimeSpan.FromSeconds(20), "the shop's control never showed");
            Frames(1);
            Thread.Sleep(1);
        }
        Frames(10);
        Assert.True(File.Exists(Shot("0_idle")));

        Press(UI_IdleCanvas.ShopButtonName);
        Shot("1_shop_common");
        Press(ShopScreen.TabName(ItemRarity.Rare));
        var shop = world.FindFirst<ShopCanvas>()!;
        // Ember Pact bought (its price goes), then the list scrolled to its end.
        Assert.True(shop.Slots[0].GetComponent<Button>()!.Press());
        Frames(3);
        Assert.True(shop.Slots[0].ActualItemData!.Purchased);
        // A vertical position of 1 is the list's end; two frames pass before the picture so that
        // it shows the scrolled list.
        world.FindObject(ShopScreen.ListName)!.GetComponent<ScrollView>()!.NormalizedPosition = new(0f, 1f);
        Frames(2);
        Shot("2_shop_rare_bought_scrolled");
        Press(ShopScreen.TabName(ItemRarity.Legendary));
        Shot("3_shop_legendary");
    }
}
