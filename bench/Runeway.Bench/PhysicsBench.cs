/*
 * Builds one scene in Setup and measures three operations on it: a step after turning the tunnel,
 * a step with the tunnel left alone, and a single raycast. The world outlives each measured call,
 * so every step starts from the state the last one left. StepOnce is StepStill plus one rotation,
 * which makes the difference between their times the price of moving the panels.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Runeway.Engine.Core;
using Runeway.Engine.Mathematics;
using Runeway.Engine.Physics;

namespace Runeway.Bench;

/// <summary>
/// One physics step of a busy track: a tunnel of panels turning with its parent (every collider
/// moves), a kinematic player resting inside a trigger, balls resting on the floor and shots flying
/// through open space. No contact starts or ends, so a step must allocate nothing.
/// </summary>
[MemoryDiagnoser]
public class PhysicsBench
{
    private World _world = null!;
    private Transform _tunnel = null!;
    private readonly List<Rigidbody> _shots = new();
    private readonly List<Rigidbody> _balls = new();

    [Params(100, 400)]
    public int Panels;

    [GlobalSetup]
    public void Setup()
    {
        _world = new World(new WorldOptions
        {
            DataFolder = Path.Combine(Path.GetTempPath(), "runeway-bench", Guid.NewGuid().ToString("N")),
            RandomSeed = 1,
        });
        _tunnel = _world.CreateObject("tunnel").Transform;
        for (int i = 0; i < Panels; i++)
        {
            var panel = _world.CreateObject("panel", _tunnel);
            // Twenty panels make a ring of radius 6, 18 degrees apart, and the integer division
            // puts each further ring 2.5 deeper. Panel 23 gets 414 degrees, which is 54, at z =
            // 2.5.
            float angle = i * 360f / 20f;
            panel.Transform.LocalPosition = Vector3.Transform(new Vector3(0, 6, (i / 20) * 2.5f), Rotations.AngleAxis(angle, Vector3.UnitZ));
            panel.Transform.LocalRotation = Rotations.AngleAxis(angle, Vector3.UnitZ);
            panel.AddComponent<BoxCollider>(b => b.Size = new Vector3(1.5f, 0.05f, 2f));
            if (i % 5 == 0)
            {
                var gem = _world.CreateObject("gem", panel.Transform);
                gem.Transform.LocalPosition = new Vector3(0, -0.5f, 0);
                gem.AddComponent<BoxCollider>(b => { b.Size = new Vector3(0.3f, 0.3f, 0.3f); b.IsTrigger = true; });
            }
        }

        var gate = _world.CreateObject("gate");
        gate.Transform.Position = new Vector3(0, 0, -5);
        gate.AddComponent<BoxCollider>(b => { b.Size = new Vector3(3, 3, 1); b.IsTrigger = true; });
        var player = _world.CreateObject("player");
        player.Transform.Position = new Vector3(0, 0, -5);
        player.AddComponent<SphereCollider>(s => s.Radius = 0.5f);
        player.AddComponent<Rigidbody>(r => r.IsKinematic = true);

        var floor = _world.CreateObject("floor");
        // The box is 1 high, so its top lies at -20, and a ball of radius 0.5 centred at -19.5
        // just touches it.
        floor.Transform.Position = new Vector3(0, -20.5f, 0);
        floor.AddComponent<BoxCollider>(b => b.Size = new Vector3(40, 1, 40));
        for (int i = 0; i < 10; i++)
        {
            var ball = _world.CreateObject("ball");
            ball.Transform.Position = new Vector3(i * 2f - 10f, -19.5f, 0);
            ball.AddComponent<SphereCollider>(s => s.Radius = 0.5f);
            _balls.Add(ball.AddComponent<Rigidbody>());
        }
        for (int i = 0; i < 20; i++)
        {
            var shot = _world.CreateObject("shot");
            shot.Transform.Position = new Vector3(i - 10f, 40f, 0);
            shot.AddComponent<SphereCollider>(s => s.Radius = 0.1f);
            // Without gravity a shot keeps its height of 40, clear of the tunnel, and moves 20 /
            // 60 = 1/3 unit a step.
            _shots.Add(shot.AddComponent<Rigidbody>(r => { r.UseGravity = false; r.Velocity = new Vector3(0, 0, 20); }));
        }
        for (int i = 0; i < 10; i++) StepOnce(); // settle the resting contacts
    }

    [GlobalCleanup]
    public void Cleanup() => _world.Dispose();

    [Benchmark]
    public void StepOnce()
    {
        _tunnel.Rotate(Vector3.UnitZ, 1f);
        StepStill();
    }

    /// <summary>The same step with the tunnel standing still: what the static colliders cost.</summary>
    [Benchmark]
    public void StepStill()
    {
        foreach (var shot in _shots)
        {
            var t = shot.Transform;
            // Wrapping keeps the shots within bounds however many steps are run; the 60 units from
            // -30 to 30 take about 180 steps.
            if (t.Position.Z > 30f) t.Position = new Vector3(t.Position.X, t.Position.Y, -30f);
        }
        _world.Physics.Step(1f / 60f);
    }

    /// <summary>
    /// The ray climbs to height 6 at z = -0.2, within the first ring's depth of -1 to 1.
    /// </summary>
    [Benchmark]
    public bool Raycast() => _world.Physics.Raycast(new Vector3(0.3f, 0, -2), new Vector3(0.1f, 1, 0.3f), out _, 20f);
}
