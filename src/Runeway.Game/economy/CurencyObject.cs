using Runeway.Engine.Core;

namespace Runeway.Game.Economy;

/// <summary>A pickup that carries gems.</summary>
public abstract class CurencyObject : Component
{
    internal int _value = 1;

    public int Value => _value;

    /// <summary>What the pickup does as it is taken, before the gems are counted.</summary>
    protected abstract void _OnCollect();

    protected void _Collect()
    {
        _OnCollect();
        CurencyManager.CollectCurencyObject(this);
    }
}
