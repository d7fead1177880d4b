using System.Collections;
using System.Numerics;
using Runeway.Engine.Core;
using Runeway.Engine.Mathematics;
using Runeway.Engine.UI;
using Runeway.Game.Core;
using Runeway.Game.GameFlow;
using Runeway.Game.Screens;
using Runeway.Game.Spells;

namespace Runeway.Game.Input;

/// <summary>
/// The spell wheel screen, shown while the player stands in the casting state. It has two faces:
/// choosing (a button per spell kind of the magic in use, and keep-moving once a cast finished)
/// and casting (the buttons give way to the power ring and the running spell; the finger circling
/// the wheel winds the spell up, lifting it releases the spell).
/// </summary>
public class WheelController : SpellUIController
{
    /// <summary>
    /// The keep-moving control's fill: the magic colour, opaque and a little lighter, so that its
    /// dark caption reads at a glance against the wheel's dark disc and any scene behind it.
    /// </summary>
    public static Color KeepMovingColor(Color magic) => Color.Lerp(magic.WithAlpha(1f), Color.White, 0.25f).WithAlpha(1f);

    internal PlayerStateManager? _playerStateManager;
    internal WheelRotationController? _wheelRotationController;
    internal List<SpellDataContainer> _spellDataContainers = new();
    internal SpellDataContainer? _activeSpellDataContainer;
    internal IWheelTutorial? _tutorialManager;
    internal Button? _keepMovingButtonObject;
    internal UI_MagicCircle? _magicCircle;
    internal UI_RuneCircle? _runeCircle;
    internal IWheelHands? _handAnimationController;
    internal bool _isNPC = true;
    internal SpellLearnedData? _spellLearnedData;
    private bool _raisingAgain;

    public IReadOnlyList<SpellDataContainer> SpellDataContainers => _spellDataContainers;
    public SpellDataContainer? ActiveSpellDataContainer => _activeSpellDataContainer;
    public WheelRotationController? RotationController => _wheelRotationController;
    public Button? KeepMovingButton => _keepMovingButtonObject;
    public UI_RuneCircle? RuneCircle => _runeCircle;
    public UI_MagicCircle? MagicCircle => _magicCircle;

    /// <summary>The wheel's own record of the learned kinds, made when the screen is first shown; it decides when no tutorial is wired in.</summary>
    public SpellLearnedData? SpellLearnedData => _spellLearnedData;

    /// <summary>True while a spell is being cast (the buttons have given way to the wheel).</summary>
    public bool IsCasting => _wheelRotationController is { IsRotating: true };

    private MagicSO? UsingMagic => _connectedSpellCaster?.UsingMagic;

    public override void SetConnectedCaster(SpellCaster spellCaster)
    {
        base.SetConnectedCaster(spellCaster);
        if (_wheelRotationController is not null) _wheelRotationController._spellCaster = spellCaster;
    }

    // ---- where the controls are, for hosts that steer a finger of their own (keys, gamepads) ----

    /// <summary>The wheel is on the screen.</summary>
    public bool IsShown => IsAlive && IsActiveAndEnabled;

    /// <summary>The wheel's centre on the screen, pixels with y up, as of the last layout.</summary>
    public Vector2 WheelCentre => _wheelRotationController?.RotatingImage?.ScreenCenter ?? Vector2.Zero;

    /// <summary>Where spell button <paramref name="index"/> (in wheel order) is, when it can be pressed now.</summary>
    public bool TryGetSpellButton(int index, out Rect screenRect)
    {
        screenRect = default;
        if (!IsShown || index < 0 || index >= _spellDataContainers.Count) return false;
        var container = _spellDataContainers[index];
        if (container is null || !container.IsActiveAndEnabled || container.GetComponent<Button>() is not { IsClickable: true }) return false;
        screenRect = LaidOut(container.GetComponent<RectTransform>()!).ScreenRect;
        return true;
    }

    /// <summary>Where the keep-moving control is, when it can be pressed now.</summary>
    public bool TryGetKeepMoving(out Rect screenRect)
    {
        screenRect = default;
        if (!IsShown || _keepMovingButtonObject is not { IsClickable: true } button) return false;
        screenRect = LaidOut(button.GetComponent<RectTransform>()!).ScreenRect;
        return true;
    }

    /// <summary>A control shown since the last layout has no place yet: lay out first.</summary>
    private RectTransform LaidOut(RectTransform rt)
    {
        if (rt.LayoutPass != World.UI.LayoutPass) World.UI.Layout();
        return rt;
    }

    /// <summary>Bound to the keep-moving control: lower the hands and run on.</summary>
    public void KeepMoving()
    {
        _handAnimationController?.StopCastingComplitely();
        (_playerStateManager ??= World.FindFirst<PlayerStateManager>())?.SetState(PlayerStateKeys.Moving);
    }

    public override void StopCastingByPlayer(int typeOfStop = 0)
    {
        World.Log.Info("Stop inited {0}", typeOfStop);
        if (typeOfStop == 2)
        {
            StartCoroutine(StopUnlessHeld());
            return;
        }
        if (typeOfStop == 0 && _RaiseShieldAgain()) return;
        _connectedSpellCaster?.StopCasting(true);
        _TurnSpellButtons(true);
        _TurnRotationController(false);
        _handAnimationController?.StopCastingSpell();
    }

