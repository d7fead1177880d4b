using System.Numerics;
using Raylib_cs;
using Runeway.Desktop.Text;
using Runeway.Engine.Core;
using Runeway.Engine.Device;
using Runeway.Engine.UI;
using Runeway.Game.Hud;
using Runeway.Game.Input;

namespace Runeway.Desktop.Input;

/// <summary>
/// Small key captions beside the spell wheel's controls: 1, 2, 3 at the spell buttons, Space at
/// keep-moving, ← → under the wheel while a spell is cast, Space beside the screen's button (Start,
/// Next level, Respawn) when the wheel is not shown; with a gamepad plugged in, its buttons too.
/// </summary>
internal sealed class KeyHints
{
    private static readonly string[] SpellKeys = ["1", "2", "3"];
    private static readonly string[] SpellKeysWithPad = ["1 · X", "2 · Y", "3 · B"];
    private const string TurnKeys = "← →";

    // The worded captions in the language in use, made again only when it changes (they are drawn every frame).
    private SystemLanguage _captionsLanguage = (SystemLanguage)(-1);
    private string KeepMovingKey = "", KeepMovingKeyWithPad = "", TurnKeysWithPad = "", TurnHint = "";

    private void UpdateCaptions()
    {
        if (_captionsLanguage == TextLocalizator.LanguageCode) return;
        _captionsLanguage = TextLocalizator.LanguageCode;
        KeepMovingKey = TextLocalizator.GetText(TextMeaningType.KeySpace);
        KeepMovingKeyWithPad = KeepMovingKey + " · A";
        TurnKeysWithPad = TurnKeys + " · " + TextLocalizator.GetText(TextMeaningType.KeyRightStick);
        TurnHint = TextLocalizator.GetText(TextMeaningType.KeyHoldToCircle);
    }

    private static readonly Color Back = new(12, 10, 26, 170);
    private static readonly Color Ink = new(236, 232, 255, 235);

    private readonly TextDrawer _text;

    public KeyHints(TextDrawer text) => _text = text;

    public void Draw(WheelController? wheel, Rect? screenButton, int height, bool withPad)
    {
        UpdateCaptions();
        float size = Math.Clamp(height / 58f, 11f, 24f);
        if (wheel is not { IsShown: true })
        {
            if (screenButton is { } b) Caption(withPad ? KeepMovingKeyWithPad : KeepMovingKey, new Vector2(b.XMax + size * 1.6f, b.Center.Y), size, height);
            return;
        }
        var centre = wheel.WheelCentre;
        bool anyButton = false;
        for (int i = 0; i < SpellKeys.Length; i++)
        {
            if (!wheel.TryGetSpellButton(i, out var rect)) continue;
            anyButton = true;
            // Just outside the button, on the side away from the wheel's centre.
            var away = rect.Center - centre;
            away = away == Vector2.Zero ? Vector2.UnitY : Vector2.Normalize(away);
            var at = rect.Center + away * (rect.Width * 0.5f + size * 0.9f);
            Caption(withPad ? SpellKeysWithPad[i] : SpellKeys[i], at, size, height);
        }
        if (wheel.TryGetKeepMoving(out var keepMoving))
        {
            Caption(withPad ? KeepMovingKeyWithPad : KeepMovingKey, new Vector2(keepMoving.XMax + size * 1.6f, keepMoving.Center.Y), size, height);
        }
        if (!anyButton && wheel.IsCasting && wheel.RuneCircle?.GetComponent<RectTransform>() is { } ring)
        {
            // One line inside the wheel, under its own hint: below the wheel is the screen's edge,
            // beside it the raised hands, above it the track the spell flies down.
            var r = ring.ScreenRect;
            string keys = withPad ? TurnKeysWithPad : TurnKeys;
            float hintSize = size * 0.85f, gap = size * 0.5f;
            float keysWidth = _text.Measure(keys, size, FontStyle.Bold) + size * 0.7f;
            float hintWidth = _text.Measure(TurnHint, hintSize);
            float line = keysWidth + gap + hintWidth;
            float y = r.Center.Y - r.Height * TurnLineBelowCentre;
            float left = r.Center.X - line * 0.5f;
            Caption(keys, new Vector2(left + keysWidth * 0.5f, y), size, height);
            // In a box of its own, bright: the wheel's disc behind it is dark blue.
            float pad = hintSize * 0.3f;
            var box = new Rectangle(left + keysWidth + gap - pad, height - y - hintSize * 0.5f - pad, hintWidth + pad * 2f, hintSize + pad * 2f);
            Raylib.DrawRectangleRounded(box, 0.45f, 6, Back);
            _text.Draw(TurnHint, new Vector2(box.X + pad, box.Y + pad * 0.8f), hintSize, Ink);
        }
    }

    /// <summary>How far below the wheel's centre the turning keys' line runs, in ring heights.</summary>
    public const float TurnLineBelowCentre = 0.33f;

    /// <summary>A caption in a dark box centred on <paramref name="at"/> (game pixels, y up).</summary>
    private void Caption(string text, Vector2 at, float size, int height)
    {
        float w = _text.Measure(text, size, FontStyle.Bold);
        float pad = size * 0.35f;
        var box = new Rectangle(at.X - w * 0.5f - pad, height - at.Y - size * 0.5f - pad, w + pad * 2f, size + pad * 2f);
        Raylib.DrawRectangleRounded(box, 0.45f, 6, Back);
        _text.Draw(text, new Vector2(box.X + pad, box.Y + pad * 0.8f), size, Ink, FontStyle.Bold);
    }
}
