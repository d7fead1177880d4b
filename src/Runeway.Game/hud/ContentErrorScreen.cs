using System.Numerics;
using Runeway.Engine.Core;
using Runeway.Engine.Mathematics;
using Runeway.Engine.UI;
using Runeway.Game.Core;

namespace Runeway.Game.Hud;

/// <summary>What the level scene shows instead of a level when the authored content could not be loaded.</summary>
public sealed class ContentErrorScreen : Component
{
    /// <summary>As much of the message as the screen shows; the log keeps all of it.</summary>
    public const int MaxShownLength = 600;

    internal Label? _messageText;

    public string Message => _messageText?.Text ?? "";

    public static Canvas Create(World world, string message)
    {
        var canvas = UiBuilder.CreateCanvas(world, nameof(ContentErrorScreen), 100);
        UiBuilder.CreatePanel(canvas, "Background", new Color(0.1f, 0.05f, 0.08f));
        UiBuilder.CreateLabel(canvas, "TitleText", "The game's content could not be loaded", 44f, new Vector2(640f, 140f),
            new Vector2(0f, 260f), color: ScreenStyle.Danger);
        var text = UiBuilder.CreateLabel(canvas, "MessageText", Shown(message), 30f, new Vector2(640f, 520f), new Vector2(0f, -90f),
            TextAlignment.UpperLeft, ScreenStyle.Text);
        canvas.GameObject.AddComponent<ContentErrorScreen>(s => s._messageText = text);
        return canvas;
    }

    /// <summary>The message cut to what fits the screen, saying where the rest is.</summary>
    public static string Shown(string message) =>
        message.Length <= MaxShownLength ? message : message[..MaxShownLength] + "... (the whole message is in log.txt)";
}
