using Runeway.Engine.Core;
using Runeway.Engine.Rendering;
using Runeway.Engine.Serialization;
using Runeway.Game.Assets;
using Runeway.Game.Core;

namespace Runeway.Game.Spells;

/// <summary>One spell: its wheel slot, its icon, the behaviour made for each cast and the objects that behaviour uses.</summary>
public class SpellSO : ContentAsset
{
    [Serialized] internal SpellType _spellType;
    [Serialized] internal Sprite? _spellIcon;
    [Serialized] internal Template? _mainConnectedTemplateObject;
    [Serialized, TemplateKind(typeof(SpellComponent))] internal Template? _component;
    [Serialized] internal Template? _extraSpawnTemplate;

    /// <summary>The display name of the behaviour the spell casts; empty when its template carries none.</summary>
    public string SpellName => _component?.RootComponent<SpellComponent>()?.SpellName ?? "";

    public SpellType SpellType => _spellType;

    public Sprite? SpellIcon => _spellIcon;

    /// <summary>The attack object (projectile, the builder's projectile, laser) or the shield.</summary>
    public Template? MainConnectedTemplateObject => _mainConnectedTemplateObject;

    /// <summary>The template of the behaviour created for each cast.</summary>
    public Template? SpellComponent => _component;

    /// <summary>An extra object created at the start of a fire cast.</summary>
    public Template? ExtraSpawnTemplate => _extraSpawnTemplate;

    public override string ToString() => string.IsNullOrEmpty(AssetName) ? $"{nameof(SpellSO)}({_spellType})" : AssetName;
}
