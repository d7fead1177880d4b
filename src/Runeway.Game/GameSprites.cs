using Runeway.Engine.Rendering;
using Runeway.Game.Core;
using Runeway.Game.Hud;
using Runeway.Game.Input;
using Runeway.Game.Menus;
using Runeway.Game.Screens;
using Runeway.Game.Spells;

namespace Runeway.Game;

/// <summary>
/// Every picture the game paints in code that is known before any screen is built: the host
/// paints them while the window opens, so no screen, cast or shield paints one when it first shows.
/// Rounded panels are made at the sizes the screens ask for; the host finds those in each scene it
/// builds, and the few made later from templates are listed here.
/// </summary>
public static class GameSprites
{
    public static IEnumerable<Sprite> Painted
    {
        get
        {
            foreach (var s in SpellSprites.All.Values) yield return s;
            yield return WheelSprites.Disc;
            yield return WheelSprites.Glow;
            yield return WheelSprites.RuneRing;
            yield return WheelSprites.Band;
            yield return WheelSprites.Marks;
            yield return HeartSprite.Get();
            yield return HudSprites.GemIcon;
            yield return HudSprites.KeyIcon;
            yield return ChestSprites.Chest;
            yield return ChestSprites.Halo;
            yield return ShopSprites.Video;
            yield return ShopSprites.Check;
            yield return ShopSprites.More;
            yield return MenuIcons.Pause;
            yield return MenuIcons.Gear;
            // Shapes of what is made from templates after the scene is built.
            yield return GemKeyHud.PopupSprite;
            foreach (var s in ShopScreen.SlotSprites) yield return s;
            foreach (var s in WinScreen.BannerSprites) yield return s;
        }
    }
}
