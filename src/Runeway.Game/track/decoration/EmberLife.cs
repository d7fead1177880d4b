using Runeway.Engine.Core;
using Runeway.Game.Core;

namespace Runeway.Game.Tracks;

/// <summary>How long a dropped ember glows: it goes once its time is up, so that the next one drops.</summary>
public sealed class EmberLife : Component
{
    internal float _lifeTime = 2f;
    private float _age;
    private bool _going;

    protected override void OnEnable()
    {
        _age = 0f;
        _going = false;
    }

    protected override void Update()
    {
        _age += World.Time.DeltaTime;
        if (_going || _age < _lifeTime) return;
        _going = true;
        Copies.Remove(World, GameObject);
    }
}
