using Runeway.Engine.Core;
using Runeway.Game.Tracks;

namespace Runeway.Game.Spells;

/// <summary>
/// Turns the track part the player stands at with the wheel: its panels rotate about the part's
/// axis by the angle the wheel turns, times the part's sensitivity. The power starts at 1000 and
/// follows the base rule.
/// </summary>
public class TransformationSpellComponent : SpellComponent
{
    public const float StartPower = 1000f;

    protected ITransformable? _transformableObject;
    private readonly manipulatingDelegate _manipulation;

    // Made with the component (a pooled copy made as a spare is first used in a fight).
    public TransformationSpellComponent() { _manipulation = _SpellManipulatingMethod; }

    public override string SpellName => "Rotation";

    /// <summary>The part this cast turns; none when the player stood at no part when it started.</summary>
    public ITransformable? TransformableObject => _transformableObject;

    protected override void _OnStartCasting()
    {
        _spellPower = StartPower;
        var track = World.FindFirst<Track>();
        World.Log.Info(">>>{0}>>> track {1}", this, (object?)track ?? "none");
        _transformableObject = track?.GetPlayerActiveTransformableObject();
        if (_transformableObject is null)
        {
            World.Log.Warning(">>>{0}>>> no track part is active: the wheel turns nothing", this);
            return;
        }
        _transformableObject.SetManipulationMethod(_manipulation);
    }

    protected override void _OnCasting() => _transformableObject?.Manipulate(_lastDeltaPower * World.Time.DeltaTime);

    protected override void _OnStopCasting(bool isSuccessfully) { }

    /// <summary>Called back by the part with its groups of nodes and this frame's angle.</summary>
    protected virtual void _SpellManipulatingMethod(List<ManipulationData> manipulationData, float value) => Rotate(manipulationData, value);

    /// <summary>Every node of every group about its group's pivot and forward axis, by the group's factor times <paramref name="value"/> degrees.</summary>
    protected static void Rotate(List<ManipulationData> records, float value)
    {
        foreach (var record in records)
        {
            var root = record.RootTransform;
            var point = root.Position;
            var axis = root.Forward;
            float degrees = record.ManipulationPlexer * value;
            foreach (var t in record.Nodes) t.RotateAround(point, axis, degrees);
        }
    }
}
