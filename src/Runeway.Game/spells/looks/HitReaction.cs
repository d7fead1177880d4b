using System.Numerics;
using Runeway.Engine.Core;
using Runeway.Engine.Mathematics;
using Runeway.Engine.Rendering;

namespace Runeway.Game.Spells;

/// <summary>
/// How a target shows that a spell hit it: it flashes white-hot and shakes for a moment, and the
/// hit that takes its last hit point also throws debris of its own colour out of it
/// (<see cref="BreakDebris"/>). Added to a target at its first hit; its looks (the objects below
/// it) move, never its collider.
/// </summary>
public sealed class HitReaction : Component
{
    public const float ShakeTime = 0.32f;
    public const float ShakeDistance = 0.1f;
    public const float FlashTime = 0.2f;
    public static readonly Color FlashEmission = new(1f, 0.96f, 0.88f);

    /// <summary>Shakes per second: quick enough to read as a jolt, not a sway.</summary>
    private const float ShakeFrequency = 17f;

    private readonly List<Transform> _looks = new();
    private readonly List<Material> _materials = new();
    private readonly List<Color> _restEmission = new();
    private Vector3 _offset;
    private float _shakeAge = ShakeTime;
    private float _flashAge = FlashTime;
    private int _hits;

    public bool IsShaking => _shakeAge < ShakeTime;
    public bool IsFlashing => _flashAge < FlashTime;

    /// <summary>Hits shown so far.</summary>
    public int Hits => _hits;

    /// <summary>The offset the looks are shaken by now.</summary>
    public Vector3 Offset => _offset;

    /// <summary>
    /// Shows a hit on <paramref name="target"/>, and its break when this hit took its last hit point
    /// (a target already down that is hit again only flashes: it breaks once).
    /// </summary>
    public static HitReaction Show(GameObject target, bool broke)
    {
        var reaction = target.GetComponent<HitReaction>() ?? target.AddComponent<HitReaction>();
        reaction.Hit();
        if (broke) BreakDebris.Throw(target);
        return reaction;
    }

    protected override void Awake()
    {
        var children = Transform.Children;
        for (int i = 0; i < children.Count; i++) _looks.Add(children[i]);
        foreach (var renderer in GetComponentsInChildren<MeshRenderer>())
        {
            // Unlit looks (glows, runes) are light already; shared materials are never touched twice.
            foreach (var material in renderer.SharedMaterials)
            {
                if (material.Unlit || _materials.Contains(material)) continue;
                _materials.Add(material);
                _restEmission.Add(material.Emission);
            }
        }
    }

    private void Hit()
    {
        _hits++;
        if (!IsFlashing)
        {
            // The emission the flash returns to is the one it had before this flash began.
            for (int i = 0; i < _materials.Count; i++) _restEmission[i] = _materials[i].Emission;
        }
        _shakeAge = 0f;
        _flashAge = 0f;
        Apply();
    }

    protected override void Update()
    {
        if (!IsShaking && !IsFlashing) return;
        float dt = World.Time.DeltaTime;
        _shakeAge = MathF.Min(ShakeTime, _shakeAge + dt);
        _flashAge = MathF.Min(FlashTime, _flashAge + dt);
        Apply();
    }

    protected override void OnDisable()
    {
        _shakeAge = ShakeTime;
        _flashAge = FlashTime;
        Apply();
    }

    /// <summary>Shake and flash as of their ages; both end exactly at rest.</summary>
    private void Apply()
    {
        var offset = Vector3.Zero;
        if (IsShaking)
        {
            // Fading from full strength; the phase is a function of time, so every frame rate shakes alike.
            float fade = 1f - _shakeAge / ShakeTime;
            float phase = _shakeAge * ShakeFrequency * MathF.Tau;
            offset = new Vector3(MathF.Sin(phase), MathF.Cos(phase * 1.3f) * 0.6f, MathF.Sin(phase * 0.7f) * 0.4f) * (ShakeDistance * fade * fade);
        }
        var step = offset - _offset;
        if (step != Vector3.Zero)
        {
            foreach (var look in _looks)
            {
                if (look.GameObject.IsAlive) look.LocalPosition += step;
            }
        }
        _offset = offset;

        float flash = IsFlashing ? 1f - _flashAge / FlashTime : 0f;
        for (int i = 0; i < _materials.Count; i++)
        {
            _materials[i].Emission = flash > 0f ? Color.Lerp(_restEmission[i], FlashEmission, flash) : _restEmission[i];
        }
    }
}
