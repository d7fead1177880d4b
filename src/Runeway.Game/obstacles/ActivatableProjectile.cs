using System.Collections;
using System.Numerics;
using Runeway.Engine.Core;
using Runeway.Engine.Particles;
using Runeway.Game.Core;
using Runeway.Game.Input;
using Runeway.Game.Spells;

namespace Runeway.Game.Obstacles;

/// <summary>
/// A projectile launcher without a caster: once woken it grows a projectile in place for
/// <see cref="_initTime"/> seconds while a charging effect and a bar fill up, then fires it along
/// the spawn point's forward direction.
/// </summary>
public class ActivatableProjectile : ActivatableObstacleObject
{
    public const float ReleaseSpeed = 10f;
    public const float EffectDurationShare = 0.8f;

    internal Template? _precastingParticleTemplate;
    internal Template? _projectileTemplate;
    internal Transform? _projectileSpawnPoint;
    internal Transform? _spawnTransform;
    internal Projectile? _activatingProjectile;
    internal float _initTime = 4f;
    internal UI_LineIndicator? _indicator;
    internal bool _castStarted;

    private readonly List<ParticleEffect> _chargeEffects = new(4);
    private int _fired;
    private Core.defaultVoidDelegate? _onProjectileGone;
    private Engine.Timing.Coroutine? _charges;
    private bool _wakeAgain;

    public bool IsCharging => _castStarted;

    /// <summary>The projectile being grown, if any.</summary>
    public Projectile? ChargingProjectile => _activatingProjectile.InPlay() ? _activatingProjectile : null;

    /// <summary>Projectiles fired since creation.</summary>
    public int Fired => _fired;

    public UI_LineIndicator? Indicator => _indicator;

    protected override void Awake() => _indicator?.Show(false);

    protected override void _OnActivate()
    {
        _Spawn();
        if (!_castStarted && GameObject.ActiveInHierarchy)
        {
            // One sequence grows every orb, woken again for each charge: a waking starts no
            // sequence of its own, which would make garbage in the middle of a fight.
            _castStarted = true;
            if (_charges is { IsRunning: true }) _wakeAgain = true;
            else _charges = StartCoroutine(_Charges());
        }
        if (_indicator is not null)
        {
            _indicator.Show(true);
            _indicator.SetFillValue(0f);
        }
    }

    private void _Spawn()
    {
        if (_activatingProjectile is not null || _projectileTemplate is null) return;
        var created = Copies.Take(World, _projectileTemplate, _projectileSpawnPoint ?? Transform);
        created.Transform.LocalPosition = Vector3.Zero;
        _spawnTransform = created.Transform;
        _activatingProjectile = created.GetComponent<Projectile>();
        if (_activatingProjectile is null)
        {
            World.Log.Warning(">>>{0}>>> the template {1} carries no projectile", this, _projectileTemplate.Name);
            Copies.Remove(World, created);
            _spawnTransform = null;
        }
    }

    private IEnumerator _Charges()
    {
        while (true)
        {
            // Told when the shot goes (it may burst in the claws): its copy may serve another launcher next.
            _activatingProjectile?.Initialize(_onProjectileGone ??= _OnProjectileGone, null);
            GameObject? effect = null;
            _chargeEffects.Clear();
            if (_precastingParticleTemplate is { } template && _spawnTransform is not null)
            {
                effect = Copies.Take(World, template, _spawnTransform);
                CollectParticles(effect.Transform, _chargeEffects);
                foreach (var particles in _chargeEffects)
                {
                    particles.Stop(withChildren: false);
                    if (_initTime > 0f) particles.Duration = _initTime * EffectDurationShare;
                    particles.Play(withChildren: false);
                }
            }
            float spent = 0f;
            while (spent < _initTime)
            {
                float k = spent / _initTime * 2f + 1f;
                if (_activatingProjectile.InPlay()) _activatingProjectile.ScaleObject(k);
                var scale = new Vector3(k);
                foreach (var particles in _chargeEffects)
                {
                    if (particles.IsAlive) particles.Transform.LocalScale = scale;
                }
                _indicator?.SetFillValue(spent / _initTime);
                spent += World.Time.DeltaTime;
                yield return null;
            }
            if (effect.InPlay()) Copies.Remove(World, effect);
            _chargeEffects.Clear();
            if (_activatingProjectile.InPlay())
            {
                _activatingProjectile.LetGo();
                _activatingProjectile.ReleaseObject(ReleaseSpeed);
                _fired++;
            }
            _activatingProjectile = null;
            _spawnTransform = null;
            _indicator?.Show(false);
            _castStarted = false;
            // Asleep until the next waking.
            while (!_wakeAgain) yield return null;
            _wakeAgain = false;
        }
    }

    private void _OnProjectileGone()
    {
        _activatingProjectile = null;
        _spawnTransform = null;
    }

    /// <summary>The particle effects on the active objects under <paramref name="t"/>, itself first, without a list made for them.</summary>
    private static void CollectParticles(Transform t, List<ParticleEffect> into)
    {
        if (!t.GameObject.ActiveInHierarchy) return;
        var components = t.GameObject.Components;
        for (int i = 0; i < components.Count; i++)
        {
            if (components[i] is ParticleEffect { IsAlive: true } particles) into.Add(particles);
        }
        var children = t.Children;
        for (int i = 0; i < children.Count; i++) CollectParticles(children[i], into);
    }
}
