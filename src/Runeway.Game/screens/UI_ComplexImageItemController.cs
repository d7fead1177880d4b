using Runeway.Engine.Core;
using Runeway.Game.Economy;

namespace Runeway.Game.Screens;

/// <summary>A view that shows an item in several images and texts (the shop, the prizes, the wheel).</summary>
public abstract class UI_ComplexImageItemController : Component
{
    public abstract void LoadItemData(ItemSO? itemData);
}
