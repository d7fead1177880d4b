using Runeway.Engine.Core;
using Runeway.Engine.UI;
using Runeway.Game.Economy;

namespace Runeway.Game.Hud;

/// <summary>
/// The win canvas: at every showing, the bonus chest when three keys are held and none spent yet,
/// otherwise the usual win screen with a freshly drawn banner and praise.
/// </summary>
public sealed class UI_WinCanvasController : Component
{
    /// <summary>The praises a banner may carry (meanings 2 to 5).</summary>
    public static readonly TextMeaningType[] Praises =
        [TextMeaningType.LevelComplited, TextMeaningType.Marvelous, TextMeaningType.Amazing, TextMeaningType.YouAwesome];

    internal GameObject? _baseWinScreen;
    internal GameObject? _bonusScreen;
    internal RectTransform? _parentRectTransform;
    internal List<Template> _gratzTemplates = new();
    internal GameObject? _curentGratzObject;

    /// <summary>The praise shown on the banner, or null when the banner has no label.</summary>
    public TextMeaningType? Praise { get; private set; }

    public GameObject? Banner => _curentGratzObject;

    protected override void OnEnable() => UpdateCanvas();

    public void UpdateCanvas()
    {
        _ClearCanvas();
        if (KeyManager.ShouldOpenBonusScreen) _ShowBonusScreen();
        else _ShowBaseScreen();
    }

    /// <summary>Leaves the chest for the usual win screen (the chest's skip).</summary>
    public void LeaveBonusScreen()
    {
        _ClearCanvas();
        _ShowBaseScreen();
    }

    private void _ClearCanvas()
    {
        _baseWinScreen?.SetActive(false);
        _bonusScreen?.SetActive(false);
    }

    private void _ShowBonusScreen() => _bonusScreen?.SetActive(true);

    private void _ShowBaseScreen()
    {
        _baseWinScreen?.SetActive(true);
        if (_curentGratzObject.Exists()) World.Destroy(_curentGratzObject);
        _curentGratzObject = null;
        Praise = null;
        if (_gratzTemplates.Count == 0 || _parentRectTransform is null) return;
        var template = _gratzTemplates[World.Random.Range(0, _gratzTemplates.Count)];
        _curentGratzObject = World.Instantiate(template, _parentRectTransform.Transform);
        if (_curentGratzObject.GetComponentInChildren<Label>(includeInactive: true) is not { } label) return;
        var praise = Praises[World.Random.Range(0, Praises.Length)];
        World.Log.Info("{0}", praise.ToString());
        Praise = praise;
        label.Text = TextLocalizator.GetText(praise);
        // The praise follows a change of language while the screen is up.
        UI_DefaultWordLoader.On(label, praise);
    }
}
