using Runeway.Engine.Core;
using Runeway.Game.Assets;
using Runeway.Game.Hud;
using Runeway.Game.Tests.Assets;

namespace Runeway.Game.Tests.Support;

/// <summary>The shipped texts of every language, for scenes made in code that show text.</summary>
public static class ShippedTexts
{
    public static List<LanguageData> Load(World world)
    {
        var files = MemoryContentSource.ReadFolder(InstalledGame.ShippedContent)
            .Where(f => f.Key.StartsWith(HudAssetKinds.TextsFolder + "/", StringComparison.Ordinal))
            .ToDictionary(f => f.Key, f => f.Value);
        var content = GameContent.Load(new MemoryContentSource(files), world.Templates, new ContentRules(HudAssetKinds.All, new Dictionary<string, Engine.Rendering.Sprite>()));
        return [.. content.All<LanguageData>().OrderBy(t => t.AssetName, StringComparer.Ordinal)];
    }

    /// <summary>A localiser with the shipped texts in <paramref name="world"/>.</summary>
    public static TextLocalizator Install(World world)
    {
        var texts = Load(world);
        return world.CreateObject(nameof(TextLocalizator)).AddComponent<TextLocalizator>(t => t.languageData = texts);
    }
}
