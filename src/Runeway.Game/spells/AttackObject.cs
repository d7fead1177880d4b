using Runeway.Engine.Core;
using Runeway.Game.Core;
using Runeway.Game.GameFlow;

namespace Runeway.Game.Spells;

/// <summary>What an attack spell holds and steers during its cast: a projectile, a projectile builder or a laser.</summary>
public abstract class AttackObject : Component, IReusedCopy
{
    protected defaultVoidDelegate? _onDestroyAction;
    protected HealthContainer? _ignoringHealthContainer;

    /// <summary>The caster's own body, which this object never damages.</summary>
    public HealthContainer? IgnoringHealthContainer => _ignoringHealthContainer;

    public virtual void Initialize(defaultVoidDelegate? onDestroyAction, HealthContainer? ignoringHealthContainer)
    {
        _onDestroyAction = onDestroyAction;
        _ignoringHealthContainer = ignoringHealthContainer;
    }

    /// <summary>Once per frame while the spell is cast.</summary>
    public abstract void UpdateState();

    /// <summary>Once per frame while the spell is cast, with |power| + 1.</summary>
    public abstract void ScaleObject(float value);

    /// <summary>When the cast ends with enough power.</summary>
    public abstract void ReleaseObject(float realeasingValue);

    protected override void OnDestroy() => _onDestroyAction?.Invoke();

    /// <summary>
    /// Let go of by its creator (released, it lives on by itself): its removal tells nobody. The
    /// creator's copy may already serve another cast by then, which must not hear of it.
    /// </summary>
    public void LetGo() => _onDestroyAction = null;

    /// <summary>Put away in its pool: gone, as far as its creator can tell.</summary>
    public virtual void OnPutAway()
    {
        var gone = _onDestroyAction;
        _onDestroyAction = null;
        _ignoringHealthContainer = null;
        gone?.Invoke();
    }
}
