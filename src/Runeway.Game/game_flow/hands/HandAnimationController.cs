using Runeway.Engine.Animation;
using Runeway.Engine.Core;
using Runeway.Game.Core;
using Runeway.Game.Input;
using Runeway.Game.Spells;

namespace Runeway.Game.GameFlow;

/// <summary>
/// The caster's hands as the spell wheel drives them: raised while the wheel is up, in the pose of
/// the chosen spell with its circle, winding the right hand in step with the wheel, lowered when
/// the player moves on. Poses are named triggers on the hands' animator.
/// </summary>
public class HandAnimationController : Component, IWheelHands
{
    public enum HandAnimationCode
    {
        Idle = 0,
        ProjectileCast = 1,
        FireProjectileCast = 2,
        LaserCast = 3,
        ShieldCast = 4,
        Release = 5,
    }

    internal HandController? _rightHandController;
    internal HandMagicCircle? _magicCircle;
    internal Animator? _handAnimator;

    /// <summary>The hands model shown and hidden as a whole; the right hand's object when not set.</summary>
    internal GameObject? _handsObject;

    private readonly Dictionary<HandAnimationCode, List<string>> _animationCodeKeys = new()
    {
        [HandAnimationCode.Idle] = ["clearCastH"],
        [HandAnimationCode.ProjectileCast] = ["prjCastH"],
        [HandAnimationCode.FireProjectileCast] = ["prjCastH"],
        [HandAnimationCode.LaserCast] = ["laserCastH"],
        [HandAnimationCode.ShieldCast] = ["shieldCastH"],
        [HandAnimationCode.Release] = [],
    };

    private HandAnimationCode _curentAnimationCode = HandAnimationCode.Idle;

    /// <summary>The pose played last.</summary>
    public HandAnimationCode CurentAnimationCode => _curentAnimationCode;

    /// <summary>The triggers a pose sets, in order.</summary>
    public IReadOnlyList<string> TriggersOf(HandAnimationCode code) => _animationCodeKeys[code];

    public bool HandsShown => HandsObject is { ActiveSelf: true };

    private GameObject? HandsObject => _handsObject ?? _rightHandController?.GameObject;

    // The hands start hidden: they come up with the spell wheel.
    protected override void Start() => StopCastingComplitely();

    /// <summary>The wheel is up: show the hands, ready.</summary>
    public void StartCasting()
    {
        SetHandsShown(true);
        _PlayAnimation(HandAnimationCode.Idle);
    }

    /// <summary>A spell was chosen: show the hands and its circle in the spell's colour, and take its pose.</summary>
    public void LoadSpell(SpellType spellType, MagicSO? magic)
    {
        SetHandsShown(true);
        // Before any spell is chosen there is nothing to hold: no circle.
        if (_magicCircle is not null && spellType != SpellType.None)
        {
            _magicCircle.GameObject.SetActive(true);
            if (magic is not null) _magicCircle.LoadItemDataAndColor(magic, magic.GetSpellColor(spellType));
        }
        _PlayAnimation(_GetAnimationCode(spellType, magic));
    }

    /// <summary>A cast ended: the circle goes, the hands return to ready.</summary>
    public void StopCastingSpell()
    {
        _magicCircle?.GameObject.SetActive(false);
        _PlayAnimation(HandAnimationCode.Idle);
    }

    /// <summary>The player moves on: ready pose, no circle, hands hidden.</summary>
    public void StopCastingComplitely()
    {
        _PlayAnimation(HandAnimationCode.Idle);
        _magicCircle?.GameObject.SetActive(false);
        SetHandsShown(false);
    }

    /// <summary>The wheel's angle in degrees, every frame of casting: the right hand and the circle follow it.</summary>
    public void UpdateRotationValue(float rotationValue)
    {
        _rightHandController?.SetRotationAngle(rotationValue);
        if (_magicCircle is { IsActiveAndEnabled: true }) _magicCircle.SetAngle(rotationValue);
    }

    /// <summary>The pose of a spell: shield, the attack's own kind (laser, fire, projectile), or ready for the rest.</summary>
    private HandAnimationCode _GetAnimationCode(SpellType spellType, MagicSO? magic)
    {
        if (spellType == SpellType.Shield) return HandAnimationCode.ShieldCast;
        if (spellType != SpellType.Attack) return HandAnimationCode.Idle;
        // Read without a list made for it: the hands are told at every cast.
        var attack = magic?.FirstSpellOf(SpellType.Attack);
        return AttackPose(attack?.SpellComponent?.RootComponent<SpellComponent>());
    }

    /// <summary>The pose of an attack behaviour; none (no template) is a plain projectile.</summary>
    internal static HandAnimationCode AttackPose(SpellComponent? behaviour) => behaviour switch
    {
        LaserSpellComponent => HandAnimationCode.LaserCast,
        FireSpellComponent => HandAnimationCode.FireProjectileCast,
        _ => HandAnimationCode.ProjectileCast,
    };

    private void _PlayAnimation(HandAnimationCode code)
    {
        _OnAnimationUpdate(code);
        foreach (var trigger in _animationCodeKeys[code]) _handAnimator?.SetTrigger(trigger);
        _curentAnimationCode = code;
    }

    /// <summary>Leaving the projectile pose releases it (the hand's push); a change of pose first clears the old one.</summary>
    private void _OnAnimationUpdate(HandAnimationCode code)
    {
        if (_curentAnimationCode == HandAnimationCode.ProjectileCast)
        {
            foreach (var trigger in _animationCodeKeys[HandAnimationCode.Release]) _handAnimator?.SetTrigger(trigger);
            _rightHandController?.PlayPushAnimation();
        }
        if (code != _curentAnimationCode)
        {
            foreach (var trigger in _animationCodeKeys[HandAnimationCode.Idle]) _handAnimator?.SetTrigger(trigger);
        }
    }

    private void SetHandsShown(bool shown)
    {
        var hands = HandsObject;
        if (hands is not null && hands.ActiveSelf != shown) hands.SetActive(shown);
    }
}
