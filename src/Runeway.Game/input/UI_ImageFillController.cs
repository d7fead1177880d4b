using System.Collections;
using System.Globalization;
using Runeway.Engine.Core;
using Runeway.Engine.Timing;
using Runeway.Engine.UI;
using Runeway.Game.Core;

namespace Runeway.Game.Input;

/// <summary>
/// Fills a set of images to the same amount (0 to 1), optionally printing it as a percentage,
/// at once or animated over <see cref="_loadTime"/> seconds.
/// </summary>
public class UI_ImageFillController : Component
{
    internal float _loadTime = 1.5f;
    internal List<Image> _images = new();
    internal Label? _percentageCounter;
    internal defaultVoidDelegate? _onFullFillAction;

    private Coroutine? _filling;

    /// <summary>An animated fill ending at or above this counts as full.</summary>
    public const float FullFill = 0.999f;

    public IReadOnlyList<Image> Images => _images;
    public Label? PercentageCounter => _percentageCounter;

    /// <summary>True while an animated fill runs.</summary>
    public bool IsFilling => _filling is { IsRunning: true };

    public virtual void SetFillValue(float value) => _UpdateValues(value);

    /// <summary>
    /// Animates from <paramref name="from"/> to <paramref name="to"/> over the load time; when it ends
    /// full, runs <paramref name="onFullFillAction"/> and hides the percentage. A new fill replaces
    /// one still running.
    /// </summary>
    public virtual void FillFromTo(float from, float to, defaultVoidDelegate? onFullFillAction = null)
    {
        _onFullFillAction = onFullFillAction;
        StopCoroutine(_filling);
        _filling = StartCoroutine(Fill(from, to, onFullFillAction));
    }

    private IEnumerator Fill(float from, float to, defaultVoidDelegate? onFullFillAction)
    {
        float spent = 0f;
        float delta = to - from;
        _UpdateValues(from);
        while (spent < _loadTime)
        {
            _UpdateValues(from + spent * delta / _loadTime);
            spent += World.Time.DeltaTime;
            yield return null;
        }
        _UpdateValues(to);
        _filling = null;
        if (to >= FullFill && onFullFillAction is not null)
        {
            onFullFillAction();
            _percentageCounter?.GameObject.SetActive(false);
        }
    }

    protected void _UpdateValues(float value)
    {
        foreach (var image in _images)
        {
            if (image is not null) image.FillAmount = value;
        }
        if (_percentageCounter is not null) _percentageCounter.Text = Percentage(value);
    }

    /// <summary>The texts of 0 % to 200 %, made once, so a fill shown every frame makes no garbage.</summary>
    private static readonly string[] s_percentages = Enumerable.Range(0, 201).Select(p => string.Create(CultureInfo.InvariantCulture, $"{p}%")).ToArray();

    /// <summary>"{0}%" of the value times 100, rounded to the nearest whole number, ties to the even one.</summary>
    public static string Percentage(float value)
    {
        double percent = Math.Round(value * 100.0, MidpointRounding.ToEven);
        if (double.IsNaN(percent)) percent = 0;
        return percent is >= 0 and <= 200 ? s_percentages[(int)percent] : string.Create(CultureInfo.InvariantCulture, $"{percent}%");
    }
}
