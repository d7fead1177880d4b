using System.Numerics;
using Runeway.Engine.Core;
using Runeway.Engine.Mathematics;
using Runeway.Engine.UI;
using Runeway.Game.Core;
using Runeway.Game.Hud;
using Runeway.Game.Screens;
using Runeway.Game.Spells;

namespace Runeway.Game.Input;

/// <summary>
/// Builds the casting state's screen: the spell wheel at the bottom in the middle of the screen,
/// between the hands, low enough that the floor panel ahead (what every spell flies to) and
/// everything above it stay in view. Three spell buttons sit on the wheel's upper arc (attack left,
/// shield top, transformation right); the magic's name and keep-moving below its centre, inside
/// the wheel, where they hide nothing of the track.
/// </summary>
public static class SpellWheelScreen
{
    public const string Name = "SpellWheel";
    public const string WheelAreaName = "WheelArea";
    public const string WheelName = "Wheel";
    public const string RuneCircleName = "RuneCircle";
    public const string ActiveSpellName = "ActiveSpell";
    public const string KeepMovingButtonName = "KeepMovingButton";
    public const string MagicNameName = "MagicName";

    /// <summary>The spell buttons in wheel order; the keys 1, 2, 3 press them on the desktop.</summary>
    public static readonly (string Name, SpellType Type, float Angle)[] SpellButtons =
    [
        ("AttackButton", SpellType.Attack, 150f),
        ("ShieldButton", SpellType.Shield, 90f),
        ("TransformationButton", SpellType.Transformation, 30f),
    ];

    /// <summary>Reference pixels from the bottom edge to the wheel's centre.</summary>
    public const float WheelCentreY = 230f;
    public const float WheelSize = 364f;
    public const float RingSize = 420f;
    public const float SpellButtonSize = 108f;
    public const float SpellButtonRadius = 120f;
    public static readonly Vector2 KeepMovingSize = new(250f, 68f);
    public const float KeepMovingY = -92f;

    /// <summary>The magic's name, between the spell buttons and keep-moving.</summary>
    public const float MagicNameY = -28f;

    /// <summary>The running spell's circle, and the hint under it where keep-moving is when choosing.</summary>
    public const float ActiveSpellSize = 140f;
    public const float ActiveSpellY = 36f;
    public const float CastHintY = -80f;

    public static readonly Color Neutral = new(0.62f, 0.78f, 1f);
    private static readonly Color ButtonBack = new(0.06f, 0.05f, 0.12f, 0.72f);
    /// <summary>Texts on the wheel's dark disc: near white, so they read at a glance.</summary>
    public static readonly Color HintText = new(0.96f, 0.95f, 1f);
    private static readonly Color ButtonText = new(0.08f, 0.06f, 0.14f);

    public static Canvas Create(World world)
    {
        var canvas = UiBuilder.CreateCanvas(world, Name, 10);
        var area = UiBuilder.CreateElement(canvas, WheelAreaName, new Vector2(RingSize, RingSize));
        area.SetAnchor(new Vector2(0.5f, 0f), new Vector2(0f, WheelCentreY - RingSize * 0.5f), new Vector2(RingSize, RingSize));
        area.Pivot = new Vector2(0.5f, 0.5f);
        area.AnchoredPosition = new Vector2(0f, WheelCentreY);

        // The order below is the drawing order: the wheel, the power ring over it, then the controls.
        var wheel = UiBuilder.CreateElement(area, WheelName, new Vector2(WheelSize, WheelSize));
        var magicCircle = Circle(wheel, WheelSize, withGlow: true);
        var rotation = wheel.GameObject.AddComponent<WheelRotationController>(r => r._rotatingImage = wheel);
        rotation.Enabled = false;

        var runeCircle = PowerRing(area);
        var active = ActiveSpell(area);
        var buttons = new List<SpellDataContainer>();
        var controller = canvas.GameObject.AddComponent<WheelController>(c =>
        {
            c._wheelRotationController = rotation;
            c._spellDataContainers = buttons;
            c._activeSpellDataContainer = active;
            c._magicCircle = magicCircle;
            c._runeCircle = runeCircle;
        });
        foreach (var (name, type, angle) in SpellButtons) buttons.Add(SpellButton(area, controller, name, type, angle));
        controller._keepMovingButtonObject = KeepMovingButton(area, controller);

        var magicName = UiBuilder.CreateLabel(area, MagicNameName, "", 24f, new Vector2(WheelSize - 60f, 34f), new Vector2(0f, MagicNameY), color: Neutral);
        magicCircle._magicNameText = magicName;
        return canvas;
    }

    /// <summary>A magic circle: the dark disc, optionally the glow, and the rune ring, all tinted by the magic.</summary>
    private static UI_MagicCircle Circle(RectTransform parent, float size, bool withGlow)
    {
        var disc = Picture(parent, "Disc", size, WheelSprites.Disc, Neutral);
        var glow = withGlow ? Picture(parent, "Glow", size * 1.16f, WheelSprites.Glow, Neutral) : null;
        var runes = Picture(parent, "Runes", size, WheelSprites.RuneRing, Neutral);
        return parent.GameObject.AddComponent<UI_MagicCircle>(m =>
        {
            // The wheel's pictures are its own; a magic brings its colours and material.
            m._ignorSpiteLoading = true;
            m._bgImage = disc;
            m._circleGlowingImage = glow;
            m._circlePatternImage = runes;
        });
    }

