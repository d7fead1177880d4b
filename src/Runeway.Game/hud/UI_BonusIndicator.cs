using Runeway.Engine.Core;
using Runeway.Engine.UI;
using Runeway.Game.Economy;

namespace Runeway.Game.Hud;

/// <summary>
/// The marker over the multiplier bar: every frame it tells the claim button the multiplier of
/// the band it stands over and the gems the level brought.
/// </summary>
public sealed class UI_BonusIndicator : Component
{
    /// <summary>Half the width of the middle band (5x) and of the bands around it (3x); outside them 2x.</summary>
    public const float InnerBandHalf = 37f, MiddleBandHalf = 115f;

    internal RectTransform? _rectTransform;
    internal UI_PlexerAddBonusButton? _bonusButton;
    public int reachedValue;

    /// <summary>The multiplier under a marker at <paramref name="x"/>; a band's edge belongs to the band outside it.</summary>
    public static int PlexerAt(float x)
    {
        if (x > -InnerBandHalf && x < InnerBandHalf) return 5;
        if (x > -MiddleBandHalf && x < MiddleBandHalf) return 3;
        return 2;
    }

    /// <summary>The multiplier the marker stands over now.</summary>
    public int Plexer => PlexerAt(_rectTransform?.AnchoredPosition.X ?? 0f);

    protected override void OnEnable() => reachedValue = CurencyManager.OnLevelCurency;

    protected override void Update()
    {
        if (_rectTransform is null || _bonusButton is null) return;
        _bonusButton.SetPlexerValue(Plexer, reachedValue);
    }
}
