using System.Numerics;
using Runeway.Engine.Animation;
using Runeway.Game.GameFlow;
using Runeway.Game.Obstacles;
using Runeway.Game.Spells;
using Runeway.Game.Tests.Support;

namespace Runeway.Game.Tests.Obstacles;

/// <summary>The enemy caster: its cast rhythm, its shots, its win state and re-arming, and its death.</summary>
public sealed class EnemyCasterTests
{
    private const float Frame = 1f / 60f;

    private sealed class Fight : IDisposable
    {
        /// <param name="windUp">
        /// The first charge's length; 0 (the default here) charges the first like the others. At 0 or
        /// more the caster takes the rhythm of the bare component (a 1.5 cast time, a 0.5 pause); below 0 it keeps the template's.
        /// </param>
        public Fight(Vector3 enemyAt, int playerHp = 50, float windUp = 0f, string template = ObstacleTemplates.EnemyCaster)
        {
            T = new ObstacleTestWorld(playerHp: playerHp);
            Enemy = T.Spawn<EnemyControllerComponent>(template, enemyAt);
            if (windUp >= 0f)
            {
                Enemy._windUpTime = windUp;
                Enemy._castTime = 1.5f;
                Enemy._afterTime = 0.5f;
            }
            var animator = Enemy.GetComponent<Animator>()!;
            animator.TriggerSet += (_, name) => Triggers.Add(name);
        }

        public ObstacleTestWorld T { get; }
        public EnemyControllerComponent Enemy { get; }
        public List<string> Triggers { get; } = new();

        public IEnumerable<EnemyBolt> Released => T.World.FindAll<EnemyBolt>().Where(b => b.IsReleased);

        public void Dispose() => T.Dispose();
    }

    [Theory]
    [InlineData(1.5f, 0.5f)] // the defaults: a cast every 2 s, released about 0.91 s after it starts
    [InlineData(3f, 1f)]
    [InlineData(0.6f, 0.9f)]
    public void Casts_start_every_cast_time_plus_after_time_and_release_at_full_power(float castTime, float afterTime)
    {
        // Far away, so no shot reaches the player and each release is seen in flight.
        using var f = new Fight(new Vector3(0f, 0f, 40f));
        f.Enemy._castTime = castTime;
        f.Enemy._afterTime = afterTime;
        var starts = new List<float>();
        var releases = new List<(float Time, float Speed)>();
        // Released last frame: a bolt's copy flies again after it burst and was put away.
        var flying = new HashSet<EnemyBolt>();
        float time = 0f;
        int casts = 0;

        f.Enemy.Activate();
        for (int i = 0; i < (int)((castTime + afterTime) * 3.5f * 60f); i++)
        {
            if (f.Enemy.CastsStarted != casts) starts.Add(time);
            casts = f.Enemy.CastsStarted;
            var now = f.Released.ToHashSet();
            foreach (var bolt in now)
            {
                if (!flying.Contains(bolt)) releases.Add((time, bolt.Velocity.Length()));
            }
            flying = now;
            f.T.World.Step(Frame);
            time += Frame;
        }

        float period = castTime + afterTime;
        Assert.Equal(4, starts.Count);
        for (int i = 0; i < starts.Count; i++) Assert.Equal(i * period, starts[i], 0.05f);
        Assert.True(releases.Count >= 3);
        for (int i = 0; i < 3; i++)
        {
            Assert.Equal(i * period + castTime / EnemyControllerComponent.CastClockRate, releases[i].Time, 0.05f);
            // The power reaches the attack cap of 2 just before release: twice the spell's speed.
            Assert.Equal(AttackSpellComponent.MaxPower * 10f, releases[i].Speed, 0.01f);
        }
    }

    /// <summary>Release times (game seconds from the waking) of the first <paramref name="count"/> bolts, at the pace <paramref name="hz"/>.</summary>
    private static List<float> Releases(Fight f, int count, float within, int hz)
    {
        var releases = new List<float>();
        // Released last frame: a bolt's copy flies again after it burst and was put away.
        var flying = f.Released.ToHashSet();
        double start = f.T.World.Time.Time;
        f.Enemy.Activate();
        FramePace.RunUntil(f.T.World, () =>
        {
            var now = f.Released.ToHashSet();
            foreach (var bolt in now)
            {
                if (!flying.Contains(bolt)) releases.Add((float)(f.T.World.Time.Time - start));
            }
            flying = now;
            return releases.Count >= count;
        }, within, hz);
        return releases;
    }

