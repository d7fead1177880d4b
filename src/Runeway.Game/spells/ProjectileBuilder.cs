using Runeway.Engine.Core;
using Runeway.Game.Core;

namespace Runeway.Game.Spells;

/// <summary>
/// The fire spell's chain of shots: past power 1 a projectile is built in the hand, and at every
/// further step of power the one in hand is fired and the next one built. Falling back inside
/// (-1, 1) fires the one in hand and starts the count again.
/// </summary>
public class ProjectileBuilder : AttackObject, ISpellParented
{
    public const float BuiltScale = 0.5f;

    internal float _castingPowerDelta = 0.5f;
    protected AttackSpellComponent? _connectedSpellComponent;
    protected Projectile? _projectile;
    internal float _targetSpeed = 5f;
    protected int _projectilesCasted;
    protected float _lastPowerValue;
    internal Template? _projectileTemplate;

    public int ProjectilesCasted => _projectilesCasted;

    /// <summary>The projectile being built, if any.</summary>
    public Projectile? BuildingProjectile => _projectile.InPlay() ? _projectile : null;

    public float TargetSpeed => _targetSpeed;

    public void ConnectSpell(AttackSpellComponent spellComponent) => _connectedSpellComponent ??= spellComponent;

    /// <summary>Builds from now on with <paramref name="projectileObject"/>, if it is a projectile; the one in hand is fired.</summary>
    public void StartBuildProjectiles(Template? projectileObject)
    {
        if (projectileObject?.RootComponent<Projectile>() is null) return;
        _projectileTemplate = projectileObject;
        _Release();
    }

    public override void UpdateState()
    {
        float d = _castingPowerDelta;
        float p = _connectedSpellComponent.InPlay() ? _connectedSpellComponent.GetSpellPower() : _lastPowerValue + World.Time.DeltaTime;
        _lastPowerValue = p;
        float magnitude = MathF.Abs(p);
        if (p > -1f && p < 1f)
        {
            _projectilesCasted = 0;
            _Release();
        }
        if (magnitude >= d * _projectilesCasted + 1f)
        {
            _Release();
            _projectilesCasted++;
            _Build();
        }
        if (magnitude >= d * (_projectilesCasted - 1) + 1f) _UpdateSize();
    }

    /// <summary>The builder keeps its own size.</summary>
    public override void ScaleObject(float value) { }

    /// <summary>Fires the projectile being built; the value is not used.</summary>
    public override void ReleaseObject(float realeasingValue) => _Release();

    private void _Build()
    {
        if (_projectileTemplate is null) return;
        var obj = Copies.Take(World, _projectileTemplate, Transform);
        _projectile = obj.GetComponent<Projectile>();
        if (_projectile is null) return;
        _projectile.Initialize(null, _ignoringHealthContainer);
        _projectile.ScaleObject(BuiltScale);
    }

    private void _Release()
    {
        if (_projectile is null) return;
        var projectile = _projectile;
        _projectile = null;
        if (projectile.InPlay()) projectile.ReleaseObject(_targetSpeed);
    }

    public override void OnPutAway()
    {
        base.OnPutAway();
        _connectedSpellComponent = null;
        _projectile = null;
        _projectilesCasted = 0;
        _lastPowerValue = 0f;
        _projectileTemplate = null;
    }

    /// <summary>Grows the one in hand from half size to just under full across each step of power.</summary>
    private void _UpdateSize()
    {
        if (!_projectile.InPlay()) return;
        float d = _castingPowerDelta;
        float a = (MathF.Abs(_lastPowerValue) - 1f) % d;
        _projectile.ScaleObject((a / d + 1f) * BuiltScale);
    }
}
