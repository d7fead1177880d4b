using System.Numerics;
using Runeway.Engine.Core;
using Runeway.Engine.Mathematics;
using Runeway.Engine.Particles;
using Runeway.Game.Core;
using Runeway.Game.Obstacles;
using Runeway.Game.Tracks;

namespace Runeway.Game.GameFlow;

/// <summary>
/// The seconds between reaching the finish and the win screen: bursts of sparks rise over the
/// finish one after another and the bystanders there celebrate again and again (a finish that
/// has none gets a group of them), so the game never looks stuck while the view moves.
/// </summary>
public sealed class FinishCelebration : Component
{
    internal PlayerStateManager? _player;
    internal float _burstEvery = 0.45f;
    internal float _cheerEvery = 1.3f;

    private readonly List<ParticleEffect> _bursts = new(Places.Length);
    private readonly List<NPCVictoryAnimationController> _bystanders = new(8);
    private bool _celebrating;
    private float _untilBurst;
    private float _untilCheer;
    private int _nextBurst;

    /// <summary>Where the bursts go off, from where the finish object stands (metres; +z is on along the track).</summary>
    private static readonly Vector3[] Places =
    [
        new(-2.2f, 3.4f, 2.6f), new(2f, 3.9f, 3.2f), new(0f, 4.6f, 4f), new(-1.2f, 2.8f, 1.2f), new(1.4f, 3f, 1.4f),
    ];

    private static readonly Color[] Colours = [GamePalette.Gold, GamePalette.Cyan, GamePalette.Magenta, new(0.55f, 1f, 0.5f), new(1f, 0.6f, 0.35f)];

    /// <summary>Bursts set off so far in this celebration.</summary>
    public int BurstsFired { get; private set; }

    /// <summary>Times the bystanders were told to celebrate.</summary>
    public int Cheers { get; private set; }

    public bool IsCelebrating => _celebrating;

    public static FinishCelebration Create(World world, PlayerStateManager player) =>
        world.CreateObject(nameof(FinishCelebration)).AddComponent<FinishCelebration>(c => c._player = player);

    protected override void Update()
    {
        bool won = _player.Exists() && _player.CurentState == PlayerStateKeys.Win;
        if (won && !_celebrating) Begin();
        _celebrating = won;
        if (!won) return;
        float dt = World.Time.DeltaTime;
        _untilBurst -= dt;
        if (_untilBurst <= 0f && _bursts.Count > 0)
        {
            _untilBurst += _burstEvery;
            _bursts[_nextBurst].Play();
            _nextBurst = (_nextBurst + 1) % _bursts.Count;
            BurstsFired++;
        }
        _untilCheer -= dt;
        if (_untilCheer <= 0f)
        {
            _untilCheer += _cheerEvery;
            Cheer();
        }
    }

    private void Begin()
    {
        _untilBurst = 0.2f;
        _untilCheer = _cheerEvery;
        _nextBurst = 0;
        BurstsFired = 0;
        Cheers = 0;
        var finish = World.FindFirst<FinishTrackPart>();
        if (finish is null) return;
        if (_bursts.Count == 0) MakeBursts(finish._finishObjectSpawnPoint ?? finish.Transform);
        _bystanders.Clear();
        foreach (var npc in finish.GetComponentsInChildren<NPCVictoryAnimationController>()) _bystanders.Add(npc);
        if (_bystanders.Count == 0) BringBystanders(finish);
    }

    private void MakeBursts(Transform finish)
    {
        for (int i = 0; i < Places.Length; i++)
        {
            var node = World.CreateObject("CelebrationBurst" + i, finish);
            node.Transform.LocalPosition = Places[i];
            var colour = Colours[i % Colours.Length];
            _bursts.Add(node.AddBurst(count: 44, maxParticles: 48, duration: 0.1f, radius: 0.2f, speed: 3.2f, lifetime: 1.2f,
                size: 0.26f, endSize: 0.06f, colour, colour.WithAlpha(0f), gravity: new Vector3(0f, -2.4f, 0f), playOnAwake: false));
        }
    }

    /// <summary>A finish without bystanders gets a group where they would stand (beyond a finish object there), who join in at once.</summary>
    private void BringBystanders(FinishTrackPart finish)
    {
        if (!World.Templates.TryGet(ObstacleTemplates.VictoryBystanders, out var template)) return;
        var group = World.Instantiate(template, finish._finishObjectSpawnPoint ?? finish.Transform);
        if (finish.FinishObject.Exists()) group.Transform.LocalPosition = new Vector3(0f, 0f, 1.3f);
        foreach (var npc in group.GetComponentsInChildren<NPCVictoryAnimationController>()) _bystanders.Add(npc);
        Cheer();
    }

    private void Cheer()
    {
        Cheers++;
        foreach (var npc in _bystanders)
        {
            if (npc.Exists()) npc.PlayRandomAnimation();
        }
    }
}
