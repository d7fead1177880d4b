using Runeway.Engine.Core;
using Runeway.Engine.Physics;
using Runeway.Game.GameFlow;

namespace Runeway.Game.Obstacles;

/// <summary>
/// The damage field's killer object: each time a copy is placed it burns the first health
/// container whose collider touches its point. A container burnt by a spark is spared by the
/// sparks for <see cref="_strikeInterval"/> seconds: the field strikes every frame, and a burn a
/// frame would end any run the moment it crossed a field.
/// </summary>
public class FieldSpark : Component
{
    private static readonly WorldLocal<Dictionary<HealthContainer, double>> s_lastStrike = new(() => new());

    internal int _damageAmount = 1;
    internal float _radius = 0.15f;
    internal float _strikeInterval = 1f;
    private readonly List<Collider> _touching = new(4);
    private Dictionary<HealthContainer, double>? _lastStrike;

    public int DamageAmount => _damageAmount;

    public float StrikeInterval => _strikeInterval;

    // Taken once: a spark burns every frame, and the world's table does not change.
    protected override void Awake() => _lastStrike = s_lastStrike.Value;

    protected override void OnEnable()
    {
        World.Physics.OverlapSphere(Transform.Position, _radius, _touching);
        for (int i = 0; i < _touching.Count; i++)
        {
            if (_touching[i].GameObject.GetComponent<HealthContainer>() is not { IsAlive: true } health) continue;
            Burn(health);
            break;
        }
        _touching.Clear();
    }

    private void Burn(HealthContainer health)
    {
        var lastStrike = _lastStrike ??= s_lastStrike.Value;
        double now = World.Time.Time;
        if (lastStrike.TryGetValue(health, out double last) && now - last < _strikeInterval) return;
        if (!lastStrike.ContainsKey(health)) Forget(lastStrike);
        lastStrike[health] = now;
        health.ChangeHP(-_damageAmount);
    }

    /// <summary>Drops the containers that are gone, before the table takes a new one.</summary>
    private static void Forget(Dictionary<HealthContainer, double> lastStrike)
    {
        if (lastStrike.Count < 16) return;
        foreach (var gone in lastStrike.Keys.Where(h => !h.IsAlive).ToList()) lastStrike.Remove(gone);
    }
}
