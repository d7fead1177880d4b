using System.Numerics;
using Runeway.Engine.Core;
using Runeway.Engine.Mathematics;
using Runeway.Engine.UI;
using Runeway.Game.Core;
using Runeway.Game.GameFlow;

namespace Runeway.Game.Hud;

/// <summary>
/// The player's hit points during a run: one heart per hit point in the upper-left corner, lit
/// while the player has it, and a red flash over the whole picture at every hit. While nothing can
/// hurt the player (the moment of safety after a respawn) the lit hearts pulse gold, so the player
/// sees how long it lasts.
/// </summary>
public sealed class PlayerHealthHud : Component
{
    public const int SortingOrder = 5;
    public const int MaxHearts = 10;
    public const float FlashTime = 0.4f;
    public const float FlashAlpha = 0.38f;

    public static readonly Vector2 HeartSize = new(54f, 54f);
    public const float HeartSpacing = 10f;

    public static readonly Color Lit = new(1f, 0.33f, 0.42f);
    public static readonly Color Spent = new(1f, 1f, 1f, 0.16f);
    public static readonly Color Sheltered = new(1f, 0.86f, 0.42f);

    /// <summary>Pulses of the sheltered hearts per second.</summary>
    public const float ShelterPulses = 3f;

    internal PlayerStateManager? _player;
    internal HealthContainer? _health;
    internal GameObject? _card;
    internal Image? _flash;
    internal List<Image> _hearts = new();
    private int _shownHP = int.MinValue;
    private int _shownMax = int.MinValue;
    private float _flashLeft;
    private int _litCount;
    private bool _showsShelter;

    /// <summary>The hit points the hearts show now.</summary>
    public int ShownHP => _shownHP;

    public int LitHearts
    {
        get
        {
            int lit = 0;
            foreach (var heart in _hearts)
            {
                if (heart.GameObject.ActiveSelf && heart.Color != Spent) lit++;
            }
            return lit;
        }
    }

    public bool IsShown => _card is { ActiveSelf: true };

    /// <summary>The hearts pulse: nothing can hurt the player now.</summary>
    public bool ShowsShelter => _showsShelter;

    /// <summary>Flashing after a hit.</summary>
    public bool IsFlashing => _flashLeft > 0f;

    public static PlayerHealthHud Create(World world, PlayerStateManager player)
    {
        var canvas = UiBuilder.CreateCanvas(world, nameof(PlayerHealthHud), SortingOrder);
        var flash = UiBuilder.CreatePanel(canvas, "HitFlash", ScreenStyle.Danger.WithAlpha(0f));
        flash.RaycastTarget = false;
        float width = HeartSpacing + MaxHearts * (HeartSize.X + HeartSpacing);
        var card = UiBuilder.CreateElement(canvas, "HealthCard", new Vector2(width, HeartSize.Y + 24f));
        card.SetAnchor(new Vector2(0f, 1f), new Vector2(22f, -22f), new Vector2(width, HeartSize.Y + 24f));
        var hearts = new List<Image>();
        for (int i = 0; i < MaxHearts; i++)
        {
            var heart = UiBuilder.CreateImage(card, $"Heart{i}", HeartSize, Lit, HeartSprite.Get());
            heart.RaycastTarget = false;
            heart.RectTransform.SetAnchor(new Vector2(0f, 0.5f), new Vector2(HeartSpacing + i * (HeartSize.X + HeartSpacing), 0f), HeartSize);
            hearts.Add(heart);
        }
        return canvas.GameObject.AddComponent<PlayerHealthHud>(h =>
        {
            h._player = player;
            h._health = player.PlayerComponent?.HealthContainer;
            h._card = card.GameObject;
            h._flash = flash;
            h._hearts = hearts;
        });
    }

    protected override void Update()
    {
        bool inRun = _player is { CurentState: PlayerStateKeys.Moving or PlayerStateKeys.Casting or PlayerStateKeys.FinalFight or PlayerStateKeys.Dead };
        if (_card is not null && _card.ActiveSelf != inRun) _card.SetActive(inRun);
        if (_health is not null && _health.IsAlive) ShowHitPoints(_health.HP, _health.MaxHP);
        UpdateShelter(inRun && _health is { IsAlive: true, IsSheltered: true });
        UpdateFlash();
    }

    private void ShowHitPoints(int hp, int max)
    {
        if (hp == _shownHP && max == _shownMax) return;
        // Only losses flash; the start and a respawn's healing just fill the hearts.
        if (_shownHP != int.MinValue && hp < _shownHP) _flashLeft = FlashTime;
        _shownHP = hp;
        _shownMax = max;
        int slots = Math.Clamp(max - (_health?.DeathHP ?? 0), 0, _hearts.Count);
        int lit = Math.Clamp(hp - (_health?.DeathHP ?? 0), 0, slots);
        _litCount = lit;
        for (int i = 0; i < _hearts.Count; i++)
        {
            var heart = _hearts[i];
            bool used = i < slots;
            if (heart.GameObject.ActiveSelf != used) heart.GameObject.SetActive(used);
            heart.Color = i < lit ? Lit : Spent;
        }
    }

    private void UpdateShelter(bool sheltered)
    {
        if (!sheltered && !_showsShelter) return;
        _showsShelter = sheltered;
        // Scaled game time, so a paused game holds the pulse where it is.
        float glow = sheltered ? 0.5f + 0.5f * MathF.Sin((float)(World.Time.Time * ShelterPulses % 1.0) * MathF.Tau) : 0f;
        var color = Color.Lerp(Lit, Sheltered, glow);
        for (int i = 0; i < _litCount && i < _hearts.Count; i++) _hearts[i].Color = color;
    }

    private void UpdateFlash()
    {
        if (_flash is null) return;
        if (_flashLeft <= 0f)
        {
            if (_flash.Color.A > 0f) _flash.Color = _flash.Color.WithAlpha(0f);
            return;
        }
        _flashLeft = MathF.Max(0f, _flashLeft - World.Time.DeltaTime);
        _flash.Color = _flash.Color.WithAlpha(FlashAlpha * _flashLeft / FlashTime);
    }
}
