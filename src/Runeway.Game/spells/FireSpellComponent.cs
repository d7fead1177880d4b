/*
 * Casting takes a copy of the builder template as the spell's attack object and hands it the spell
 * and the shot template. From then on the builder reads this component's power in its own
 * UpdateState and decides when to build and fire.
 */
using Runeway.Engine.Core;
using Runeway.Game.Core;

namespace Runeway.Game.Spells;

/// <summary>
/// Drives a projectile builder instead of holding one projectile: a rising power fires a row of
/// shots, one at every further half unit of power past 1. The power is not bounded.
/// </summary>
public class FireSpellComponent : AttackSpellComponent
{
    protected ProjectileBuilder? _projectileBuilder;
    internal Template? _projectileBuilderTemplate;

    public override string SpellName => "Projectile Fire";

    public ProjectileBuilder? Builder => _projectileBuilder;

    /// <summary>
    /// Scaling by frame time keeps the growth independent of frame rate; the sum may go negative,
    /// and the builder steps on its magnitude.
    /// </summary>
    protected override void _UpdatePowerValue() => _spellPower += _lastDeltaPower * World.Time.DeltaTime / AttackDegreesPerPower;

    protected override void _OnStartCasting()
    {
        if (_projectileBuilderTemplate is null)
        {
            World.Log.Warning(">>>{0}>>> has no projectile builder to cast with", this);
            return;
        }
        var builderObject = Copies.Take(World, _projectileBuilderTemplate, Transform);
        _attackObject = builderObject.GetComponent<AttackObject>();
        if (_referenceSpellSO?.ExtraSpawnTemplate is { } extra) Copies.Take(World, extra, Transform);
        _projectileBuilder = _attackObject as ProjectileBuilder;
        if (_attackObject is null)
        {
            World.Log.Warning(">>>{0}>>> the template {1} carries no attack object", this, _projectileBuilderTemplate.Name);
            return;
        }
        _attackObject.Initialize(null, _spellListener?.ConnectedHealthContainer);
        // Unconnected, the builder would raise its power by elapsed time instead of reading this
        // spell's.
        _projectileBuilder?.ConnectSpell(this);
        _projectileBuilder?.StartBuildProjectiles(_referenceSpellSO?.MainConnectedTemplateObject);
        // Set last, so both early returns above leave it untouched.
        _attackObjectExists = true;
    }

    public override void OnPutAway()
    {
        base.OnPutAway();
        _projectileBuilder = null;
    }
}
