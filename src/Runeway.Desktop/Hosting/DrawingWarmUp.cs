using System.Numerics;
using System.Reflection;
using System.Runtime.CompilerServices;
using Runeway.Desktop.Rendering;
using Runeway.Engine.Core;
using Runeway.Engine.Mathematics;
using Runeway.Engine.Rendering;

namespace Runeway.Desktop.Hosting;

/// <summary>
/// The drawing's own first-time work, which the headless warm-up world cannot reach: the drawing code
/// compiled on a worker while the window opens, and the merging of still meshes (all on the CPU) run
/// over a small throwaway scene of every shape, a node in it turning, so the first frames that merge a
/// built scene find that code compiled. Nothing is drawn or uploaded here; the GPU is the main thread's.
/// </summary>
internal static class DrawingWarmUp
{
    private static readonly string[] DrawingNamespaces = ["Runeway.Desktop.Rendering", "Runeway.Desktop.UI", "Runeway.Desktop.Text"];

    /// <param name="folder">A throwaway data folder for the scene's world (deleted with it).</param>
    public static void Run(string folder)
    {
        MergeAScene(folder);
        CompileDrawingCode();
    }

    private static void MergeAScene(string folder)
    {
        using var world = new World(new WorldOptions { DataFolder = folder, DeleteDataFolderOnDispose = true, AppName = WorldFactory.AppName });
        var track = world.CreateObject("Track").Transform;
        var part = world.CreateObject("Part", track).Transform;
        var spinning = world.CreateObject("Spinning", part).Transform;
        Mesh[] shapes = [Mesh.Box, Mesh.Sphere, Mesh.Cylinder, Mesh.Capsule, Mesh.Cone, Mesh.Plane, Mesh.Quad, Mesh.Torus(), Mesh.Torus(0.05f, 180f, 12)];
        var shown = new List<MeshRenderer>();
        for (int i = 0; i < shapes.Length * 2; i++)
        {
            var node = world.CreateObject("Piece", i % 2 == 0 ? part : spinning).Transform;
            node.LocalPosition = new Vector3(i, 0f, 0f);
            var r = node.GameObject.AddComponent<MeshRenderer>();
            r.Mesh = shapes[i / 2];
            r.Material = new Material(new Color(0.4f, 0.4f, 0.5f));
            shown.Add(r);
        }
        var batches = new StaticBatches();
        var alone = new List<MeshRenderer>();
        for (int frame = 0; frame < 4; frame++)
        {
            // The turning node is seen moving: its batch is dropped and made again under it.
            spinning.Rotate(Vector3.UnitZ, 5f);
            batches.Update(shown, alone);
        }
    }

    /// <summary>Compiles every plain method of the drawing's classes (generic ones are compiled where they are first used).</summary>
    private static void CompileDrawingCode()
    {
        const BindingFlags all = BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.Instance | BindingFlags.Static | BindingFlags.DeclaredOnly;
        foreach (var type in typeof(DrawingWarmUp).Assembly.GetTypes())
        {
            if (type.ContainsGenericParameters || !DrawingNamespaces.Contains(type.Namespace)) continue;
            foreach (var method in type.GetMethods(all).Cast<MethodBase>().Concat(type.GetConstructors(all)))
            {
                if (method.IsAbstract || method.ContainsGenericParameters || method is ConstructorInfo { IsStatic: true } || method.GetMethodBody() is null) continue;
                try { RuntimeHelpers.PrepareMethod(method.MethodHandle); }
                catch (Exception) { }
            }
        }
    }
}