    [Theory]
    [MemberData(nameof(FramePace.Rates), MemberType = typeof(FramePace))]
    public void The_first_charge_after_a_waking_winds_up_slowly_then_the_rhythm_holds(int hz)
    {
        using var f = new Fight(new Vector3(0f, 0f, 40f), windUp: 2.4f);
        f.Enemy._castTime = 1.5f;
        f.Enemy._afterTime = 1.3f;
        var releases = Releases(f, 3, 12f, hz);

        float charge = 1.5f / EnemyControllerComponent.CastClockRate;
        float step = 1f / Math.Min(hz == FramePace.Jittered ? 30 : hz, 240) + 0.01f;
        Assert.Equal(3, releases.Count);
        Assert.Equal(2.4f, releases[0], step);
        // The next cast starts the usual pause after the slow release, then every 2.8 s.
        float secondStart = 2.4f + (2.8f - charge);
        Assert.Equal(secondStart + charge, releases[1], 2f * step);
        Assert.Equal(secondStart + 2.8f + charge, releases[2], 3f * step);
    }

    [Theory]
    [InlineData(ObstacleTemplates.EnemyCaster)]
    [InlineData(ObstacleTemplates.SwiftEnemyCaster)]
    public void A_shipped_caster_woken_again_after_a_respawn_winds_up_again(string template)
    {
        using var f = new Fight(new Vector3(0f, 0f, 40f), windUp: -1f, template: template);
        float first = Releases(f, 1, 6f, 60)[0];
        Assert.True(first >= 2f, $"the first bolt left {first:0.00} s after the waking: too soon to answer");

        f.Enemy.SetWinState();
        f.Enemy.CallToArmState();
        Assert.Equal(first, Releases(f, 1, 6f, 60)[0], 0.05f);
    }

    [Fact]
    public void The_charge_bar_fills_while_charging_and_empties_at_release()
    {
        using var f = new Fight(new Vector3(0f, 0f, 40f));
        var bar = f.Enemy.Indicator!;
        Assert.False(bar.IsShown);

        f.Enemy.Activate();
        Assert.True(bar.IsShown);
        f.T.World.RunSeconds(0.455f);
        Assert.InRange(bar.FillValue, 0.45f, 0.55f);
        f.T.World.RunSeconds(0.5f);
        Assert.Equal(0f, bar.FillValue);
        Assert.True(bar.IsShown);
    }

    [Fact]
    public void Its_shots_leave_at_the_player_and_never_hurt_the_enemy_itself()
    {
        using var f = new Fight(new Vector3(2.5f, -1f, 6f), playerHp: 10);
        Assert.Same(f.Enemy.HealthContainer, f.Enemy.SpellCaster!.ConnectedHealthContainer);

        f.Enemy.Activate();
        f.T.World.RunSeconds(0.5f);
        var held = f.T.World.FindFirst<EnemyBolt>()!;
        Assert.Same(f.Enemy.HealthContainer, held.DamageDealer!.IgnoringContainer);
        f.T.World.RunSeconds(1.2f);

        Assert.Equal(9, f.T.PlayerHealth.HP);
        Assert.Equal(EnemyCasterTemplate.HitPoints, f.Enemy.HealthContainer!.HP);
    }

    [Fact]
    public void The_win_state_stops_casting_once_and_a_second_call_only_hides_the_bar()
    {
        using var f = new Fight(new Vector3(0f, 0f, 40f));
        f.Enemy.Activate();
        f.T.World.RunSeconds(0.3f);

        f.Enemy.SetWinState();

        Assert.True(f.Enemy.IsInWinState);
        Assert.False(f.Enemy.Indicator!.IsShown);
        Assert.Null(f.Enemy.SpellCaster!.CastingSpell);
        Assert.False(f.Enemy.SpellCaster.Enabled);
        int casts = f.Enemy.CastsStarted;
        f.T.World.RunSeconds(5f);
        Assert.Equal(casts, f.Enemy.CastsStarted);

        f.Enemy.Indicator.Show(true);
        f.Enemy.SetWinState();
        Assert.False(f.Enemy.Indicator.IsShown);
        Assert.Equal(1, f.Triggers.Count(t => t == BaseCasterAnimator.VictoryTrigger));
    }

