using Runeway.Engine.Core;
using Runeway.Engine.UI;
using Runeway.Game.Core;

namespace Runeway.Game.GameFlow;

/// <summary>
/// Integer hit points of anything that can be hurt. Reports changes and death to its owner;
/// a holder that dies without an owner able to handle it removes its object shortly after.
/// </summary>
public class HealthContainer : Component, IReusedCopy
{
    public const float UnhandledDeathDestroyDelay = 0.2f;

    internal int _deathHP;
    internal int _hp = 1;
    internal int _maxHP = 10;
    internal Label? _hpText;
    private die? _onDieAction;
    private changeHP? _onHpChanged;
    private int _startHP;
    private double _shelteredUntil = double.NegativeInfinity;

    public int HP => _hp;

    /// <summary>The authored hit points, as taken at creation (within the maximum).</summary>
    public int StartHP => _startHP;
    public int MaxHP => _maxHP;
    public int DeathHP => _deathHP;

    public void Initialise(die onDieAction, changeHP? onHPChanged = null)
    {
        _onDieAction = onDieAction;
        _onHpChanged = onHPChanged;
    }

    protected override void Awake()
    {
        _startHP = Math.Min(_hp, _maxHP);
        ChangeHP(0);
    }

    /// <summary>While sheltered (game seconds), damage is ignored: nothing is taken and nobody is told.</summary>
    public bool IsSheltered => World.Time.Time < _shelteredUntil;

    /// <summary>Ignores damage for the next <paramref name="seconds"/> of game time (a respawned player's moment of safety).</summary>
    public void Shelter(float seconds) => _shelteredUntil = World.Time.Time + seconds;

    /// <summary>Back to the authored hit points (a respawned player starts afresh).</summary>
    public void RestoreStartHP() => SetHP(_startHP);

    /// <summary>Put away with its copy (a shield): the next use starts with the hit points it was made with, told to nobody.</summary>
    public void OnPutAway()
    {
        _onDieAction = null;
        _onHpChanged = null;
        _hp = _startHP;
        RefreshLabel();
    }

    /// <summary>Sets the hit points as they are (no hit is heard).</summary>
    public void SetHP(int hp) => Apply(hp - _hp);

    /// <summary>A change told by what hurts or heals; a loss is heard as a hit.</summary>
    public void ChangeHP(int increament)
    {
        if (increament < 0 && IsSheltered) return;
        if (increament < 0) GameSounds.Hurt(World, GetComponent<Spells.Shield>() is not null);
        Apply(increament);
    }

    private void Apply(int increament)
    {
        if (increament < 0 && IsSheltered) return;
        _hp = Math.Min(_hp + increament, _maxHP);
        _onHpChanged?.Invoke(increament);
        RefreshLabel();
        if (_hp <= _deathHP)
        {
            _hp = _deathHP;
            _DeathStep();
        }
    }

    // A single hit point shows nothing, so a one-hit holder carries no number.
    private void RefreshLabel()
    {
        if (_hpText is not null) _hpText.Text = _hp >= 2 ? _hp.ToString(System.Globalization.CultureInfo.InvariantCulture) : "";
    }

    private void _DeathStep()
    {
        try
        {
            if (_onDieAction is null) throw new InvalidOperationException($"{this} died with no die action set.");
            _onDieAction();
        }
        catch (WrongStateException)
        {
            // The state machine refused the death request: the owner is already handling it.
        }
        catch (Exception e)
        {
            World.Log.Warning("errored: \n{0}", e);
            Destroy(GameObject, UnhandledDeathDestroyDelay);
        }
    }
}
