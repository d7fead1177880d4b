using Runeway.Engine.Core;
using Runeway.Engine.Physics;
using Runeway.Game.Core;

namespace Runeway.Game.Spells;

/// <summary>
/// A spawner that makes a copy of <see cref="Fireball"/> where it stands every <see cref="Time"/>
/// seconds, the first one that long after it starts, and keeps it under itself; while the last
/// copy is still there it makes none, so at most one is ever out.
/// </summary>
public class CreateProjectile : Component
{
    public Template? Fireball;
    public float Time = 1f;
    public bool CreateInstances = true;
    public Rigidbody? Instance;

    private readonly Action _create;

    // Made with the component: the repeating call is handed the same callback every time.
    public CreateProjectile() => _create = _Create;

    /// <summary>Copies made so far.</summary>
    public int Created { get; private set; }

    protected override void Start()
    {
        // A period of nothing or less would call it without end in one frame.
        if (Time > 0f) InvokeRepeating(_create, Time, Time);
    }

    protected override void Update()
    {
        if (!Instance.InPlay()) CreateInstances = true;
    }

    private void _Create()
    {
        if (!CreateInstances || Fireball is null) return;
        var copy = Copies.Take(World, Fireball, Transform.Position, Transform.Rotation);
        Instance = copy.GetComponent<Rigidbody>();
        CreateInstances = false;
        copy.Transform.SetParent(Transform, worldPositionStays: true);
        Created++;
    }
}
