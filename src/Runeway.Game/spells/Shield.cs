using System.Numerics;
using Runeway.Engine.Core;
using Runeway.Engine.Mathematics;
using Runeway.Engine.Physics;
using Runeway.Engine.Rendering;
using Runeway.Game.Core;
using Runeway.Game.GameFlow;

namespace Runeway.Game.Spells;

/// <summary>
/// The ring a shield spell puts in front of its caster: its own hit points, two counter-rotating
/// ring sprites whose visibility follows the shield value, and marks that show the hit points.
/// </summary>
public class Shield : Component, IReusedCopy
{
    public delegate void onShieldDestroyed();

    public delegate void onShieldHPChanged(float hpDelta);

    internal HealthContainer? _healthContainer;
    internal SpriteRenderer? _runeCircleRenderer;
    internal SpriteRenderer? _mainCircleRenderer;
    internal Color _baseRuneCircleColor = Color.White;
    internal Color _baseMainCircleColor = Color.White;

    /// <summary>One mark per hit point, lit while the shield has that many; optional.</summary>
    internal List<MeshRenderer> _hitPointMarks = new();

    private onShieldDestroyed? _onShieldDestroyedAction;
    private onShieldHPChanged? _onShieldDamagedAction;
    private float _value = -1f;
    private readonly die _onBroken;
    private readonly changeHP _onHpChanged;

    // Made with the component (a pooled copy made as a spare is first used in a fight).
    public Shield() { _onBroken = _OnBroken; _onHpChanged = _OnHpChanged; }

    public HealthContainer? HealthContainer => _healthContainer;

    /// <summary>The box collider on the shield's object, which blocks while the shield stands.</summary>
    public BoxCollider? Collider => GetComponent<BoxCollider>();

    /// <summary>The visibility last set, 0 (hidden) to 1 (fully shown).</summary>
    public float ShieldValue => _value;

    public void Initialise(onShieldDestroyed onShieldDestroyedAction, onShieldHPChanged onShieldHPChangedAction)
    {
        _onShieldDestroyedAction = onShieldDestroyedAction;
        _onShieldDamagedAction = onShieldHPChangedAction;
        _healthContainer?.Initialise(_onBroken, _onHpChanged);
        ShowHitPoints();
    }

    public void TurnOn(bool on) => SetShieldValue(on ? 1f : 0f);

    /// <summary>At 0 the rune ring keeps half its alpha and the main ring is invisible.</summary>
    public void SetShieldValue(float value)
    {
        if (value == _value) return;
        _value = value;
        if (_runeCircleRenderer is not null) _runeCircleRenderer.Color = _baseRuneCircleColor.WithAlpha(_baseRuneCircleColor.A * (value * 0.5f + 0.5f));
        if (_mainCircleRenderer is not null) _mainCircleRenderer.Color = _baseMainCircleColor.WithAlpha(_baseMainCircleColor.A * value);
        ShowHitPoints();
    }

    /// <summary>The rings counter-rotate about their own forward axes.</summary>
    public void Rotate(float angle)
    {
        if (_runeCircleRenderer is not null) _runeCircleRenderer.Transform.Rotate(Vector3.UnitZ, -angle, Space.Self);
        if (_mainCircleRenderer is not null) _mainCircleRenderer.Transform.Rotate(Vector3.UnitZ, angle, Space.Self);
    }

    private void _OnHpChanged(float hpDelta)
    {
        if (hpDelta < 0f) _onShieldDamagedAction?.Invoke(-hpDelta);
        ShowHitPoints();
    }

    /// <summary>Lights one mark per hit point, as visible as the main ring.</summary>
    private void ShowHitPoints()
    {
        int hp = _healthContainer?.HP ?? 0;
        float alpha = Math.Max(_value, 0f);
        for (int i = 0; i < _hitPointMarks.Count; i++)
        {
            var mark = _hitPointMarks[i];
            bool lit = i < hp && alpha > 0f;
            if (mark.Enabled != lit) mark.Enabled = lit;
            if (lit) mark.Material.Color = mark.Material.Color.WithAlpha(alpha);
        }
    }

    protected override void OnDestroy() => _onShieldDestroyedAction?.Invoke();

    private void _OnBroken() => Copies.Remove(World, GameObject);

    /// <summary>Put away with its cast (or broken): gone, as far as its spell can tell.</summary>
    public void OnPutAway()
    {
        var gone = _onShieldDestroyedAction;
        _onShieldDestroyedAction = null;
        _onShieldDamagedAction = null;
        // Back to the looks it was made with (those of a shield fully shown), whatever it showed last.
        SetShieldValue(1f);
        _value = -1f;
        gone?.Invoke();
    }
}
