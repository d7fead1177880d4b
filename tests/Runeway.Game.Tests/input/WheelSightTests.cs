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
    private readonly record struct Sight(string Part, int Width, int Height, Vector3 Aim, Vector3 Floor, Rect Wheel, Rect Name);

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
            game.World.RunFrames(3);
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
        return new Sight(part.GameObject.Name, width, height, camera.WorldToScreenPoint(aim), camera.WorldToScreenPoint(floor), wheel, name);
    }
}
