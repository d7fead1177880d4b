using System.Globalization;
using Runeway.Engine.Animation;
using Runeway.Engine.Core;
using Runeway.Engine.Mathematics;
using Runeway.Engine.Rendering;
using Runeway.Engine.UI;

namespace Runeway.Game.Screens;

/// <summary>One chest of the bonus screen: closed until a tap is allowed to open it, then its prize and gems.</summary>
public sealed class UI_ChestPanelSlot : Component
{
    public const string BounceTrigger = "bounce";

    internal ChestPanelDelegate? _onOpenAction;
    internal bool _isOpened;
    internal Image? _image;
    internal Label? _valueText;
    internal Button? _button;
    internal Animator? _animator;

    public bool IsOpened => _isOpened;

    public Image? Picture => _image;

    /// <summary>The gems shown, or null when no number shows.</summary>
    public string? ValueShown => _valueText is { } t && t.GameObject.ActiveSelf ? t.Text : null;

    /// <summary>The slot's tap: a closed slot asks whether it may open, and stays open for good once it did.</summary>
    public void Open()
    {
        if (_isOpened || _onOpenAction is null) return;
        if (!_onOpenAction(this)) return;
        _isOpened = true;
        // An open chest takes no more taps (and is no longer offered as a control).
        if (_button.Exists()) _button.Interactable = false;
    }

    /// <summary>Closed again with <paramref name="sprite"/>, asking <paramref name="onOpenAction"/> at a tap.</summary>
    public void LoadData(ChestPanelDelegate onOpenAction, Sprite? sprite)
    {
        _onOpenAction = onOpenAction;
        LoadData(sprite, -1);
    }

    /// <summary>Shows <paramref name="sprite"/> and, when above 0, <paramref name="dataValue"/> gems.</summary>
    public void LoadData(Sprite? sprite, int dataValue)
    {
        if (_valueText is not null)
        {
            _valueText.Text = dataValue.ToString(CultureInfo.InvariantCulture);
            _valueText.GameObject.SetActive(dataValue > 0);
        }
        if (_image is not null)
        {
            _image.Sprite = sprite;
            _image.Color = Color.White;
        }
    }

    internal void _PlayAnimation()
    {
        if (!_animator.Exists()) return;
        _animator.ResetTrigger(BounceTrigger);
        _animator.SetTrigger(BounceTrigger);
    }
}
