using System.Numerics;
using Runeway.Engine.Core;
using Runeway.Engine.UI;
using Runeway.Game;
using Runeway.Game.Core;
using Runeway.Game.Economy;
using Runeway.Game.Hud;
using Runeway.Game.Screens;

namespace Runeway.Desktop.Tests.Screens;

/// <summary>The shop in a real window, worked with real mouse clicks, the wheel and a drag sent from outside.</summary>
[Collection(DisplayCollection.Name)]
public class ShopWindowTests
{
    private const int Width = 720, Height = 1280;

    /// <summary>Level 3 (the shop's first), the lessons done, and <paramref name="gems"/> with their check value.</summary>
    private static void WriteProgress(string data, int gems) =>
        File.WriteAllText(Path.Combine(data, "prefs.json"),
            $"{{\"curentLVL\": 2, \"EduComp\": 1, \"Attack\": 2, \"Shield\": 2, \"Transformation\": 2, \"{CurencyManager.curencyCode}\": \"{CurencyCheck.Write(gems)}\"}}");

    /// <summary>Where the engine lays out the shop's controls on a 720 x 1280 game area (screen pixels, y up).</summary>
    private sealed record Layout(Vector2 Shop, Vector2 RareTab, Vector2 ListCentre, Vector2 Point);

    /// <summary>
    /// The same game, headless: the shop's button, the rare tab, and one point of the list that lies
    /// on Ember Pact (the first slot) while the list is at its start and on Verdant Thorns (the first
    /// of the second row) once it is scrolled to its end.
    /// </summary>
    private static Layout Measure()
    {
        using var world = new World(WorldOptions.ForTests());
        foreach (var key in new[] { "EduComp", "Attack", "Shield", "Transformation" }) world.Prefs.SetInt(key, key == "EduComp" ? 1 : 2);
        world.Prefs.SetInt("curentLVL", 2);
        GameSetup.Install(world, GameSetup.DefaultContentFolder);
        var watch = System.Diagnostics.Stopwatch.StartNew();
        while (!(ItemContainer.SelectedItemsLoaded && world.FindObject(UI_IdleCanvas.ShopButtonName) is not null))
        {
            Assert.True(watch.Elapsed < TimeSpan.FromSeconds(20), "the items never loaded");
            world.Step(1f / 60f);
            Thread.Sleep(1);
        }
        Vector2 Centre(string name)
        {
            world.UI.Layout();
            return world.FindObject(name)!.GetComponent<RectTransform>()!.ScreenCenter;
        }
        var shopButton = Centre(UI_IdleCanvas.ShopButtonName);
        Assert.True(world.FindObject(UI_IdleCanvas.ShopButtonName)!.GetComponent<Button>()!.Press());
        world.RunFrames(2);
        var rare = Centre(ShopScreen.TabName(ItemRarity.Rare));
        Assert.True(world.FindObject(ShopScreen.TabName(ItemRarity.Rare))!.GetComponent<Button>()!.Press());
        world.RunFrames(1);
        var shop = world.FindFirst<ShopCanvas>()!;
        var list = world.FindObject(ShopScreen.ListName)!.GetComponent<ScrollView>()!;
        Rect SlotRect(string magic)
        {
            world.UI.Layout();
            return shop.Slots.Single(s => s.ActualItemData!.ItemSO.AssetName == magic).GetComponent<RectTransform>()!.ScreenRect;
        }
        var ember = SlotRect("ember");
        list.NormalizedPosition = new Vector2(0f, 1f);
        var verdant = SlotRect("verdant");
        var listRect = list.GetComponent<RectTransform>()!.ScreenRect;
        // Where Ember Pact at the start and Verdant Thorns at the end overlap.
        float low = Math.Max(ember.Y, verdant.Y), high = Math.Min(ember.Y + ember.Height, verdant.Y + verdant.Height);
        Assert.True(high - low > 40, $"ember {ember} and verdant {verdant} do not share a spot to click");
        return new Layout(shopButton, rare, listRect.Center, new Vector2(ember.Center.X, (low + high) * 0.5f));
    }

