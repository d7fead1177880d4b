using Runeway.Engine.Core;
using Runeway.Engine.Physics;
using Runeway.Game.Core;
using Runeway.Game.GameFlow;

namespace Runeway.Game.Economy;

/// <summary>A gem on the track: the player running through it takes it, once.</summary>
public class Curency_Gem : CurencyObject
{
    public const float EffectSeconds = 3f;

    internal Template? _onCollectTemplate;
    internal BoxCollider? _collider;

    /// <summary>Taken already: its trigger is off.</summary>
    public bool IsTaken => (_collider ?? GetComponent<BoxCollider>()) is not { Enabled: true };

    protected override void OnTriggerEnter(Collider other)
    {
        if (other.GameObject.GetComponent<PlayerComponent>() is null) return;
        var box = _collider ?? GetComponent<BoxCollider>();
        if (box is null || !box.Enabled) return;
        box.Enabled = false;
        _Collect();
    }

    protected override void _OnCollect()
    {
        if (_onCollectTemplate is null) return;
        // From the pool: a sparkle is left at every gem taken, and taking gems makes no garbage.
        var effect = Copies.Take(World, _onCollectTemplate, Transform.Position, Transform.Rotation);
        Copies.Remove(World, effect, EffectSeconds);
    }
}
