using System.Numerics;
using Runeway.Engine.Core;
using Runeway.Game.Core;
using Runeway.Game.GameFlow;
using Runeway.Game.Input;
using Runeway.Game.Spells;
using Runeway.Game.Tests.Support;

namespace Runeway.Game.Tests.Spells;

/// <summary>Writes down what the caster tells its wheel.</summary>
public sealed class RecordingWheel : SpellUIController
{
    public readonly List<string> Calls = new();
    public SpellCaster? Caster;

    public override void SetConnectedCaster(SpellCaster caster)
    {
        Caster = caster;
        Calls.Add("connected");
    }

    public override void SpellCastComplited() => Calls.Add("complete");

    public override void StopCastingByPlayer(int typeOfStop) => Calls.Add($"stop {typeOfStop}");
}

/// <summary>Feeds the caster a turning speed every frame, from the update phase, as the wheel does.</summary>
public sealed class WheelDriver : Component
{
    public SpellCaster? Caster;
    public float Speed;
    protected override void Update() => Caster?.CastingDelta(Speed);
}

/// <summary>Listens to a spell directly (no caster) and writes down what it hears.</summary>
public sealed class RecordingListener : ISpellListener
{
    public readonly List<string> Calls = new();
    public HealthContainer? ConnectedHealthContainer { get; set; }
    public int StatusCount;
    public void SetActualSpellStatus(float spellValue) => StatusCount++;
    public void SpellCastedSuccesfully(bool successful = true) => Calls.Add($"casted {successful}");
    public void BreakCastingByCastedSuccessfully(bool successful = true) => Calls.Add($"break {successful}");
}

/// <summary>
/// A test world with the game's templates and a caster standing at the origin looking along +Z:
/// its own hit points, a hand to cast from, a loader with a magic made in code, a recording wheel
/// and a driver that turns the "wheel" at <see cref="Speed"/>.
/// </summary>
public class SpellRig : WorldTest
{
    /// <summary>Eight frames a second: the power steps are exact binary fractions.</summary>
    public const float Dt = 0.125f;

    public SpellRig(Func<SpellRig, MagicSO>? magic = null, int seed = 1) : base(seed)
    {
        GameTemplates.Register(World);
        var body = World.CreateObject("Caster");
        Health = body.AddComponent<HealthContainer>(h => { h._hp = 5; h._maxHP = 5; });
        body.AddComponent<Engine.Physics.SphereCollider>(c => c.Radius = 0.45f);
        body.AddComponent<Engine.Physics.Rigidbody>(b => { b.IsKinematic = true; b.UseGravity = false; });
        Hand = World.CreateObject("Hand", body.Transform).Transform;
        Hand.LocalPosition = new Vector3(0f, 0f, 0.8f);
        Magic = magic?.Invoke(this) ?? MakeMagic(Attack(), ShieldSpell(), Transformation());
        Loader = body.AddComponent<SpellLoader>(l => l._magicSO = Magic);
        Wheel = World.CreateObject("Wheel").AddComponent<RecordingWheel>();
        Caster = body.AddComponent<SpellCaster>(c =>
        {
            c._spellLoader = Loader;
            c._castPoint = Hand;
            c._connectedHealthContainer = Health;
            c._connectedSpellUIController = Wheel;
        });
        Driver = World.CreateObject("Driver").AddComponent<WheelDriver>(d => d.Caster = Caster);
    }

    public MagicSO Magic { get; }
    public HealthContainer Health { get; }
    public Transform Hand { get; }
    public SpellLoader Loader { get; }
    public RecordingWheel Wheel { get; }
    public SpellCaster Caster { get; }
    public WheelDriver Driver { get; }

    public static SpellPalette Palette => SpellPalette.Arcane;

    public Template T(string name) => World.Templates.Get(name);

    public SpellSO Spell(SpellType type, string component, string? main = null, string? extra = null, string name = "") => new()
    {
        AssetName = name,
        _spellType = type,
        _component = T(component),
        _mainConnectedTemplateObject = main is null ? null : T(main),
        _extraSpawnTemplate = extra is null ? null : T(extra),
    };

    public SpellSO Attack() => Spell(SpellType.Attack, SpellTemplates.PrimeProjectileSpell, SpellTemplates.Projectile(Palette), name: "bolt");
    public SpellSO Fire() => Spell(SpellType.Attack, SpellTemplates.ProjectileFireSpell, SpellTemplates.FireShot(Palette), SpellTemplates.FireSparks(Palette), "fire");
    public SpellSO LaserSpell() => Spell(SpellType.Attack, SpellTemplates.LaserSpell, SpellTemplates.Laser(Palette), name: "laser");
    public SpellSO ShieldSpell() => Spell(SpellType.Shield, SpellTemplates.ShieldSpell, SpellTemplates.Shield(Palette), name: "shield");
    public SpellSO MirrorSpell() => Spell(SpellType.Shield, SpellTemplates.ReflectionShieldSpell, SpellTemplates.ReflectionShield(Palette), name: "mirror");
    public SpellSO Transformation() => Spell(SpellType.Transformation, SpellTemplates.RotationSpell, name: "rotation");
    public SpellSO Swap() => Spell(SpellType.Transformation, SpellTemplates.RotateAndSwapSpell, name: "swap");

    public static MagicSO MakeMagic(SpellSO? attack, SpellSO? shield, SpellSO? transformation, int id = 0) => new()
    {
        _itemID = id,
        _spellData = new MagicSpellData { _attackSpell = attack, _shieldSpell = shield, _transformationSpell = transformation },
    };

    /// <summary>Turns the wheel at <paramref name="speed"/> degrees per second for <paramref name="frames"/> frames.</summary>
    public void Turn(float speed, int frames, float dt = Dt)
    {
        Driver.Speed = speed;
        World.RunFrames(frames, dt);
        Driver.Speed = 0f;
    }

    /// <summary>Frames with the wheel held still (no input at all: the driver pauses).</summary>
    public void Idle(int frames, float dt = Dt)
    {
        Driver.Enabled = false;
        World.RunFrames(frames, dt);
        Driver.Enabled = true;
    }

    public SpellComponent? Casting => Caster.CastingSpell as SpellComponent;

    public T Cast<T>(SpellType type) where T : SpellComponent
    {
        Caster.StartCast(type);
        return Assert.IsAssignableFrom<T>(Caster.CastingSpell);
    }

    /// <summary>A still target ahead on the track: a box with hit points (or none).</summary>
    public GameObject Target(float z, int? hp = 10, string name = "Target")
    {
        var target = World.CreateObject(name);
        target.Transform.Position = new Vector3(0f, 0f, z);
        target.AddComponent<Engine.Physics.BoxCollider>(c => c.Size = new Vector3(3f, 3f, 0.5f));
        if (hp is int h) target.AddComponent<HealthContainer>(c => { c._hp = h; c._maxHP = h; });
        return target;
    }

    public IEnumerable<Projectile> Projectiles => World.FindAll<Projectile>();
}
