using System.Collections;
using Runeway.Engine.Core;
using Runeway.Engine.Rendering;
using Runeway.Engine.Timing;
using Runeway.Game.Core;
using Runeway.Game.GameFlow;
using Runeway.Game.Input;
using Runeway.Game.Spells;

namespace Runeway.Game.Obstacles;

/// <summary>
/// An enemy spell caster standing on a panel. Once activated it casts its magic's attack spell at
/// the player on a fixed rhythm through its own caster, fed by a timer instead of the wheel,
/// while a bar above it fills with the charge. It dies when its hit points run out, celebrates
/// when the player dies and is re-armed when the player comes back.
/// </summary>
public class EnemyControllerComponent : ActivatableObstacleObject
{
    /// <summary>How much faster than game time the cast clock runs.</summary>
    public const float CastClockRate = 1.65f;

    /// <summary>The turning speed fed to the spell, per unit of cast time: the power reaches the attack cap just before release.</summary>
    public const float CastingSpeedPerCastTime = 1000f;

    public const float CastAnimationStretch = 1.35f;
    public const float RemoveAfterDeath = 5f;

    internal float _castTime = 1.5f;
    internal float _afterTime = 0.5f;

    /// <summary>
    /// Seconds the first charge after a waking lasts (0, or anything shorter than a normal charge:
    /// no longer than the others). The player who just stopped sees the bar fill slowly and has
    /// time to read the part and raise a shield before the first bolt.
    /// </summary>
    internal float _windUpTime;
    internal BaseCasterAnimator? _animator;
    internal SpellCaster? _spellCaster;
    internal HealthContainer? _connectedHealthContainer;
    internal Material? _deadMaterial;
    internal MeshRenderer? _mainRenderer;
    internal UI_LineIndicator? _indicator;
    internal bool _alreadyWin;
    private bool _isDead;
    private int _castsStarted;
    // When the running cycle's next cast is due (game seconds), and the wait for it, made once.
    private double _nextCycleAt;
    private int _cycleFrame;
    private WaitUntil? _untilNextCycle;

    public bool IsInWinState => _alreadyWin;

    public bool IsDead => _isDead;

    /// <summary>Casts started since creation.</summary>
    public int CastsStarted => _castsStarted;

    public SpellCaster? SpellCaster => _spellCaster;

    public HealthContainer? HealthContainer => _connectedHealthContainer;

    public UI_LineIndicator? Indicator => _indicator;

    protected override void Awake()
    {
        _connectedHealthContainer?.Initialise(_OnDead);
        if (_spellCaster is not null) _spellCaster.Enabled = true;
        _indicator?.Show(false);
    }

    protected override void _OnActivate() => StartCasting();

    /// <summary>Stops any cast cycle and starts a new one.</summary>
    public void StartCasting()
    {
        // A fallen enemy stays down: re-entering its part must not raise it again.
        if (_isDead) return;
        StopCasting();
        _StartCastCycle(first: true);
    }

    /// <summary>Real seconds a normal charge lasts.</summary>
    public float ChargeSeconds => _castTime / CastClockRate;

    /// <summary>Real seconds the first charge after a waking lasts.</summary>
    public float FirstChargeSeconds => MathF.Max(_windUpTime, ChargeSeconds);

    /// <summary>Stops the running spell unsuccessfully and every timed sequence of the enemy.</summary>
    public void StopCasting()
    {
        _spellCaster?.StopCasting(false);
        StopAllCoroutines();
    }

    protected void _ReleaseProjectile(bool isSuccessfully) => _spellCaster?.StopCasting(isSuccessfully);

    /// <summary>The player died: a victory pose, no more casting.</summary>
    public void SetWinState()
    {
        _indicator?.Show(false);
        if (_alreadyWin || _isDead) return;
        _animator?.PlayVictoryAnimation();
        StopCasting();
        if (_spellCaster is not null) _spellCaster.Enabled = false;
        _alreadyWin = true;
    }

    /// <summary>The player came back: ready to cast again once its part wakes it.</summary>
    public void CallToArmState()
    {
        if (_isDead) return;
        _alreadyWin = false;
        _animator?.BackToGamePlayerReturned();
        if (_spellCaster is not null) _spellCaster.Enabled = true;
    }

    private void _StartCastCycle(bool first = false)
    {
        if (!GameObject.ActiveInHierarchy) return;
        // A cycle's wait lasts at least a frame, whatever the times.
        _untilNextCycle ??= new WaitUntil(() => World.Time.FrameCount > _cycleFrame && World.Time.Time >= _nextCycleAt - 1e-9);
        StartCoroutine(_CastCycles(first));
    }

    /// <summary>
    /// One sequence for all the cycles of a waking, not two new ones per cast: every
    /// <see cref="_castTime"/> + <see cref="_afterTime"/> seconds a cast starts, charges while the
    /// cast clock runs and is released, and the next one waits for its time.
    /// </summary>
    private IEnumerator _CastCycles(bool first)
    {
        while (true)
        {
            // A wind-up runs the cast clock slower: the bar, the swelling orb and the pose all take longer.
            float stretch = first ? FirstChargeSeconds / ChargeSeconds : 1f;
            float clockRate = CastClockRate / stretch;
            _nextCycleAt = World.Time.Time + _castTime + _afterTime + (first ? FirstChargeSeconds - ChargeSeconds : 0f);
            _cycleFrame = World.Time.FrameCount;
            first = false;
            if (_indicator is not null)
            {
                _indicator.Show(true);
                _indicator.SetFillValue(0f);
            }
            _castsStarted++;
            _spellCaster?.StartCast(SpellType.Attack);
            float spent = 0f;
            StartAnimation(stretch);
            while (spent < _castTime)
            {
                _spellCaster?.CastingDelta(CastingSpeedPerCastTime / _castTime);
                spent += World.Time.DeltaTime * clockRate;
                _indicator?.SetFillValue(spent / _castTime);
                yield return null;
            }
            _spellCaster?.StopCasting(true);
            _indicator?.SetFillValue(0f);
            yield return _untilNextCycle;
        }
    }

    /// <summary>The pose follows the cast's first stretch, as it always has.</summary>
    private void StartAnimation(float stretch) =>
        _animator?.StartCastAnimation(_castTime * CastAnimationStretch * stretch, _afterTime);

    private void _OnDead()
    {
        // Hits on the body while it falls report death again; it only falls once.
        if (_isDead) return;
        _isDead = true;
        World.Log.Info("On dead called");
        _spellCaster?.StopCasting(false);
        StopAllCoroutines();
        if (_spellCaster is not null) _spellCaster.Enabled = false;
        _animator?.PlayDeathAnimation();
        if (_mainRenderer is not null && _deadMaterial is not null) _mainRenderer.Material = _deadMaterial;
        _indicator?.Show(false);
        World.Log.Info("On dead call ended");
        Destroy(GameObject, RemoveAfterDeath);
    }
}
