using Runeway.Engine.Core;
using Runeway.Game.Assets;
using Runeway.Game.Economy;
using Runeway.Game.Hud;
using Runeway.Game.Spells;
using Runeway.Game.Tracks;

namespace Runeway.Game;

/// <summary>The game's asset table, gathered from the subsystems' rows, and the loads that use it.</summary>
public static class GameAssets
{
    public static readonly ContentRules Rules = new([.. TrackAssetKinds.All, .. SpellAssetKinds.All, .. EconomyAssetKinds.All, .. HudAssetKinds.All], SpellSprites.All);

    /// <summary>Loads with every reference resolved through <c>World.Current.Templates</c>.</summary>
    public static GameContent Load(string contentFolder) => Load(contentFolder, World.Current.Templates);

    public static GameContent Load(string contentFolder, TemplateLibrary templates) => GameContent.Load(contentFolder, templates, Rules);
}
