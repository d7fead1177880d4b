using System.Numerics;
using Runeway.Engine.Rendering;
using Runeway.Game.GameFlow;
using Runeway.Game.Tests.Support;
using static Runeway.Game.Core.PlayerStateKeys;

namespace Runeway.Game.Tests.GameFlow;

public sealed class PlayerViewTests
{
    [Fact]
    public void The_view_is_from_the_head_down_the_track_with_both_hands_low_on_screen_and_no_body_in_the_way()
    {
        using var game = new InstalledGame();
        var camera = Camera.Main(game.World)!;
        var player = game.Player.Transform;

        var eyes = camera.Transform.Position - player.Position;
        Assert.InRange(eyes.Y, 0.3f, 0.9f);
        Assert.InRange(MathF.Abs(eyes.X), 0f, 0.01f);
        Assert.InRange(eyes.Z, -1f, 0.2f);
        // Down the track and down at the floor ahead, where spells fly.
        Assert.InRange(Vector3.Dot(camera.Transform.Forward, Vector3.UnitZ), 0.94f, 0.98f);

        // The finish gate, far ahead on the track axis, sits in the middle of the upper half of the picture.
        var ahead = camera.WorldToScreenPoint(player.Position + new Vector3(0f, 0f, 40f));
        Assert.InRange(ahead.X, 350f, 370f);
        Assert.InRange(ahead.Y, 780f, 1000f);

        // The hands are up while the spell wheel is (they rise into view).
        game.World.FindFirst<HandAnimationController>()!.StartCasting();
        game.World.RunSeconds(1f);
        foreach (var (name, left) in new[] { ("LeftHand", true), ("RightHand", false) })
        {
            var hand = camera.WorldToScreenPoint(game.World.FindObject(name)!.Transform.Position);
            Assert.True(hand.Z > camera.NearClip, $"{name} is in front of the eyes");
            Assert.InRange(hand.X, left ? 40f : 360f, left ? 360f : 680f);
            Assert.InRange(hand.Y, 120f, 560f); // lower part of the screen (y grows upwards)
        }

        // Nothing near the eyes but the hands is drawn: a body between the eyes and the track would hide it.
        // (The sky's stars hang far off their object, which travels with the player.)
        var hands = game.World.FindObject(CasterHands.Name)!.Transform;
        var sky = game.World.FindObject("NightSky")!.Transform;
        var near = game.World.FindAll<MeshRenderer>()
            .Where(r => !r.Transform.IsChildOf(hands) && !r.Transform.IsChildOf(sky))
            .Where(r => (r.Transform.Position - camera.Transform.Position).Length() < 1.5f);
        Assert.Empty(near);
    }

    [Fact]
    public void The_view_bobs_gently_only_while_running_and_settles_back_exactly()
    {
        using var game = new InstalledGame();
        var bob = game.World.FindFirst<CameraBob>()!;
        var rest = bob.RestPosition;
        game.World.RunSeconds(1f);
        Assert.Equal(rest, bob.Transform.LocalPosition);

        game.Press("StartButton");
        float highest = 0f, farthest = 0f, biggestStep = 0f;
        var last = bob.Transform.LocalPosition;
        for (int i = 0; i < 60; i++)
        {
            game.World.Step(1f / 60f);
            var now = bob.Transform.LocalPosition;
            highest = MathF.Max(highest, MathF.Abs(now.Y - rest.Y));
            farthest = MathF.Max(farthest, (now - rest).Length());
            biggestStep = MathF.Max(biggestStep, (now - last).Length());
            last = now;
        }
        Assert.InRange(highest, 0.005f, 0.05f);
        Assert.InRange(farthest, 0.005f, 0.06f);
        Assert.True(biggestStep < 0.01f, $"the view jumps {biggestStep} in one frame");

        game.Player.SetState(Casting);
        game.World.RunSeconds(1f);
        Assert.Equal(rest, bob.Transform.LocalPosition);
    }

    [Fact]
    public void After_the_finish_the_view_rises_and_looks_down_over_the_finish_then_holds_still()
    {
        using var game = new InstalledGame();
        var camera = Camera.Main(game.World)!;
        game.Press("StartButton");
        game.World.RunSeconds(0.5f);
        game.Player.SetState(Win);
        float startHeight = camera.Transform.Position.Y - game.Player.Transform.Position.Y;
        float startDown = -camera.Transform.Forward.Y;

        game.World.RunSeconds(3f);
        float height = camera.Transform.Position.Y - game.Player.Transform.Position.Y;
        var forward = camera.Transform.Forward;
        Assert.InRange(height - startHeight, 0.5f, 1.5f);
        Assert.True(-forward.Y > startDown + 0.1f, "the view looks further down");
        Assert.True(forward.Z > 0.9f, "the view still looks ahead");

        var settled = camera.Transform.Position;
        game.World.RunSeconds(1f);
        Assert.Equal(settled, camera.Transform.Position);
    }
}