    /// <summary>
    /// A shield that broke while the finger still circles the wheel is raised again at once on that
    /// finger, as a new cast: holding the wheel (or a turn key) keeps a shield up, each new one
    /// starting as its template has it and gaining a hit point every full turn. Otherwise a
    /// shield that broke on the first shot (raised just before it came, with one hit point) would
    /// leave a player who keeps turning with nothing until the finger is lifted and put back.
    /// </summary>
    private bool _RaiseShieldAgain()
    {
        if (_raisingAgain || _activeSpellType != SpellType.Shield) return false;
        if (_wheelRotationController is not { IsHeld: true } || !IsActiveAndEnabled) return false;
        if (_connectedSpellCaster is not { IsActiveAndEnabled: true, CastingSpell: null } caster) return false;
        if (caster.SpellLoader?.GetSpellSO(SpellType.Shield)?.SpellComponent is null) return false;
        _raisingAgain = true;
        try
        {
            World.Log.Info("the shield is raised again under the held finger");
            caster.StartCast(SpellType.Shield);
        }
        finally
        {
            _raisingAgain = false;
        }
        return caster.CastingSpell is not null;
    }

    private IEnumerator StopUnlessHeld()
    {
        yield return null;
        if (!CustomTouch.IsEnabled) StopCastingByPlayer(0);
    }

    protected override void _OnEnabled()
    {
        _spellLearnedData ??= new SpellLearnedData(World.Prefs);
        var magic = UsingMagic;
        _magicCircle?.LoadItemData(magic);
        _runeCircle?.SetMagic(magic);
        _TurnSpellButtons(true);
        _TurnRotationController(false);
        _handAnimationController?.StartCasting();
    }

    protected override void _OnStartCasting()
    {
        _TurnSpellButtons(false);
        _TurnRotationController(true);
        _connectedSpellCaster?.StartCast(_activeSpellType);
        _runeCircle?.SetSpell(_activeSpellType);
    }

    protected override void _OnKeepCasting()
    {
        var rotation = _wheelRotationController;
        var caster = _connectedSpellCaster;
        if (rotation is null || caster is null) return;
        caster.CastingDelta(rotation.LastFrameRotatingSpeed);
        // The ring shows the power with its sign inverted.
        _runeCircle?.SetFillValue(-caster.CurentSpellPower);
        _handAnimationController?.UpdateRotationValue(rotation.CurrentZAngle);
    }

    /// <summary>
    /// Shows (or hides) one button per spell kind: every kind the magic has, or with the tutorial
    /// in charge (not an NPC wheel) only those it allows. The other face shows while they are hidden.
    /// </summary>
    private void _TurnSpellButtons(bool turnOn)
    {
        var magic = UsingMagic;
        bool anyOffered = false;
        foreach (var container in _spellDataContainers)
        {
            if (container is null) continue;
            if (_isNPC || (_tutorialManager?.ShowSpellType(container.SpellType) ?? _spellLearnedData?.IsSpellTypeShown(container.SpellType) ?? true))
            {
                container.LoadMagicData(magic);
                // A kind the magic has no spell of gets no button.
                bool offered = magic is not null && container.HasSpell;
                anyOffered |= offered;
                container.GameObject.SetActive(turnOn && offered);
            }
            else container.GameObject.SetActive(false);
        }
        _ActivateActiveSpellInfo(!turnOn);
        _tutorialManager?.UpdateUI();
        _runeCircle?.GameObject.SetActive(!turnOn);
        World.Log.Info("{0}", _timeCasted);
        if (_keepMovingButtonObject is { } keepMoving)
        {
            if (magic is not null && keepMoving.TargetGraphic is { } graphic)
            {
                graphic.Color = KeepMovingColor(magic.MagicColor);
            }
            // With nothing to cast the player could never move on: keep-moving shows at once.
            keepMoving.GameObject.SetActive(turnOn && (_timeCasted > 0 || !anyOffered));
        }
    }

    private void _ActivateActiveSpellInfo(bool turnOn)
    {
        var magic = UsingMagic;
        if (_activeSpellDataContainer is { } panel)
        {
            panel.GameObject.SetActive(turnOn);
            // While a spell is cast its name is at the centre: the magic's name above the wheel
            // would only stand where the held spell is seen.
            _magicCircle?._magicNameText?.GameObject.SetActive(!turnOn);
            if (turnOn)
            {
                panel.UpdateSpellType(_activeSpellType);
                panel.LoadMagicData(magic);
            }
        }
        _handAnimationController?.LoadSpell(_activeSpellType, magic);
    }

    private void _TurnRotationController(bool turnOn)
    {
        if (_wheelRotationController is not { } rotation) return;
        rotation._spellCaster ??= _connectedSpellCaster;
        if (turnOn) rotation.StartRotating(CustomTouch.Newest());
        else rotation.StopRotating();
        rotation.Enabled = turnOn;
    }
}
