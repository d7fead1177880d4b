using System.Collections;
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Runeway.Engine.Core;
using Runeway.Engine.Physics;
using Runeway.Engine.Timing;

namespace Runeway.Bench;

/// <summary>
/// One steady-state frame of <see cref="World.Step"/>: 2,000 objects whose components turn and move
/// their transform every update, 200 colliders (spheres and boxes on kinematic bodies) moved by
/// code every frame, and 500 sequences waiting out a long scaled-time wait. Nothing is created or
/// destroyed and no contact starts or ends, so a frame must allocate nothing.
/// </summary>
[MemoryDiagnoser]
[MedianColumn]
public class EngineFrameBench
{
    private const float FrameTime = 1f / 60f;

    private World _world = null!;
    private string _folder = "";

    [Params(true, false)]
    public bool WithColliders;

    private sealed class Turner : Component
    {
        public float Speed;
        protected internal override void Update()
        {
            var t = Transform;
            t.LocalRotation = t.LocalRotation * Quaternion.CreateFromAxisAngle(Vector3.UnitY, Speed * World.Time.DeltaTime);
            t.LocalPosition += new Vector3(0, 0.001f, 0);
        }
    }

    /// <summary>Moves its kinematic body round a small circle, as code-driven hazards do.</summary>
    private sealed class Orbiter : Component
    {
        public Vector3 Centre;
        public float Phase;
        protected internal override void Update()
        {
            Phase += World.Time.DeltaTime;
            Transform.Position = Centre + new Vector3(MathF.Cos(Phase), 0, MathF.Sin(Phase)) * 0.5f;
        }
    }

    private sealed class Sleeper : Component
    {
        protected internal override void Start() => StartCoroutine(Sleep());

        private static IEnumerator Sleep()
        {
            yield return new WaitForSeconds(1_000_000f);
        }
    }

    [GlobalSetup]
    public void Setup()
    {
        _folder = Path.Combine(Path.GetTempPath(), "runeway-bench", Guid.NewGuid().ToString("N"));
        _world = new World(WorldOptions.ForTests(_folder));
        var track = _world.CreateObject("track").Transform;
        for (int i = 0; i < 2000; i++)
        {
            // A mix of roots and shallow children, as a built track has.
            var obj = _world.CreateObject($"piece {i}", i % 4 == 0 ? null : track);
            obj.Transform.LocalPosition = new Vector3(i % 50, 0, i / 50);
            obj.AddComponent<Turner>(t => t.Speed = 0.5f + (i % 7) * 0.1f);
        }
        if (WithColliders)
        {
            for (int i = 0; i < 200; i++)
            {
                // Spread over a grid 3 apart: the orbits never touch, so no contact starts or ends.
                var centre = new Vector3((i % 20) * 3f, 10f, (i / 20) * 3f);
                var obj = _world.CreateObject($"hazard {i}");
                obj.Transform.Position = centre;
                if (i % 2 == 0) obj.AddComponent<SphereCollider>(s => s.Radius = 0.4f);
                else obj.AddComponent<BoxCollider>(b => b.Size = new Vector3(0.6f, 0.6f, 0.6f));
                obj.AddComponent<Rigidbody>(r => { r.IsKinematic = true; r.UseGravity = false; });
                obj.AddComponent<Orbiter>(o => { o.Centre = centre; o.Phase = i; });
            }
        }
        for (int i = 0; i < 500; i++) _world.CreateObject($"sleeper {i}").AddComponent<Sleeper>();
        _world.RunFrames(120, FrameTime);
        if (_world.RunningSequenceCount != 500) throw new InvalidOperationException($"{_world.RunningSequenceCount} sequences are waiting, not 500.");
    }

    [Benchmark(Description = "World.Step, steady state")]
    public void Step() => _world.Step(FrameTime);

    [GlobalCleanup]
    public void Cleanup()
    {
        _world.Dispose();
        try { Directory.Delete(_folder, recursive: true); }
        catch (DirectoryNotFoundException) { }
    }
}
