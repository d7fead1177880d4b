using System.Numerics;
using Runeway.Engine.Core;
using Runeway.Engine.Mathematics;
using Runeway.Engine.UI;
using Runeway.Game.Core;

namespace Runeway.Game.Hud;

/// <summary>
/// A pop-up of gems or a key taken: shown where they came from, it drifts up a little, fades and
/// is gone one second later.
/// </summary>
public sealed class UI_TakenCurency : Component, IReusedCopy
{
    public const float LifeSeconds = 1f;

    /// <summary>Canvas units it drifts up over its life.</summary>
    public const float Drift = 80f;

    /// <summary>The part of its life, from the end, over which it fades.</summary>
    public const float FadeShare = 0.45f;

    internal Label? _amountText;
    private Graphic[] _graphics = [];
    private Color[] _colors = [];
    private float _age;
    private bool _placed;
    private Vector2 _start;

    /// <summary>Seconds since it was filled.</summary>
    public float Age => _age;

    public string ShownText => _amountText?.Text ?? "";

    protected override void Awake()
    {
        _graphics = [.. GetComponentsInChildren<Graphic>(includeInactive: true)];
        _colors = new Color[_graphics.Length];
        for (int i = 0; i < _graphics.Length; i++) _colors[i] = _graphics[i].Color;
    }

    /// <summary>
    /// Fills the pop-up for <paramref name="amount"/> (with "+" when positive; the text is left as
    /// made when <paramref name="_updateText"/> is false) and removes it one second later.
    /// </summary>
    public void LoadData(int amount, bool _updateText = true)
    {
        if (_updateText && _amountText is not null) _amountText.Text = CountTexts.Gain(amount);
        _age = 0f;
        _placed = false;
        for (int i = 0; i < _graphics.Length; i++) _graphics[i].Color = _colors[i];
        Copies.Remove(World, GameObject, LifeSeconds);
    }

    protected override void Update()
    {
        var rect = GetComponent<RectTransform>();
        if (rect is null) return;
        // The place it was put at this frame is where the drift starts.
        if (!_placed)
        {
            _start = rect.AnchoredPosition;
            _placed = true;
        }
        _age += World.Time.DeltaTime;
        float life = MathF.Min(1f, _age / LifeSeconds);
        float eased = 1f - (1f - life) * (1f - life);
        rect.AnchoredPosition = _start + new Vector2(0f, Drift * eased);
        float alpha = life < 1f - FadeShare ? 1f : MathF.Max(0f, (1f - life) / FadeShare);
        for (int i = 0; i < _graphics.Length; i++) _graphics[i].Color = _colors[i].WithAlpha(_colors[i].A * alpha);
    }

    void IReusedCopy.OnPutAway()
    {
        _age = 0f;
        _placed = false;
    }
}
