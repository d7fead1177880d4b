using Runeway.Engine.Core;
using Runeway.Engine.Physics;
using Runeway.Game.GameFlow;

namespace Runeway.Game.Economy;

/// <summary>A gem on the track: the player running through it takes it, once.</summary>
public class Curency_Gem : CurencyObject
{
    public const float EffectSeconds = 3f;

    internal Template? _onCollectTemplate;
    internal BoxCollider? _collider;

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
        var effect = World.Instantiate(_onCollectTemplate, Transform.Position, Transform.Rotation);
        World.Destroy(effect, EffectSeconds);
    }
}
