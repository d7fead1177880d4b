using System.Numerics;
using Runeway.Engine.Core;
using Runeway.Engine.Physics;
using Runeway.Game.Bot;
using Runeway.Game.Core;
using Runeway.Game.Economy;
using Runeway.Game.GameFlow;
using Runeway.Game.Hud;
using Runeway.Game.Tests.Support;

namespace Runeway.Game.Tests.Hud;

/// <summary>Gems and the key taken on the shipped first level: counted once, shown on the HUD, and without garbage.</summary>
public sealed class GemPickupTests
{
    private static InstalledGame FirstLevel() => new(storedLevel: 0, tutorialDone: true);

    [Fact]
    public void Gems_the_bot_runs_through_are_counted_and_shown()
    {
        using var game = FirstLevel();
        int before = CurencyManager.PotencialCurency;
        var result = LevelCheck.Play(game.World, 0);
        Assert.True(result.Won, result.ToString());
        Assert.True(result.GemsPlaced > 0, "the level holds no gems");
        Assert.Equal(result.GemsPlaced, CurencyManager.OnLevelCurency);
        Assert.Equal(result.GemsPlaced, result.GemsCollected);
        var counter = game.World.FindFirst<UI_GeneralCanvasController>()!;
        Assert.Equal(CurencyManager.PotencialCurency, counter.ShownCurency);
        Assert.Equal(CurencyManager.PotencialCurency.ToString(), counter._curencyCounter!.Text);
        Assert.True(CurencyManager.PotencialCurency >= before + result.GemsPlaced);
    }

    [Fact]
    public void A_gem_touched_twice_in_one_frame_and_again_later_counts_once()
    {
        using var game = FirstLevel();
        var player = game.Player;
        // A second body on the player: both enter the gem in the same frame.
        player.GameObject.AddComponent<SphereCollider>(c => c.Radius = 0.3f);
        var gem = game.World.FindAll<Curency_Gem>().OrderBy(g => g.Transform.Position.Z).First();
        var at = gem.Transform.Position;
        var mover = player.Transform;

        mover.Position = at;
        game.World.RunFrames(3);
        Assert.Equal(gem.Value, CurencyManager.OnLevelCurency);
        mover.Position = at + new Vector3(0f, 0f, -4f);
        game.World.RunFrames(3);
        mover.Position = at;
        game.World.RunFrames(3);

        Assert.Equal(gem.Value, CurencyManager.OnLevelCurency);
        Assert.Single(game.World.FindAll<UI_TakenCurency>(), p => p.GameObject.InPlay());
    }

    [Fact]
    public void Running_through_the_key_and_a_row_of_gems_with_their_pop_ups_allocates_nothing()
    {
        using var game = FirstLevel();
        var world = game.World;
        var player = game.Player;
        var health = player.PlayerComponent!.HealthContainer!;
        health._maxHP = health._hp = 100_000;
        var gems = world.FindAll<Curency_Gem>().OrderBy(g => g.Transform.Position.Z).ToList();
        var key = world.FindAll<KeyObject>().Single(k => k.GameObject.ActiveInHierarchy);
        float first = MathF.Min(key.Transform.Position.Z, gems[0].Transform.Position.Z);
        float last = MathF.Max(key.Transform.Position.Z, gems[^1].Transform.Position.Z);

        // The pools of pop-ups and sparkles fill as a whole row needs them.
        var hud = world.FindFirst<UI_GeneralCanvasController>()!;
        var keys = world.FindFirst<UI_KeyController>()!;
        var canvas = hud._connectedCanvas!.Transform;
        foreach (var (template, parent) in new[] { (hud._curencyGotTemplate!, canvas), (keys._keyGotTemplate!, canvas), (world.Templates.Get(EconomyTemplates.GemSparkle), null) })
        {
            var taken = Enumerable.Range(0, 6).Select(_ => Copies.Take(world, template, parent)).ToList();
            world.RunFrames(2);
            foreach (var copy in taken) Copies.Remove(world, copy);
        }
        // The scene's lists make room once for pickups coming and going: a spare gem and key, far off the track, are taken away.
        var spares = new[] { EconomyTemplates.Gem, EconomyTemplates.KeyPickup }
            .Select(name => world.Instantiate(world.Templates.Get(name), new Vector3(0f, 500f, 0f), Quaternion.Identity)).ToList();
        world.RunFrames(2);
        foreach (var spare in spares) world.Destroy(spare);
        world.RunFrames(2);
        // The item records load in the background at the start and are written back to their files;
        // those writes end on later frames of their own, so the run is measured once they are done
        // (files take real time, however fast the frames are stepped).
        bool Settled() => GlobalItemManager.ActualItemDataLoaded && ItemContainer.SelectedItemsLoaded
            && game.Infos.Count(l => l == "Force safe was Inited") == game.Infos.Count(l => l == "Data was Saved");
        var waitUntil = DateTime.UtcNow.AddSeconds(30);
        while (!Settled() && DateTime.UtcNow < waitUntil)
        {
            world.Step(1f / 60f);
            Thread.Sleep(2);
        }
        Assert.True(Settled(), "the item files were not written in 30 s");
        game.Press("StartButton");
        // Past the stop at the part's entry: the key and the gems lie beyond it.
        Assert.True(world.RunUntil(() => player.CurentState == PlayerStateKeys.Casting, 60 * 20));
        player.SetState(PlayerStateKeys.Moving);
        // Once the run is under way: what leaving a stop makes is not measured here.
        Assert.True(world.RunUntil(() => player.Transform.Position.Z > first - 2.2f, 60 * 10));
        Assert.True(Settled(), "item files were still being written as the run began");
        game.Log.EnsureCapacity(5000);

        float speed = player.GetComponent<PlayerMovementComponent>()!.Speed;
        int frames = (int)MathF.Ceiling((last + 2.5f - player.Transform.Position.Z) / speed * 60f);
        int gemPopups = Copies.Taken(hud._curencyGotTemplate!), keyPopups = Copies.Taken(keys._keyGotTemplate!);
        var allocations = FrameAllocations.Measure(frames, () => world.Step(1f / 60f));

        Assert.True(KeyManager.KeyCollected, "the key was not taken while measuring");
        Assert.Equal(gems.Sum(g => g.Value), CurencyManager.OnLevelCurency);
        Assert.Equal(gems.Count, Copies.Taken(hud._curencyGotTemplate!) - gemPopups);
        Assert.Equal(1, Copies.Taken(keys._keyGotTemplate!) - keyPopups);
        allocations.AssertNone();
    }
}