    private static void MoveTo(string window, Vector2 at) =>
        XInput.Run("mousemove", "--window", window, ((int)at.X).ToString(), ((int)(Height - at.Y)).ToString());

    private static void Click(string window, Vector2 at)
    {
        MoveTo(window, at);
        Thread.Sleep(100);
        // Held for a few frames, as a finger would be (raylib sees the button state once per frame).
        XInput.Run("mousedown", "1");
        Thread.Sleep(300);
        XInput.Run("mouseup", "1");
    }

    private static string ItemFile(string data, string id)
    {
        string path = Path.Combine(data, GlobalItemManager.FolderName, GlobalItemManager.FilePrefix + id + ".dt");
        try { return File.Exists(path) ? File.ReadAllText(path) : ""; }
        catch (IOException) { return ""; } // being replaced this moment
    }

    [SkippableFact]
    public void The_shop_buys_and_selects_a_magic_scrolled_to_with_the_wheel_and_by_dragging()
    {
        Skip.IfNot(DesktopProcess.HasDisplay, DesktopProcess.NoDisplayReason);
        Skip.IfNot(XInput.Available, XInput.MissingReason);
        var layout = Measure();
        using var folder = new TempFolder();
        string data = folder.Path;
        WriteProgress(data, 4000);

        using (var process = DesktopProcess.Start(["--size", $"{Width}x{Height}", "--data-dir", data, "--lang", "en"]))
        {
            string window = XInput.WaitForWindow(process);
            XInput.Run("windowraise", window);
            XInput.ClickUntil(() => process.Said(ShopCanvas.ShownLine), () => Click(window, layout.Shop), "open the shop");
            XInput.ClickUntil(() => process.Said(string.Format(ShopCanvas.ListedLine, ItemRarity.Rare)), () => Click(window, layout.RareTab), "show the rare magics");

            // The wheel towards the player scrolls the list to its end: the point is on Verdant Thorns.
            MoveTo(window, layout.ListCentre);
            Thread.Sleep(200);
            for (int i = 0; i < 3; i++)
            {
                XInput.Run("click", "5");
                Thread.Sleep(100);
            }
            Thread.Sleep(300);
            XInput.ClickUntil(() => ItemFile(data, "mx_4").Contains("\"purchased\":true"), () => Click(window, layout.Point), "buy Verdant Thorns");
            Assert.DoesNotContain("\"purchased\":true", ItemFile(data, "mx_1"));

            // A drag downwards brings the list back to its start: the point is on Ember Pact.
            MoveTo(window, layout.Point);
            XInput.Run("mousedown", "1");
            for (int step = 1; step <= 10; step++)
            {
                Thread.Sleep(40);
                MoveTo(window, layout.Point - new Vector2(0f, 25f * step));
            }
            Thread.Sleep(200);
            XInput.Run("mouseup", "1");
            Thread.Sleep(300);
            XInput.ClickUntil(() => ItemFile(data, "mx_1").Contains("\"purchased\":true"), () => Click(window, layout.Point), "buy Ember Pact");
            XInput.ClickUntil(() => ItemFile(data, "mx_1").Contains("\"selected\":true"), () => Click(window, layout.Point), "select Ember Pact");
            Thread.Sleep(500);
            process.Terminate();
            var result = process.WaitForExit(30);
            Assert.True(result.Succeeded, $"the host did not end cleanly: {result.Describe()}");
        }

        Assert.Equal("""{"itemID":"mx_1","videoWached":0,"purchased":true,"selected":true}""", ItemFile(data, "mx_1"));
        Assert.Equal("""{"itemID":"mx_4","videoWached":0,"purchased":true,"selected":false}""", ItemFile(data, "mx_4"));
        Assert.Contains("\"selected\":false", ItemFile(data, "mx_0"));
        // 4000 less 2000 and 1500.
        using var prefs = System.Text.Json.JsonDocument.Parse(File.ReadAllText(Path.Combine(data, "prefs.json")));
        Assert.True(CurencyCheck.TryRead(prefs.RootElement.GetProperty(CurencyManager.curencyCode).GetString(), out int left));
        Assert.Equal(500, left);
    }
}
