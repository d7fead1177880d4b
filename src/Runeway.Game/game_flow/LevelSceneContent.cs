using Runeway.Game.Assets;
using Runeway.Game.Economy;
using Runeway.Game.Spells;
using Runeway.Game.Tracks;

namespace Runeway.Game.GameFlow;

/// <summary>What the level scene is built from: the loaded content, or why it could not be loaded.</summary>
public sealed class LevelSceneContent
{
    /// <summary>The magic every player owns from the start: the content's "default" magic.</summary>
    public const string DefaultMagicName = "default";

    private LevelSceneContent(GameContent? content, string? loadError, MagicSO? magic = null, MagicSO? triedOut = null)
    {
        Content = content;
        LoadError = loadError;
        PlayerMagic = magic;
        TriedOutMagic = triedOut;
    }

    /// <summary>The magic the player holds until the selection is loaded; null when the content holds none (content made in code).</summary>
    public MagicSO? PlayerMagic { get; }

    /// <summary>The magic named on the command line to try out, cast with whatever is selected; null for none.</summary>
    public MagicSO? TriedOutMagic { get; }

    /// <summary>The loaded content; null when it could not be loaded.</summary>
    public GameContent? Content { get; }

    public IReadOnlyList<TrackInfoSO> Levels => Content?.Levels ?? Array.Empty<TrackInfoSO>();

    /// <summary>The magics for sale or as prizes (the default one aside), by item number.</summary>
    public IReadOnlyList<MagicSO> ShopMagics =>
        Content is null ? [] : [.. Content.All<MagicSO>().Where(m => m != DefaultMagic).OrderBy(m => m._itemID)];

    /// <summary>The content's default magic; null when there is none.</summary>
    public MagicSO? DefaultMagic => Content?.Find<MagicSO>(DefaultMagicName);

    public IReadOnlyList<CurencyPrizeSO> GemPrizes => Content is null ? [] : [.. Content.All<CurencyPrizeSO>().OrderBy(g => g._itemID)];

    /// <summary>The prize bundles, by file name: a device's bundle is kept by its index.</summary>
    public IReadOnlyList<PrizeBundleSO> Bundles => Content is null ? [] : [.. Content.All<PrizeBundleSO>().OrderBy(b => b.AssetName, StringComparer.Ordinal)];

    /// <summary>The texts of every language, by file name (so a language spread over several files reads in a fixed order).</summary>
    public IReadOnlyList<Hud.LanguageData> Texts => Content is null ? [] : [.. Content.All<Hud.LanguageData>().OrderBy(t => t.AssetName, StringComparer.Ordinal)];

    /// <summary>The message naming the file and field at fault; null when the content loaded.</summary>
    public string? LoadError { get; }

    /// <param name="magicName">A magic to try out instead of the selected one; null casts with the selection.</param>
    public static LevelSceneContent Loaded(GameContent content, string? magicName = null)
    {
        if (content.Levels.Count == 0) return Failed("No levels were found in the game's content.");
        MagicSO? triedOut = null;
        if (magicName is not null)
        {
            triedOut = content.Find<MagicSO>(magicName);
            if (triedOut is null)
            {
                string known = string.Join(", ", content.All<MagicSO>().Select(m => m.AssetName));
                return Failed($"No magic named \"{magicName}\" (looked for magics/{magicName}.json; known: {(known.Length > 0 ? known : "none")}).");
            }
        }
        if (SharedItemIds(content) is { } clash) return Failed(clash);
        var magic = content.Find<MagicSO>(DefaultMagicName);
        return new(content, null, triedOut ?? magic, triedOut);
    }

    /// <summary>Two items of one kind with one number would share one saved record: buying one would give the other.</summary>
    private static string? SharedItemIds(GameContent content)
    {
        var items = content.All<MagicSO>().Cast<ItemSO>().Concat(content.All<CurencyPrizeSO>());
        foreach (var group in items.GroupBy(i => i.ItemID, StringComparer.Ordinal))
        {
            var files = group.Select(i => i is MagicSO ? $"magics/{i.AssetName}.json" : $"gems/{i.AssetName}.json").ToList();
            if (files.Count > 1) return $"{string.Join(" and ", files)} have the same item number, so they would share the saved item \"{group.Key}\"; give each its own _itemID.";
        }
        return null;
    }

    public static LevelSceneContent Failed(string message) => new(null, message);
}
