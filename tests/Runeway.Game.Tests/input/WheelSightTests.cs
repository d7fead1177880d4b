using System.Numerics;
using System.Text.Json;
using Runeway.Engine.Rendering;
using Runeway.Engine.UI;
using Runeway.Game.Core;
using Runeway.Game.GameFlow;
using Runeway.Game.Input;
using Runeway.Game.Obstacles;
using Runeway.Game.Tests.Support;
using Runeway.Game.Tracks;

namespace Runeway.Game.Tests.Input;

/// <summary>
/// At every stop of every shipped level, at the phone sizes the game is made for, what the spells
/// fly to (the middle of what stands on the part's floor panel, at 6 o'clock) is seen above the
/// spell wheel, and the floor panel itself (where a wall stands) is not behind it either.
/// </summary>
public sealed class WheelSightTests
{
    private static readonly (int Width, int Height)[] Sizes = [(720, 1280), (360, 640)];

    public static TheoryData<int> Levels()
    {
        var data = new TheoryData<int>();
        var order = JsonSerializer.Deserialize<string[]>(File.ReadAllText(Path.Combine(InstalledGame.ShippedContent, "levels", "order.json")))!;
        for (int i = 0; i < order.Length; i++) data.Add(i);
        return data;
    }

    /// <summary>One stop as seen at one screen size: screen points with y up, and the wheel's rectangle.</summary>
    private readonly record struct Sight(string Part, int Width, int Height, Vector3 Aim, Vector3 Floor, Rect Wheel, Rect Name, Vector3 LeftHand, Vector3 RightHand);

    [Theory]
    [MemberData(nameof(Levels))]
    public void At_every_stop_the_floor_panel_ahead_is_seen_above_the_wheel(int level)
    {
        using var game = new InstalledGame(storedLevel: level, tutorialDone: true);
        var health = game.Player.PlayerComponent!.HealthContainer!;
        // Nothing on the way may end the walk before every stop was looked at.
        health._hp = health._maxHP = 100_000;
        game.Press("StartButton");
        var sights = new List<Sight>();
        for (int stop = 0; stop < 40; stop++)
        {
            bool atStop = game.World.RunUntil(() => game.Player.CurentState is PlayerStateKeys.Casting or PlayerStateKeys.Win, 60 * 60);
            Assert.True(atStop, $"level {level}: the walk stalled after {sights.Count} stops");
            if (game.Player.CurentState == PlayerStateKeys.Win) break;
            // The hands have risen into view.
            game.World.RunFrames(40);
            foreach (var (w, h) in Sizes) sights.Add(Look(game, w, h));
            game.World.Screen.Resize(720, 1280);
            game.Player.SetState(PlayerStateKeys.Moving);
        }
        Assert.NotEmpty(sights);
        foreach (var s in sights)
        {
            string where = $"level {level}, {s.Part} at {s.Width}x{s.Height}";
            float margin = s.Height * 0.02f;
            Assert.True(s.Aim.Z > 0f && s.Aim.Y < s.Height && MathF.Abs(s.Aim.X - s.Width * 0.5f) < s.Width * 0.1f, $"{where}: the aim is out of the picture at {s.Aim}");
            Assert.True(s.Aim.Y > s.Wheel.YMax + margin, $"{where}: the middle of the floor panel's content at y {s.Aim.Y} is behind the wheel (top {s.Wheel.YMax})");
            Assert.True(s.Floor.Y > s.Wheel.YMax, $"{where}: the floor panel's middle at y {s.Floor.Y} is behind the wheel (top {s.Wheel.YMax})");
            // The magic's name stays on the wheel, off the view of the track.
            Assert.True(s.Name.YMax <= s.Wheel.YMax && s.Name.Y >= s.Wheel.Y, $"{where}: the magic's name at {s.Name} stands off the wheel {s.Wheel}");
            // Both palms in the lower part of the picture beside the wheel: whole hands, not fingertips
            // over its edge or at the screen's.
            foreach (var hand in new[] { s.LeftHand, s.RightHand })
            {
                Assert.True(hand.Z > 0f && hand.Y > s.Height * 0.12f && hand.Y < s.Height * 0.45f, $"{where}: a palm is at {hand}");
                float fromWheel = Vector2.Distance(new Vector2(hand.X, hand.Y), s.Wheel.Center);
                Assert.True(fromWheel > s.Wheel.Width * 0.5f, $"{where}: a palm at {hand} is behind the wheel (centre {s.Wheel.Center}, radius {s.Wheel.Width * 0.5f})");
            }
        }
    }

    private static Sight Look(InstalledGame game, int width, int height)
    {
        game.World.Screen.Resize(width, height);
        game.World.UI.Layout();
        var camera = Camera.Main(game.World)!;
        var part = (TrackPart)game.World.FindFirst<Track>()!.GetPlayerActiveTransformableObject()!;
        var panels = part.PanelsManipulationTransformRoot!;
        var floor = panels.Position - Vector3.UnitY * TunnelTemplates.PanelRadius;
        var aim = floor + Vector3.UnitY * (WallTemplate.WallSize.Y * 0.5f);
        var wheel = game.World.FindObject(SpellWheelScreen.WheelAreaName)!.GetComponent<RectTransform>()!.ScreenRect;
        var name = game.World.FindFirst<WheelController>()!.MagicCircle!._magicNameText!.RectTransform.ScreenRect;
        var left = camera.WorldToScreenPoint(game.World.FindObject("LeftHand")!.Transform.Position);
        var right = camera.WorldToScreenPoint(game.World.FindObject("RightHand")!.Transform.Position);
        return new Sight(part.GameObject.Name, width, height, camera.WorldToScreenPoint(aim), camera.WorldToScreenPoint(floor), wheel, name, left, right);
    }

    /// <summary>Relative luminance of a colour (sRGB), for contrast ratios.</summary>
    private static float Luminance(Engine.Mathematics.Color c)
    {
        static float Linear(float v) => v <= 0.04045f ? v / 12.92f : MathF.Pow((v + 0.055f) / 1.055f, 2.4f);
        return 0.2126f * Linear(c.R) + 0.7152f * Linear(c.G) + 0.0722f * Linear(c.B);
    }

    [Fact]
    public void The_texts_on_the_wheel_read_clearly_against_its_dark_disc()
    {
        using var game = new InstalledGame(tutorialDone: true);
        game.Press("StartButton");
        Assert.True(game.World.RunUntil(() => game.Player.CurentState == PlayerStateKeys.Casting, 60 * 30));
        game.World.RunFrames(2);
        var wheel = game.World.FindFirst<WheelController>()!;
        var name = wheel.MagicCircle!._magicNameText!;
        game.Tap(game.CentreOf("AttackButton"));
        var hint = wheel.ActiveSpellDataContainer!.Transform.Find("CastHint")!.GameObject.GetComponent<Label>()!;
        // The disc behind them is a dark night blue.
        var disc = new Engine.Mathematics.Color(0.06f, 0.05f, 0.12f);
        foreach (var label in new[] { name, hint })
        {
            float ratio = (Luminance(label.Color) + 0.05f) / (Luminance(disc) + 0.05f);
            Assert.True(label.Color.A >= 0.99f && ratio >= 7f, $"\"{label.Text}\" in {label.Color} has a contrast of {ratio:0.0} against the disc");
        }
    }
}
