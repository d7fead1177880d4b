using Runeway.Game.Core;

namespace Runeway.Game.Spells;

/// <summary>
/// Holds one projectile in the hand while the wheel turns, growing it with the power (clamped to
/// ±2), and lets it go when the cast ends with at least 1.0 power, faster the more power it has.
/// </summary>
public class AttackSpellComponent : SpellComponent
{
    /// <summary>Degrees of turn that add 1.0 power for the attack family.</summary>
    public const float AttackDegreesPerPower = 300f;

    public const float MaxPower = 2f;

    /// <summary>The least power (either sign) at which the held shot is let go when the cast ends.</summary>
    public const float ReleasePower = 1f;

    internal float _projectileSpeed = 10f;
    protected bool _attackObjectExists;
    protected AttackObject? _attackObject;
    private readonly defaultVoidDelegate _onAttackObjectGone;

    // Made with the component (a pooled copy made as a spare is first used in a fight).
    public AttackSpellComponent() { _onAttackObjectGone = _OnAttackObjectDestroyedDuringCasting; }

    public override string SpellName => "Prime projectile";

    public float ProjectileTargetSpeed => _projectileSpeed;

    /// <summary>The held attack object, while it is there.</summary>
    public AttackObject? HeldAttackObject => _attackObjectExists && _attackObject.InPlay() ? _attackObject : null;

    protected override void _UpdatePowerValue() =>
        _spellPower = Math.Clamp(_spellPower + _lastDeltaPower * World.Time.DeltaTime / AttackDegreesPerPower, -MaxPower, MaxPower);

    protected override void _OnStartCasting()
    {
        World.Log.Info("CASTING {0}, \nignoring health part is {1}", this, _spellListener?.ConnectedHealthContainer);
        var template = _referenceSpellSO?.MainConnectedTemplateObject;
        if (template is null)
        {
            World.Log.Warning(">>>{0}>>> {1} names no attack object", this, _referenceSpellSO?.ToString() ?? "no spell");
            return;
        }
        var created = Copies.Take(World, template, Transform);
        _attackObject = created.GetComponent<AttackObject>();
        if (_attackObject is null)
        {
            World.Log.Warning(">>>{0}>>> the template {1} carries no attack object", this, template.Name);
            return;
        }
        // One callback per behaviour (it dispatches to the actual spell class).
        _attackObject.Initialize(_onAttackObjectGone, _spellListener?.ConnectedHealthContainer);
        _attackObjectExists = true;
    }

    protected override void _OnCasting()
    {
        _spellListener?.SetActualSpellStatus(_spellPower);
        if (HeldAttackObject is { } held)
        {
            held.UpdateState();
            held.ScaleObject(MathF.Abs(_spellPower) + 1f);
        }
    }

    protected override void _OnStopCasting(bool isSuccessfully)
    {
        bool strongEnough = MathF.Abs(_spellPower) >= ReleasePower;
        if (_spellListener is { } listener)
        {
            _spellListener = null;
            listener.SpellCastedSuccesfully(isSuccessfully && strongEnough);
        }
        if (strongEnough && HeldAttackObject is { } held)
        {
            // Released objects outlive the spell: they must not call back into it.
            _attackObject = null;
            _attackObjectExists = false;
            held.LetGo();
            held.ReleaseObject(MathF.Abs(_spellPower * _projectileSpeed));
        }
        Copies.Remove(World, GameObject);
    }

    public override void OnPutAway()
    {
        base.OnPutAway();
        _attackObject = null;
        _attackObjectExists = false;
    }

    /// <summary>The held object vanished (it exploded in the hand): the cast ends.</summary>
    protected virtual void _OnAttackObjectDestroyedDuringCasting()
    {
        _attackObject = null;
        _attackObjectExists = false;
        _spellListener?.BreakCastingByCastedSuccessfully(false);
    }
}
