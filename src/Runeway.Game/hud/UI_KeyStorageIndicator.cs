using Runeway.Engine.Animation;
using Runeway.Engine.Core;
using Runeway.Engine.Mathematics;
using Runeway.Engine.UI;
using Runeway.Game.Economy;

namespace Runeway.Game.Hud;

/// <summary>The key slots towards the chest: a slot shows its key while the player holds that many.</summary>
public sealed class UI_KeyStorageIndicator : Component
{
    public const string UpdateTrigger = "update";

    internal List<Image> _keyIndicatorImages = new();
    internal Animator? _connectedAnimator;
    internal Color _slotEmptyColor = new(0.75f, 0.75f, 0.95f, 0.4f);

    public IReadOnlyList<Image> Slots => _keyIndicatorImages;

    /// <summary>Slot i is white while i is less than <see cref="KeyManager.KeysLeft"/>, tinted empty otherwise.</summary>
    public void UpdateIndicator()
    {
        if (_connectedAnimator.Exists()) _connectedAnimator.SetTrigger(UpdateTrigger);
        int keys = KeyManager.KeysLeft;
        for (int i = 0; i < _keyIndicatorImages.Count; i++)
        {
            if (_keyIndicatorImages[i] is { } slot) slot.Color = i < keys ? Color.White : _slotEmptyColor;
        }
    }
}