    [Fact]
    public void Re_arming_readies_the_caster_without_casting_until_the_part_wakes_it_again()
    {
        using var f = new Fight(new Vector3(0f, 0f, 40f));
        f.Enemy.Activate();
        f.T.World.RunSeconds(0.3f);
        f.Enemy.SetWinState();

        f.Enemy.CallToArmState();

        Assert.False(f.Enemy.IsInWinState);
        Assert.True(f.Enemy.SpellCaster!.Enabled);
        Assert.Contains(BaseCasterAnimator.BackToGameTrigger, f.Triggers);
        int casts = f.Enemy.CastsStarted;
        f.T.World.RunSeconds(3f);
        Assert.Equal(casts, f.Enemy.CastsStarted);

        f.Enemy.Activate();
        f.T.World.RunSeconds(2.5f);
        Assert.Equal(casts + 2, f.Enemy.CastsStarted);
        // A new win after the re-arm plays the victory again.
        f.Enemy.SetWinState();
        Assert.Equal(2, f.Triggers.Count(t => t == BaseCasterAnimator.VictoryTrigger));
    }

    [Fact]
    public void Running_out_of_hit_points_kills_it_once_greys_it_and_removes_it_five_seconds_later()
    {
        using var f = new Fight(new Vector3(0f, 0f, 40f));
        f.Enemy.Activate();
        f.T.World.RunSeconds(0.2f);
        var robe = f.Enemy._mainRenderer!;

        f.Enemy.HealthContainer!.ChangeHP(-EnemyCasterTemplate.HitPoints);
        f.Enemy.HealthContainer.ChangeHP(-1); // a further hit on the falling body

        Assert.True(f.Enemy.IsDead);
        Assert.Equal(["On dead called", "On dead call ended"], f.T.Infos.Where(m => m.StartsWith("On dead")));
        Assert.Equal(1, f.Triggers.Count(t => t == BaseCasterAnimator.DeadTrigger));
        Assert.Same(f.Enemy._deadMaterial, robe.Material);
        Assert.False(f.Enemy.Indicator!.IsShown);

        // Neither the part waking it again nor the player's death and return raise it.
        f.Enemy.Activate();
        f.Enemy.SetWinState();
        f.Enemy.CallToArmState();
        Assert.DoesNotContain(BaseCasterAnimator.VictoryTrigger, f.Triggers);
        Assert.False(f.Enemy.SpellCaster!.Enabled);
        int casts = f.Enemy.CastsStarted;

        f.T.World.RunSeconds(4.8f);
        Assert.True(f.Enemy.IsAlive);
        Assert.Equal(casts, f.Enemy.CastsStarted);
        f.T.World.RunSeconds(0.3f);
        Assert.False(f.Enemy.IsAlive);
    }

    [Theory]
    [InlineData(0.3f, false)] // power about 0.66: the shot goes with the spell
    [InlineData(0.7f, true)] // power about 1.5: stopping the spell still lets it fly
    public void A_shot_with_power_one_or_more_still_leaves_when_the_enemy_is_killed(float chargeSeconds, bool fired)
    {
        using var f = new Fight(new Vector3(0f, 0f, 40f));
        f.Enemy.Activate();
        f.T.World.RunSeconds(chargeSeconds);
        Assert.Equal(fired, f.Enemy.SpellCaster!.CurentSpellPower >= 1f);

        f.Enemy.HealthContainer!.ChangeHP(-EnemyCasterTemplate.HitPoints);
        f.T.World.RunFrames(2);

        Assert.Equal(fired, f.Released.Any());
    }

    [Fact]
    public void The_animator_asks_for_clips_that_last_the_times_the_enemy_gives()
    {
        using var f = new Fight(new Vector3(0f, 0f, 40f));
        var animator = f.Enemy.GetComponent<Animator>()!;

        f.Enemy.Activate();

        Assert.Equal(BaseCasterAnimator.CastTrigger, animator.CurrentState);
        Assert.Equal(1.6f / (1.5f * EnemyControllerComponent.CastAnimationStretch), animator.GetFloat(BaseCasterAnimator.CastSpeed), 4);
        Assert.Equal(1.1f / 0.5f, animator.GetFloat(BaseCasterAnimator.AfterCastSpeed), 4);
    }
}
