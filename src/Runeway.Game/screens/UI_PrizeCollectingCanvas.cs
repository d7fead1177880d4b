using Runeway.Engine.Core;
using Runeway.Game.Economy;

namespace Runeway.Game.Screens;

/// <summary>The screen that offers a prize for a rewarded video: it is told which item to show.</summary>
public class UI_PrizeCollectingCanvas : Component
{
    /// <summary>The item shown; null before the first offer.</summary>
    public ItemSO? Prize { get; private set; }

    /// <summary>Fills the screen for <paramref name="item"/>.</summary>
    public virtual void LoadPrize(ItemSO item) => Prize = item;
}
