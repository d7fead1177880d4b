/*
 * Builds the demo world and makes it the current scene. Install counts the start in the
 * preferences, registers Build as scene 0 and loads that scene. Build places cameras, light and
 * shapes, most of them through Solid, then hands the same world to DemoEffects for the sparks and
 * to DemoUi for the screen. Motion comes from the DemoSpinner components attached here, which run
 * by themselves each frame.
 */
using System.Numerics;
using Runeway.Desktop.Rendering;
using Runeway.Engine.Core;
using Runeway.Engine.Mathematics;
using Runeway.Engine.Rendering;
using EngineCamera = Runeway.Engine.Rendering.Camera;

namespace Runeway.Desktop.Demo;

/// <summary>
/// A small scene that uses every drawing path of the host: lit primitives and a custom mesh,
/// see-through material, a sprite, particles, and a UI with a radial fill, a bar, a button and
/// coloured text. Shown until the game is installed, and with --demo.
/// </summary>
internal static class DemoScene
{
    public const string BoxName = "Demo Box";
    public const string CameraName = "Demo Camera";
    public static readonly Color BoxColor = new(1f, 0.55f, 0.1f);
    public const string OverlayCameraName = "Demo Overlay Camera";
    public const string OverlayRingName = "Demo Rune";
    public static readonly Color OverlayRingColor = new(1f, 0.8f, 0.16f);

    /// <summary>Preference counting the demo's starts: shows that the preference store is kept between runs.</summary>
    public const string LaunchesKey = "demo.launches";

    public static void Install(World world)
    {
        // Counted here and not in Build, so building the scene again does not count as another
        // start.
        world.Prefs.SetInt(LaunchesKey, world.Prefs.GetInt(LaunchesKey) + 1);
        // Registered before the load, which finds the scene by this number.
        world.Scenes.Register(0, Build);
        world.Scenes.Load(0);
    }

    public static void Build(World world)
    {
        var camera = world.CreateObject(CameraName);
        camera.Transform.Position = new Vector3(0, 3f, -7.5f);
        // The view runs towards +Z, so a smaller Z in the positions below is nearer to the viewer.
        camera.Transform.LookAt(new Vector3(0, 0.9f, 2.5f));
        camera.AddComponent<EngineCamera>(c => { c.FieldOfView = 60f; c.Background = new Color(0.09f, 0.07f, 0.16f); });

        var light = world.CreateObject("Demo Light");
        light.Transform.Rotation = Rotations.Euler(50f, 30f, 0f);
        light.AddComponent<DirectionalLight>(l => { l.Color = new Color(1f, 0.96f, 0.9f); l.Ambient = new Color(0.38f, 0.36f, 0.46f); });

        Solid(world, "Demo Ground", Mesh.Plane, new Vector3(0, 0, 4), new Vector3(10, 1, 26), Vector3.Zero, new Color(0.16f, 0.32f, 0.34f));
        // Y is half the vertical scale for the shapes that stand on the ground at height 0: this
        // box is 1.2 tall and centred at 0.6. A change to one needs the other changed too.
        Solid(world, BoxName, Mesh.Box, new Vector3(-1.1f, 0.6f, 1.2f), new Vector3(1.2f), new Vector3(0, 30, 0), BoxColor);
        Solid(world, "Demo Sphere", Mesh.Sphere, new Vector3(1.25f, 0.55f, 2.2f), new Vector3(1.1f), Vector3.Zero, new Color(0.25f, 0.5f, 1f));
        Solid(world, "Demo Cylinder", Mesh.Cylinder, new Vector3(0.1f, 0.6f, 4.2f), new Vector3(1f, 1.2f, 1f), Vector3.Zero, new Color(0.3f, 0.85f, 0.4f));
        Solid(world, "Demo Capsule", Mesh.Capsule, new Vector3(-1.9f, 1f, 5f), new Vector3(0.8f, 2f, 0.8f), Vector3.Zero, new Color(0.7f, 0.4f, 0.95f));
        Solid(world, "Demo Cone", Mesh.Cone, new Vector3(1.9f, 0.6f, 4.8f), new Vector3(1f, 1.2f, 1f), Vector3.Zero, new Color(1f, 0.85f, 0.2f));

        var ring = Solid(world, "Demo Ring", Mesh.Torus(0.06f, 270f, 36), new Vector3(0, 2.6f, 6.5f), new Vector3(3.6f), Vector3.Zero, new Color(1f, 0.35f, 0.5f));
        ring.GetComponent<MeshRenderer>()!.Material.Emission = new Color(0.15f, 0.03f, 0.06f);
        // The negative speed reverses the turn; at 40 degrees a second a full round takes 9
        // seconds.
        ring.AddComponent<DemoSpinner>(s => { s.Axis = Vector3.UnitZ; s.DegreesPerSecond = -40f; });

        var gem = Solid(world, "Demo Gem", Gem(), new Vector3(0.2f, 2.2f, 2.5f), new Vector3(0.7f, 1f, 0.7f), Vector3.Zero, new Color(0.95f, 0.3f, 0.85f));
        // The axis stays at the spinner's default, Y. The bob swings around the height set above,
        // 2.2, so between 2.05 and 2.35.
        gem.AddComponent<DemoSpinner>(s => { s.DegreesPerSecond = 70f; s.BobHeight = 0.15f; });

        // The alpha of 0.45 makes this the see-through material. Solid gives each object its own
        // Material, so the emission set here changes no other sphere.
        Solid(world, "Demo Glass", Mesh.Sphere, new Vector3(1.3f, 1.9f, 3.4f), new Vector3(0.9f), Vector3.Zero, new Color(0.5f, 0.95f, 1f, 0.45f)).GetComponent<MeshRenderer>()!.Material.Emission = new Color(0.1f, 0.25f, 0.3f);

        var star = world.CreateObject("Demo Star");
        star.Transform.Position = new Vector3(-1.5f, 2.6f, 3.6f);
        star.AddComponent<SpriteRenderer>(s => { s.Sprite = DemoSprites.Star; s.Size = new Vector2(0.9f, 0.9f); s.Billboard = true; s.Color = new Color(1f, 0.95f, 0.6f); });

        // A second camera, drawn after the first without clearing it: a rune ring in front of the sphere.
        var overlay = world.CreateObject(OverlayCameraName);
        // Standing 100 units aside keeps the main shapes out of this view and the ring out of the
        // first camera's. The ring sits 1.49 right and 0.49 down at a distance of 12, slopes of
        // about 0.124 and 0.041. The first camera sees Demo Sphere at nearly the same slopes, 1.25
        // and 0.40 at a depth of about 10, so with equal fields of view they line up. Moving
        // either camera, the sphere or the ring breaks that.
        overlay.Transform.Position = new Vector3(100f, 0f, -12f);
        overlay.AddComponent<EngineCamera>(c => { c.Depth = 1f; c.ClearsBackground = false; });
        var rune = Solid(world, OverlayRingName, Mesh.Torus(0.12f), new Vector3(101.49f, -0.49f, 0f), Vector3.One, Vector3.Zero, OverlayRingColor);
        rune.GetComponent<MeshRenderer>()!.Material.Unlit = true;

        DemoEffects.Build(world);
        DemoUi.Build(world);
    }

