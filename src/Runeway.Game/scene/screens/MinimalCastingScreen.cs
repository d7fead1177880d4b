/*
 * Builds the screen for a stop at a track part, with a hint and one button that sends the player
 * back to the Moving state. The component itself only keeps a reference to that button.
 */
using Runeway.Engine.Core;
using Runeway.Engine.UI;
using Runeway.Game.Core;
using Runeway.Game.GameFlow;

namespace Runeway.Game.Scene;

/// <summary>Shown while the player stands at a track part: for now only the button that moves on.</summary>
public sealed class MinimalCastingScreen : Component
{
    internal Button? _keepMovingButton;

    public Button? KeepMovingButton => _keepMovingButton;

    public static Canvas Create(World world)
    {
        var (canvas, card) = MinimalScreenStyle.CreateScreen(world, nameof(MinimalCastingScreen), 260f);
        MinimalScreenStyle.Caption(card, "HintText", "Clear the way, then run on", 70f, 36f, MinimalScreenStyle.Muted);
        var button = MinimalScreenStyle.MainButton(card, "KeepMovingButton", "Keep moving", -45f, MinimalScreenStyle.Calm, KeepMoving);
        canvas.GameObject.AddComponent<MinimalCastingScreen>(s => s._keepMovingButton = button);
        return canvas;
    }

    /// <summary>
    /// Looks the manager up at the press, because PlayerObject.Create needs the finished screens
    /// before it can make one. If none is found, the press does nothing.
    /// </summary>
    private static void KeepMoving() => World.Current.FindFirst<PlayerStateManager>()?.SetState(PlayerStateKeys.Moving);
}
