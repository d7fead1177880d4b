using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using System.Runtime.InteropServices;
using Raylib_cs;
using Runeway.Desktop.Hosting;
using Runeway.Desktop.Rendering;
using Runeway.Desktop.Window;
using EngineMesh = Runeway.Engine.Rendering.Mesh;

namespace Runeway.Bench;

/// <summary>
/// What one mesh draw costs on the main thread, apart from its pixels: frames of N small cubes
/// (a few pixels each, all in view) drawn with raylib's DrawMesh, with the renderer's lean path, and
/// frames with no cube at all, in turn in one window; the difference over N is the cost of a draw.
/// Run: xvfb-run -a -s "-screen 0 1280x1400x24" dotnet run -c Release --project bench/Runeway.Bench -- desktop draws [count] [rounds]
/// </summary>
internal static class DrawCallBench
{
    public static int Run(string[] args)
    {
        int count = args.Length > 0 ? int.Parse(args[0], CultureInfo.InvariantCulture) : 300;
        int rounds = args.Length > 1 ? int.Parse(args[1], CultureInfo.InvariantCulture) : 10;
        Raylib.SetConfigFlags(0);
        using (DisplayCheck.Hold()) RaylibLog.InitWindow(720, 1280, "draws", DisplayCheck.NoWindowExitCode);
        Raylib.SetTargetFPS(0);
        var shader = new LitShader();
        var draws = new MeshDraws();
        var g = PrimitiveGeometry.Build(EngineMesh.Box);
        var cube = MeshCache.Upload(CollectionsMarshal.AsSpan(g.Positions), CollectionsMarshal.AsSpan(g.Normals), CollectionsMarshal.AsSpan(g.Indices));
        var places = new Matrix4x4[count];
        int side = (int)MathF.Ceiling(MathF.Sqrt(count));
        for (int i = 0; i < count; i++)
        {
            // A grid in front of the camera, each cube a few pixels wide.
            var at = new Vector3((i % side - side / 2f) * 0.2f, (i / side - side / 2f) * 0.2f, 20f);
            places[i] = Handedness.ModelMatrix(Matrix4x4.CreateScale(0.05f) * Matrix4x4.CreateTranslation(at));
        }
        var camera = new Camera3D { Position = Vector3.Zero, Target = -Vector3.UnitZ, Up = Vector3.UnitY, FovY = 60f, Projection = CameraProjection.Perspective };
        shader.SetLight(Vector3.Normalize(new Vector3(0.3f, -1f, -0.5f)), new Vector3(0.6f), new Vector3(0.45f));

        var modes = new[] { "no cubes", "DrawMesh", "lean" };
        var times = modes.Select(_ => new List<double>()).ToArray();
        var bytes = new long[modes.Length];
        var clock = new Stopwatch();
        for (int round = -1; round < rounds; round++)
        {
            for (int m = 0; m < modes.Length; m++)
            {
                for (int f = 0; f < 30; f++)
                {
                    long before = GC.GetAllocatedBytesForCurrentThread();
                    clock.Restart();
                    Raylib.BeginDrawing();
                    Raylib.ClearBackground(Color.Black);
                    Raylib.BeginMode3D(camera);
                    draws.SetView(shader);
                    if (m == 1)
                    {
                        foreach (var p in places)
                        {
                            shader.SetSurface(Color.Orange, Vector3.Zero, false);
                            Raylib.DrawMesh(cube, shader.Material, p);
                        }
                    }
                    else if (m == 2)
                    {
                        foreach (var p in places) draws.Draw(cube, p, Color.Orange, Vector3.Zero, false);
                        draws.Close();
                    }
                    Raylib.EndMode3D();
                    Raylib.EndDrawing();
                    if (round >= 0) times[m].Add(clock.Elapsed.TotalMilliseconds);
                    if (round >= 0) bytes[m] += GC.GetAllocatedBytesForCurrentThread() - before;
                }
            }
        }
        double none = Median(times[0]);
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"Mesh draws, {count} cubes of 12 triangles a frame, 720x1280, {rounds} rounds of 30 frames each:"));
        for (int m = 0; m < modes.Length; m++)
        {
            double d = Median(times[m]);
            string per = m == 0 ? "" : string.Create(CultureInfo.InvariantCulture, $"  ({(d - none) * 1000.0 / count:0.00} us a draw)");
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"  {modes[m],-9} median {d,7:0.000} ms{per}, {bytes[m] / (double)times[m].Count:0.0} bytes a frame allocated"));
        }
        Raylib.UnloadMesh(cube);
        shader.Dispose();
        Raylib.CloseWindow();
        return 0;
    }

    private static double Median(List<double> values)
    {
        var sorted = new List<double>(values);
        sorted.Sort();
        int m = sorted.Count / 2;
        return sorted.Count % 2 == 1 ? sorted[m] : (sorted[m - 1] + sorted[m]) * 0.5;
    }
}
