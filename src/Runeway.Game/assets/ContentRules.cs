using Runeway.Engine.Rendering;

namespace Runeway.Game.Assets;

/// <summary>
/// What the loader needs besides the files, handed in by the game's setup: the kinds of assets
/// (each subsystem gives its rows) and the sprites an asset may name.
/// </summary>
public sealed record ContentRules(IReadOnlyList<AssetKind> Kinds, IReadOnlyDictionary<string, Sprite> Sprites);
