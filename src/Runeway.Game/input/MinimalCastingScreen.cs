using System.Numerics;
using Runeway.Engine.Core;
using Runeway.Engine.UI;
using Runeway.Game.Core;
using Runeway.Game.GameFlow;
using Runeway.Game.Hud;

namespace Runeway.Game.Input;

/// <summary>
/// Shown while the player stands at a track part: for now only the button that moves on, kept
/// small and low between the hands so the part being faced stays in view.
/// </summary>
public sealed class MinimalCastingScreen : Component
{
    internal Button? _keepMovingButton;

    public static readonly Vector2 CardSize = new(400f, 160f);
    public static readonly Vector2 ButtonSize = new(320f, 86f);

    public Button? KeepMovingButton => _keepMovingButton;

    public static Canvas Create(World world)
    {
        var (canvas, card) = MinimalScreenStyle.CreateScreen(world, nameof(MinimalCastingScreen), CardSize, bottom: 28f);
        MinimalScreenStyle.Caption(card, "HintText", "Clear the way, then run on", 44f, 27f, MinimalScreenStyle.Muted, CardSize.X - 30f);
        var button = MinimalScreenStyle.MainButton(card, "KeepMovingButton", "Keep moving", -22f, MinimalScreenStyle.Calm, KeepMoving,
            ButtonSize, 36f);
        canvas.GameObject.AddComponent<MinimalCastingScreen>(s => s._keepMovingButton = button);
        return canvas;
    }

    private static void KeepMoving() => World.Current.FindFirst<PlayerStateManager>()?.SetState(PlayerStateKeys.Moving);
}