    /// <summary>
    /// Returns the object so that callers can add components or adjust its material. The
    /// MeshRenderer is added on every call, which is why callers may use GetComponent with the
    /// null-forgiving operator.
    /// </summary>
    private static GameObject Solid(World world, string name, Mesh mesh, Vector3 position, Vector3 scale, Vector3 euler, Color color)
    {
        var obj = world.CreateObject(name);
        obj.Transform.Position = position;
        obj.Transform.LocalScale = scale;
        obj.Transform.EulerAngles = euler;
        obj.AddComponent<MeshRenderer>(r => { r.Mesh = mesh; r.Material = new Material(color) { Name = name }; });
        return obj;
    }

    /// <summary>A flat-shaded double pyramid: exercises custom meshes.</summary>
    private static Mesh Gem()
    {
        var g = new Geometry();
        Span<Vector3> ring = stackalloc Vector3[6];
        for (int i = 0; i < ring.Length; i++)
        {
            // Six points 60 degrees apart on a circle of radius 0.5: i = 1 gives (0.25, 0, 0.433).
            float a = MathF.PI * 2f * i / ring.Length;
            ring[i] = new Vector3(MathF.Cos(a) * 0.5f, 0, MathF.Sin(a) * 0.5f);
        }
        var top = new Vector3(0, 0.5f, 0);
        var bottom = new Vector3(0, -0.5f, 0);
        for (int i = 0; i < ring.Length; i++)
        {
            var a = ring[i];
            // The remainder joins the last point back to the first (5 to 0), which closes the
            // ring.
            var b = ring[(i + 1) % ring.Length];
            foreach (var apex in new[] { top, bottom })
            {
                // The sum of the corners points from the gem's centre through the middle of the
                // face, so it faces outward for both apexes. For i = 0 and the top it is (0.75,
                // 0.5, 0.433).
                var n = Vector3.Normalize(a + b + apex);
                // Each face adds its own three vertices with one shared normal, 36 for the 12
                // faces; sharing corners between faces would lose the flat shading.
                g.Triangle(g.Add(apex, n), g.Add(a, n), g.Add(b, n));
            }
        }
        return Mesh.Custom(g.Positions.ToArray(), g.Normals.ToArray(), g.Indices.ToArray());
    }
}
