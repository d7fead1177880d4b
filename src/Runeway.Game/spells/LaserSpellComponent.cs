namespace Runeway.Game.Spells;

/// <summary>An attack spell that holds a laser beam instead of a projectile; its power is not bounded.</summary>
public class LaserSpellComponent : AttackSpellComponent
{
    protected Laser? _connectedLaser;

    public override string SpellName => "Laser";

    public Laser? ConnectedLaser => _connectedLaser;

    protected override void _UpdatePowerValue() => _spellPower += _lastDeltaPower * World.Time.DeltaTime / AttackDegreesPerPower;

    protected override void _OnStartCasting()
    {
        if (_referenceSpellSO?.MainConnectedTemplateObject?.RootComponent<Laser>() is null)
        {
            World.Log.Warning(">>>{0}>>> {1} holds no laser; nothing is cast", this, _referenceSpellSO?.ToString() ?? "no spell");
            return;
        }
        base._OnStartCasting();
        _connectedLaser = _attackObject as Laser;
        _connectedLaser?.ConnectSpell(this);
    }
}
