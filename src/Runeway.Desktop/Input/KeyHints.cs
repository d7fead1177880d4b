using System.Numerics;
using Raylib_cs;
using Runeway.Desktop.Text;
using Runeway.Engine.Core;
using Runeway.Engine.UI;
using Runeway.Game.Input;

namespace Runeway.Desktop.Input;

/// <summary>
/// Small key captions beside the spell wheel's controls: 1, 2, 3 at the spell buttons, Space at
/// keep-moving, ← → beside the wheel while a spell is cast; with a gamepad plugged in, its buttons too.
/// </summary>
internal sealed class KeyHints
{
    private static readonly string[] SpellKeys = ["1", "2", "3"];
    private static readonly string[] SpellKeysWithPad = ["1 · X", "2 · Y", "3 · B"];
    private const string KeepMovingKey = "Space", KeepMovingKeyWithPad = "Space · A";
    private const string TurnKeys = "← →", TurnKeysWithPad = "← → · R stick";
    private const string TurnHint = "hold to circle";

    private static readonly Color Back = new(12, 10, 26, 170);
    private static readonly Color Ink = new(236, 232, 255, 235);
    private static readonly Color Faint = new(236, 232, 255, 170);

    private readonly TextDrawer _text;

    public KeyHints(TextDrawer text) => _text = text;

    public void Draw(WheelController? wheel, int height, bool withPad)
    {
        if (wheel is not { IsShown: true }) return;
        float size = Math.Clamp(height / 58f, 11f, 24f);
        bool anyButton = false;
        for (int i = 0; i < SpellKeys.Length; i++)
        {
            if (!wheel.TryGetSpellButton(i, out var rect)) continue;
            anyButton = true;
            // At the button's upper-left, just off its round edge.
            var at = new Vector2(rect.X + rect.Width * 0.08f, rect.YMax - rect.Height * 0.08f);
            Caption(withPad ? SpellKeysWithPad[i] : SpellKeys[i], at, size, height, alignRight: true);
        }
        if (wheel.TryGetKeepMoving(out var keepMoving))
        {
            Caption(withPad ? KeepMovingKeyWithPad : KeepMovingKey, new Vector2(keepMoving.XMax + size * 0.4f, keepMoving.Center.Y + size * 0.6f), size, height);
        }
        if (!anyButton && wheel.IsCasting && wheel.RuneCircle?.GetComponent<RectTransform>() is { } ring)
        {
            var r = ring.ScreenRect;
            var at = new Vector2(r.XMax - r.Width * 0.1f, r.YMax);
            Caption(withPad ? TurnKeysWithPad : TurnKeys, at, size, height, alignRight: false);
            _text.Draw(TurnHint, new Vector2(at.X + size * 0.3f, height - at.Y + size * 1.35f), size * 0.85f, Faint);
        }
    }

    /// <summary>A caption in a dark box; <paramref name="at"/> is its lower corner in game pixels (y up), left or right by <paramref name="alignRight"/>.</summary>
    private void Caption(string text, Vector2 at, float size, int height, bool alignRight = false)
    {
        float w = _text.Measure(text, size, FontStyle.Bold);
        float pad = size * 0.35f;
        float x = alignRight ? at.X - w - pad * 2f : at.X;
        float top = height - at.Y - size - pad * 2f;
        var box = new Rectangle(x, top, w + pad * 2f, size + pad * 2f);
        Raylib.DrawRectangleRounded(box, 0.45f, 6, Back);
        _text.Draw(text, new Vector2(x + pad, top + pad * 0.8f), size, Ink, FontStyle.Bold);
    }
}
