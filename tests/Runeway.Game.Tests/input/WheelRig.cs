using System.Numerics;
using Runeway.Engine.Core;
using Runeway.Engine.Mathematics;
using Runeway.Engine.UI;
using Runeway.Game.Core;
using Runeway.Game.Input;
using Runeway.Game.Spells;
using Runeway.Game.Tests.Support;

namespace Runeway.Game.Tests.Input;

/// <summary>A spell that writes down what its caster feeds it and how it was stopped.</summary>
public sealed class RecordingSpell : SpellComponent
{
    public List<string> Journal = new();

    /// <summary>Writes nothing per frame (for allocation checks).</summary>
    public bool Quiet;

    public override string SpellName => "Recording spell";
    protected override void _OnStartCasting() => Journal.Add($"start {_referenceSpellSO!.SpellType}");
    public override void KeepCasting(float angleFrameSpeed)
    {
        if (!Quiet) Journal.Add($"speed {angleFrameSpeed:0.###}");
        base.KeepCasting(angleFrameSpeed);
    }
    protected override void _OnCasting() { }
    protected override void _OnStopCasting(bool isSuccessfully) => Journal.Add($"stop {isSuccessfully}");
}

/// <summary>
/// The spell wheel screen with a caster whose magic holds a recording spell of each kind (or of
/// the kinds asked for), stepped by hand with touches at screen points.
/// </summary>
public sealed class WheelRig : WorldTest
{
    public const float Frame = 1f / 60f;

    public WheelRig(SpellType[]? kinds = null, bool withMagic = true, bool quiet = false)
    {
        World.Templates.Register("RecordingSpell", go => go.AddComponent<RecordingSpell>(s => { s.Journal = Journal; s.Quiet = quiet; }));
        Screen = SpellWheelScreen.Create(World);
        Screen.GameObject.SetActive(false);
        Wheel = Screen.GetComponent<WheelController>()!;
        Magic = MakeMagic(World, kinds ?? [SpellType.Attack, SpellType.Shield, SpellType.Transformation]);
        var player = World.CreateObject("Player");
        var loader = player.AddComponent<SpellLoader>(l => l._magicSO = withMagic ? Magic : null);
        Caster = player.AddComponent<SpellCaster>(c =>
        {
            c._connectedSpellUIController = Wheel;
            c._spellLoader = loader;
            c._castPoint = player.Transform;
        });
    }

    public static readonly Color MagicColour = new(0.2f, 0.9f, 0.7f);

    public static MagicSO MakeMagic(World world, params SpellType[] kinds)
    {
        if (!world.Templates.TryGet("RecordingSpell", out var template)) template = world.Templates.Register("RecordingSpell", go => go.AddComponent<RecordingSpell>());
        var magic = new MagicSO { _magicName = "Test magic", _itemImageColor = MagicColour };
        foreach (var kind in kinds)
        {
            var spell = new SpellSO { _spellType = kind, _component = template };
            switch (kind)
            {
                case SpellType.Attack: magic._spellData._attackSpell = spell; magic._spellData._attackCircleColor = Color.Red; break;
                case SpellType.Shield: magic._spellData._shieldSpell = spell; magic._spellData._shieldCircleColor = Color.Blue; break;
                default: magic._spellData._transformationSpell = spell; magic._spellData._transformationCircleColor = Color.Green; break;
            }
        }
        return magic;
    }

    public Canvas Screen { get; }
    public WheelController Wheel { get; }
    public SpellCaster Caster { get; }
    public MagicSO Magic { get; }
    public List<string> Journal { get; } = new();

    /// <summary>Only the speeds fed to the running spells, in order.</summary>
    public IEnumerable<string> Speeds => Journal.Where(e => e.StartsWith("speed", StringComparison.Ordinal));

    public WheelRig Shown()
    {
        Screen.GameObject.SetActive(true);
        Step();
        World.UI.Layout();
        return this;
    }

    public void Step(int frames = 1) => World.RunFrames(frames, Frame);

    public Vector2 Centre
    {
        get
        {
            World.UI.Layout();
            return Wheel.WheelCentre;
        }
    }

    /// <summary>A point at <paramref name="degrees"/> (counter-clockwise from the right) and <paramref name="radius"/> pixels from the wheel's centre.</summary>
    public Vector2 OnCircle(float degrees, float radius = 150f)
    {
        float rad = degrees * MathF.PI / 180f;
        return Centre + new Vector2(MathF.Cos(rad), MathF.Sin(rad)) * radius;
    }

    public Vector2 ButtonCentre(SpellType kind)
    {
        World.UI.Layout();
        var index = Array.FindIndex(SpellWheelScreen.SpellButtons, b => b.Type == kind);
        Assert.True(Wheel.TryGetSpellButton(index, out var rect), $"the {kind} button is not showing");
        return rect.Center;
    }

    /// <summary>Puts finger 0 on the button of <paramref name="kind"/> and steps the frame in which the cast starts.</summary>
    public Vector2 PressSpell(SpellType kind, int finger = 0)
    {
        var at = ButtonCentre(kind);
        World.Input.Press(finger, at);
        Step();
        return at;
    }

    public void MoveTo(Vector2 at, int finger = 0)
    {
        World.Input.Move(finger, at);
        Step();
    }

    public void Lift(int finger = 0)
    {
        World.Input.Release(finger);
        Step();
    }

    public bool Shows(string name) => World.FindObject(name) is not null;

    public IEnumerable<string> ShownSpellButtons => SpellWheelScreen.SpellButtons.Select(b => b.Name).Where(Shows);
}
