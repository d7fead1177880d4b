using Runeway.Engine.Core;

namespace Runeway.Game.Economy;

/// <summary>The gem display the currency store redraws: the counter, and a pop-up where gems came from.</summary>
public abstract class UI_CurencyController : Component
{
    /// <summary>Redraws the counter from <see cref="CurencyManager.PotencialCurency"/>.</summary>
    public abstract void UpdateCurency();

    /// <summary>
    /// Shows <paramref name="plusValue"/> (with "+" when positive) where <paramref name="activatedObject"/>
    /// is on the screen, then redraws the counter: callers change the counts first.
    /// </summary>
    public abstract void UpdateCurency(int plusValue, GameObject activatedObject);
}