    private static UI_RuneCircle PowerRing(RectTransform area)
    {
        var ring = UiBuilder.CreateElement(area, RuneCircleName, new Vector2(RingSize, RingSize));
        Picture(ring, "PowerTrack", RingSize, WheelSprites.Band, Color.White.WithAlpha(0.16f));
        var fill = Picture(ring, "PowerFill", RingSize, WheelSprites.Band, Neutral);
        fill.Type = ImageType.Filled;
        fill.FillMethod = FillMethod.Radial360;
        fill.FillOrigin = 2; // from the top
        fill.FillAmount = 0f;
        var marks = UiBuilder.CreateElement(ring, "PowerMarks", new Vector2(RingSize, RingSize));
        Picture(marks, "Marks", RingSize, WheelSprites.Marks, Color.White);
        var circle = ring.GameObject.AddComponent<UI_RuneCircle>(r =>
        {
            r._images = [fill];
            // No percentage: power has no upper end for some spells (a plain rotation starts at 1000).
            r._rotationTransform = marks;
        });
        ring.GameObject.SetActive(false);
        return circle;
    }

    /// <summary>The running spell at the wheel's centre, with what to do next.</summary>
    private static SpellDataContainer ActiveSpell(RectTransform area)
    {
        var panel = UiBuilder.CreateElement(area, ActiveSpellName, new Vector2(ActiveSpellSize, ActiveSpellSize), new Vector2(0f, ActiveSpellY));
        var slot = UiBuilder.CreateElement(panel, "Circle", new Vector2(ActiveSpellSize, ActiveSpellSize));
        var circle = Circle(slot, ActiveSpellSize, withGlow: false);
        var icon = Picture(panel, "Icon", ActiveSpellSize * 0.56f, null, Color.White);
        // Inside the wheel, under the running spell: below the wheel is the screen's edge, above it the track.
        UI_DefaultWordLoader.On(UiBuilder.CreateLabel(panel, "CastHint", "Circle the wheel,\nlet go to cast", 21f, new Vector2(280f, 56f), new Vector2(0f, CastHintY - ActiveSpellY), color: HintText), TextMeaningType.CastHint);
        var container = panel.GameObject.AddComponent<SpellDataContainer>(c =>
        {
            c._slotMagicCircle = circle;
            c._spellImage = icon;
        });
        panel.GameObject.SetActive(false);
        return container;
    }

    private static SpellDataContainer SpellButton(RectTransform area, WheelController wheel, string name, SpellType type, float angle)
    {
        float rad = angle * MathF.PI / 180f;
        var position = new Vector2(MathF.Cos(rad), MathF.Sin(rad)) * SpellButtonRadius;
        var back = UiBuilder.CreateImage(area, name, new Vector2(SpellButtonSize, SpellButtonSize), ButtonBack,
            RoundedSprite.Get((int)SpellButtonSize, (int)SpellButtonSize, (int)SpellButtonSize / 2), position);
        var button = back.GameObject.AddComponent<Button>(b => b.TargetGraphic = back);
        var slot = UiBuilder.CreateElement(back, "Circle", new Vector2(SpellButtonSize, SpellButtonSize));
        var circle = Circle(slot, SpellButtonSize, withGlow: false);
        foreach (var g in slot.GameObject.GetComponentsInChildren<Graphic>()) g.RaycastTarget = false;
        var icon = Picture(back, "Icon", SpellButtonSize * 0.47f, null, Color.White, new Vector2(0f, SpellButtonSize * 0.15f));
        var caption = UiBuilder.CreateLabel(back, "Name", type.ToString(), 16f, new Vector2(SpellButtonSize - 16f, 38f), new Vector2(0f, -SpellButtonSize * 0.24f), color: Color.White);
        // The button's slot of its own magic circle names its spell.
        switch (type)
        {
            case SpellType.Attack: circle._attackSpellName = caption; break;
            case SpellType.Shield: circle._shieldSpellName = caption; break;
            default: circle._transformationSpellName = caption; break;
        }
        var container = back.GameObject.AddComponent<SpellDataContainer>(c =>
        {
            c._spellType = type;
            c._slotMagicCircle = circle;
            c._spellImage = icon;
        });
        // A spell starts as the finger comes down, so that the same finger goes on to turn the wheel.
        button.OnPress.AddListener(() => wheel.SetSpellType(container));
        return container;
    }

    private static Button KeepMovingButton(RectTransform area, WheelController wheel)
    {
        var button = UiBuilder.CreateButton(area, KeepMovingButtonName, KeepMovingSize, "Keep moving", new Vector2(0f, KeepMovingY),
            WheelController.KeepMovingColor(Neutral), wheel.KeepMoving, 28f);
        var image = (Image)button.TargetGraphic!;
        image.Sprite = RoundedSprite.Get((int)KeepMovingSize.X, (int)KeepMovingSize.Y, (int)(KeepMovingSize.Y * 0.5f));
        if (button.Transform.Find("Text")?.GameObject.GetComponent<Label>() is { } label)
        {
            label.Color = ButtonText;
            UI_DefaultWordLoader.On(label, TextMeaningType.StopCasting);
        }
        button.GameObject.SetActive(false);
        return button;
    }

    private static Image Picture(Component parent, string name, float size, Engine.Rendering.Sprite? sprite, Color color, Vector2? position = null)
    {
        var image = UiBuilder.CreateImage(parent, name, new Vector2(size, size), color, sprite, position);
        image.RaycastTarget = false;
        return image;
    }
}
