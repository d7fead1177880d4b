/*
 * Lays out the demo's canvas from labels, images and one button, all placed by Build. Two parts
 * change afterwards: a tap runs the button's callback, which updates the label, the preference and
 * the log together, and FillWave moves the bar every frame. The radial fill keeps the amount it is
 * given here.
 */
using System.Numerics;
using Runeway.Engine.Core;
using Runeway.Engine.Mathematics;
using Runeway.Engine.Rendering;
using Runeway.Engine.UI;

namespace Runeway.Desktop.Demo;

/// <summary>The demo's screen: coloured text in three alphabets, a radial fill, a moving bar, a button that counts taps.</summary>
internal static class DemoUi
{
    public const string TitleName = "Demo Title";
    public const string RadialName = "Demo Radial";
    public const string ButtonName = "Demo Button";
    public const string TapsName = "Demo Taps";
    public const float RadialFill = 0.62f;

    /// <summary>Preference holding the taps on the demo's button (end-to-end checks read it).</summary>
    public const string TapsKey = "demo.taps";

    /// <summary>Logged on every tap, followed by the count, so a check from outside sees a tap land.</summary>
    public const string TapLine = "demo button tapped: ";

    public static readonly Color RadialColor = new(0.2f, 0.9f, 1f);
    /// <summary>
    /// The title's colour tag written as fractions: D2 is 210, and 210 / 255 is about 0.82. The tag
    /// holds its own copy, so change both.
    /// </summary>
    public static readonly Color TitleAccent = new(1f, 0.82f, 0.29f);

    public const string RuneName = "Demo Rune Picture";

    /// <summary>A picture read from a PNG file under the content folder.</summary>
    public static readonly Sprite RunePicture = new("demo-rune", 64, 64, path: "demo/rune.png");

    public static void Build(World world)
    {
        var canvas = UiBuilder.CreateCanvas(world, "Demo Canvas", matchWidthOrHeight: 0.5f);
        UiBuilder.CreateImage(canvas, RuneName, new Vector2(96, 96), sprite: RunePicture, position: new Vector2(-290, 400));

        UiBuilder.CreateLabel(canvas, TitleName, "<color=#FFD24AFF>Runeway</color> demo\nПривет, мир · Γειά σου, κόσμε", 46f,
            new Vector2(680, 140), new Vector2(0, 540));

        var tilted = UiBuilder.CreateLabel(canvas, "Demo Tilted", "<color=#FF7BA8FF>turned</color> text", 34f, new Vector2(300, 60), new Vector2(180, 400));
        tilted.RectTransform.ZRotation = 10f;

        UiBuilder.CreateImage(canvas, "Demo Radial Back", new Vector2(220, 220), new Color(0.1f, 0.12f, 0.22f, 0.85f), DemoSprites.Disc, new Vector2(-190, -440));
        // Same size, position and disc as the dim backing, which shows through where the fill
        // stops; 0.62 of a turn is about 223 degrees.
        var radial = UiBuilder.CreateImage(canvas, RadialName, new Vector2(220, 220), RadialColor, DemoSprites.Disc, new Vector2(-190, -440));
        radial.Type = ImageType.Filled;
        radial.FillMethod = FillMethod.Radial360;
        radial.FillOrigin = 2;
        radial.FillClockwise = true;
        radial.FillAmount = RadialFill;

        UiBuilder.CreateImage(canvas, "Demo Bar Back", new Vector2(600, 34), new Color(0, 0, 0, 0.45f), position: new Vector2(0, -270));
        var bar = UiBuilder.CreateImage(canvas, "Demo Bar", new Vector2(600, 34), new Color(1f, 0.45f, 0.2f), position: new Vector2(0, -270));
        bar.Type = ImageType.Filled;
        bar.FillMethod = FillMethod.Horizontal;
        // No fill amount is set here, because FillWave writes it on each update.
        bar.GameObject.AddComponent<FillWave>();

        // Captured by the callback below and starting at 0 on every Build. The preference is
        // therefore overwritten with the taps since this build, not added to, and keeps its
        // earlier value until the first tap.
        int taps = 0;
        var count = UiBuilder.CreateLabel(canvas, TapsName, Taps(0), 32f, new Vector2(260, 50), new Vector2(190, -360));
        var button = UiBuilder.CreateButton(canvas, ButtonName, new Vector2(260, 110), "Tap me", new Vector2(190, -460), new Color(0.98f, 0.85f, 0.4f),
            onClick: () =>
            {
                // Raised before use, so the label, the preference and the log line all carry the
                // same new count, 1 on the first tap.
                count.Text = Taps(++taps);
                world.Prefs.SetInt(TapsKey, taps);
                world.Log.Info(TapLine + "{0}", taps);
            }, fontSize: 40f);
        _ = button;
    }

    private static string Taps(int n) => $"Taps: <color=#7CFC00FF>{n}</color>";

    /// <summary>Fills and empties its image over two seconds.</summary>
    private sealed class FillWave : Component
    {
        private Image? _image;

        /// <summary>
        /// Looked up once, so this component belongs on an object that already has its Image;
        /// without one, Update does nothing.
        /// </summary>
        protected override void Awake() => _image = GetComponent<Image>();

        protected override void Update()
        {
            // Maps the sine's -1..1 to a fill of 0..1. At 1.6 radians a second a whole cycle takes
            // about 3.9 seconds, so empty to full is about 2; at time 0 the bar is half full.
            if (_image is { } image) image.FillAmount = 0.5f + 0.5f * MathF.Sin((float)World.Time.Time * 1.6f);
        }
    }
}
