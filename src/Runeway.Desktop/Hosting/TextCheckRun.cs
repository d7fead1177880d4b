using System.Globalization;
using Raylib_cs;
using Runeway.Desktop.Text;
using Runeway.Desktop.UI;
using Runeway.Desktop.Window;
using Runeway.Engine.Async;
using Runeway.Engine.Core;
using Runeway.Engine.UI;
using Runeway.Game;

namespace Runeway.Desktop.Hosting;

/// <summary>
/// --check-texts: lays out every screen of the game in every language at the window's reference
/// size and at the smallest one, with the real font, and names each label whose text does not fit
/// its box (a line wider than the box, or more lines than it holds). Exit code 0 all fit, 7 some do not.
/// </summary>
internal static class TextCheckRun
{
    public const int FitExitCode = 0;
    public const int OverflowExitCode = 7;

    public static readonly string[] Languages = ["en", "ru", "de", "es", "fr"];
    public static readonly (int Width, int Height)[] Sizes = [(720, 1280), (360, 640)];

    /// <summary>Slack for rounding, in canvas units.</summary>
    private const float Slack = 0.5f;

    public static int Run()
    {
        Raylib.SetConfigFlags(ConfigFlags.HiddenWindow);
        using (DisplayCheck.Hold()) RaylibLog.InitWindow(Sizes[0].Width, Sizes[0].Height, "Runeway text check", DisplayCheck.NoWindowExitCode);
        if (!Raylib.IsWindowReady())
        {
            Console.Error.WriteLine("Runeway: the text check needs a window for its fonts, and none could be opened.");
            return DisplayCheck.NoWindowExitCode;
        }
        BuiltInCapture.SwitchOff();
        var faults = new List<string>();
        int checkedLabels = 0;
        // The fonts go before the window: their textures need its context.
        using (var fonts = new FontCache(Path.Combine(WorldFactory.ContentRoot, "fonts")))
        {
            var measure = new LabelDrawer(new TextDrawer(fonts));
            foreach (var language in Languages)
            {
                foreach (var (width, height) in Sizes)
                {
                    checkedLabels += Check(language, width, height, measure, faults);
                }
            }
        }
        Raylib.CloseWindow();
        foreach (var fault in faults) Console.WriteLine(fault);
        Console.WriteLine(faults.Count == 0
            ? $"texts fit: {checkedLabels} labels in {Languages.Length} languages at {Sizes.Length} sizes"
            : $"texts that do not fit: {faults.Count} of {checkedLabels} labels");
        return faults.Count == 0 ? FitExitCode : OverflowExitCode;
    }

    private static int Check(string language, int width, int height, LabelDrawer measure, List<string> faults)
    {
        // The whole game with the first magic; then the wheel again with every other magic's spell names.
        int count = 0;
        var magics = Directory.EnumerateFiles(Path.Combine(GameSetup.DefaultContentFolder, "magics"), "*.json")
            .Select(Path.GetFileNameWithoutExtension).Order(StringComparer.Ordinal).ToList();
        for (int m = 0; m < Math.Max(1, magics.Count); m++)
        {
            count += Check(language, width, height, m < magics.Count ? magics[m] : null, m == 0 ? null : "SpellWheel", measure, faults);
        }
        return count;
    }

    private static int Check(string language, int width, int height, string? magic, string? onlyUnder, LabelDrawer measure, List<string> faults)
    {
        using var world = new World(new WorldOptions
        {
            DataFolder = WorldOptions.TestFolderPrefix + "texts-" + Guid.NewGuid().ToString("N"),
            DeleteDataFolderOnDispose = true,
            Language = language,
            ScreenWidth = width,
            ScreenHeight = height,
            Clock = new ManualClock(),
        });
        // Every spell kind learned, so the wheel shows all its buttons with their spells' names.
        foreach (var kind in new[] { "Attack", "Shield", "Transformation" }) world.Prefs.SetInt(kind, 2);
        if (GameSetup.Install(world, GameSetup.DefaultContentFolder, magic) is { } error)
        {
            faults.Add($"{language}: the game's content cannot be loaded: {error}");
            return 0;
        }
        for (int i = 0; i < 30; i++) world.Step(1f / 60f);
        ShowEverything(world);
        world.Step(1f / 60f);
        world.UI.Layout();
        int count = 0;
        foreach (var label in world.FindAll<Label>())
        {
            if (!label.IsActiveAndEnabled || string.IsNullOrWhiteSpace(label.Text)) continue;
            string path = PathOf(label.GameObject);
            if (onlyUnder is not null && !path.StartsWith(onlyUnder + "/", StringComparison.Ordinal)) continue;
            count++;
            var box = label.RectTransform.LocalRect;
            var (widest, tall, lines) = measure.Measure(label);
            if (widest <= box.Width + Slack && tall <= box.Height + label.FontSize * 0.25f + Slack) continue;
            faults.Add(string.Format(CultureInfo.InvariantCulture,
                "{0} {1}x{2}: {3} \"{4}\" needs {5:0} x {6:0} ({7} lines) in a {8:0} x {9:0} box",
                language, width, height, magic is null ? path : $"{path} ({magic})", OneLine(label.Text), widest, tall, lines, box.Width, box.Height));
        }
        return count;
    }

    /// <summary>Every screen, card and notice at once: what shows only in some moments must fit too.</summary>
    private static void ShowEverything(World world)
    {
        foreach (var canvas in world.FindAll<Canvas>(includeInactive: true))
        {
            foreach (var rect in canvas.GetComponentsInChildren<RectTransform>(includeInactive: true)) rect.GameObject.SetActive(true);
        }
    }

    private static string PathOf(GameObject obj)
    {
        var names = new List<string>();
        for (var t = obj.Transform; t is not null; t = t.Parent) names.Add(t.GameObject.Name);
        names.Reverse();
        return string.Join("/", names);
    }

    private static string OneLine(string text) => text.Length > 60 ? text[..57].ReplaceLineEndings(" ") + "..." : text.ReplaceLineEndings(" ");
}
