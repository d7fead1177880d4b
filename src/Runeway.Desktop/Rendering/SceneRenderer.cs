using System.Numerics;
using System.Runtime.InteropServices;
using Raylib_cs;
using Runeway.Engine.Core;
using Runeway.Engine.Rendering;
using EngineCamera = Runeway.Engine.Rendering.Camera;
using EngineColor = Runeway.Engine.Mathematics.Color;

namespace Runeway.Desktop.Rendering;

/// <summary>
/// Draws the scene's 3D content into the current target, once per active camera from the lowest
/// depth to the highest: opaque meshes first, nearest first (a software rasterizer then skips
/// shading what is hidden behind them), then transparent meshes and sprites from back to front,
/// then particles. Lists are kept between frames, so a frame allocates nothing.
/// </summary>
internal sealed class SceneRenderer : IDisposable
{
    private static readonly EngineColor NoCameraBackground = new(0.05f, 0.05f, 0.08f);

    private readonly MeshCache _meshes = new();
    private readonly LitShader _pixelLit, _vertexLit;
    private LitShader _shader;
    private readonly MeshDraws _draws = new();
    private readonly MovingBatches _moving = new();
    private bool _gathersMoving;
    private bool _lean;
    private readonly SpriteDrawer _sprites;
    private readonly ParticleDrawer _particles;
    private readonly List<EngineCamera> _cameras = new();
    private readonly List<MeshRenderer> _meshRenderers = new();
    private readonly List<MeshRenderer> _alone = new();
    private readonly StaticBatches _batches = new(Release);
    private List<MeshRenderer> _drawnAlone = null!;
    private bool _merges;
    private readonly List<SpriteRenderer> _spriteRenderers = new();
    private readonly List<TransparentItem> _transparent = new();
    private readonly List<TransparentItem> _opaque = new();
    private DirectionalLight? _light;
    private float _aspect = 1f;
    private ViewCone _view;
    private bool _culls, _details;
    private Vector3 _eye;
    private float _near, _pixelsPerUnit;

    public SceneRenderer(TextureCache textures)
    {
        _pixelLit = new LitShader();
        _vertexLit = new LitShader(perVertex: true);
        _shader = _pixelLit;
        _sprites = new SpriteDrawer(textures);
        _particles = new ParticleDrawer(textures);
    }

    public void Draw(World world)
    {
        _meshes.BeginFrame();
        MeshesDrawn = 0;
        TrianglesDrawn = 0;
        Collect(world);
        _merges = DrawingSwitches.Merging;
        if (_merges) _batches.Update(_meshRenderers, _alone);
        _drawnAlone = _merges ? _alone : _meshRenderers;
        _aspect = world.Screen.Height > 0 ? (float)world.Screen.Width / world.Screen.Height : 1f;
        if (_cameras.Count == 0)
        {
            Raylib.ClearBackground(NoCameraBackground.ToRaylib());
            return;
        }
        _shader = DrawingSwitches.VertexLighting ? _vertexLit : _pixelLit;
        SetLight();
        foreach (var camera in _cameras) DrawCamera(camera);
    }

    private void Collect(World world)
    {
        _cameras.Clear();
        _meshRenderers.Clear();
        _spriteRenderers.Clear();
        _light = null;
        _particles.BeginCollect();
        var objects = world.Objects;
        for (int i = 0; i < objects.Count; i++)
        {
            var obj = objects[i];
            if (!obj.IsAlive || !obj.ActiveInHierarchy) continue;
            var components = obj.Components;
            for (int c = 0; c < components.Count; c++)
            {
                var component = components[c];
                if (!component.IsActiveAndEnabled) continue;
                switch (component)
                {
                    case MeshRenderer m: _meshRenderers.Add(m); break;
                    case SpriteRenderer s: _spriteRenderers.Add(s); break;
                    case EngineCamera cam: InsertByDepth(cam); break;
                    case DirectionalLight l: _light ??= l; break;
                    default: _particles.Offer(component); break;
                }
            }
        }
    }

    private void InsertByDepth(EngineCamera camera)
    {
        int at = _cameras.Count;
        while (at > 0 && _cameras[at - 1].Depth > camera.Depth) at--;
        _cameras.Insert(at, camera);
    }

    /// <summary>The first active light found while collecting lights the scene.</summary>
    private void SetLight()
    {
        if (_light is not { } light)
        {
            // Without a light the scene still reads: a soft light from above and behind the viewer.
            _shader.SetLight(Handedness.Direction(Vector3.Normalize(new Vector3(0.3f, -1f, 0.5f))), new Vector3(0.6f), new Vector3(0.45f));
            return;
        }
        _shader.SetLight(Handedness.Direction(light.Transform.Forward), light.Color.Rgb() * light.Intensity, light.Ambient.Rgb());
    }

    private void DrawCamera(EngineCamera camera)
    {
        if (camera.ClearsBackground) Raylib.ClearBackground(camera.Background.ToRaylib());
        else DepthClear.Run();
        var t = camera.Transform;
        var position = t.Position;
        var rlCamera = new Camera3D
        {
            Position = Handedness.Point(position),
            Target = Handedness.Point(position + t.Forward),
            Up = Handedness.Direction(t.Up),
            FovY = Math.Clamp(camera.FieldOfView, 1f, 179f),
            Projection = CameraProjection.Perspective,
        };
        float near = Math.Max(camera.NearClip, 0.001f), far = Math.Max(camera.FarClip, camera.NearClip + 0.01f);
        Rlgl.SetClipPlanes(near, far);
        _view = new ViewCone(position, t.Forward, t.Right, t.Up, rlCamera.FovY, _aspect, near, far);
        _culls = DrawingSwitches.Culling;
        _details = DrawingSwitches.LevelsOfDetail;
        _eye = position;
        _near = near;
        _pixelsPerUnit = Rlgl.GetFramebufferHeight() / (2f * MathF.Tan(rlCamera.FovY * 0.5f * (MathF.PI / 180f)));
        _lean = DrawingSwitches.LeanDraws;
        Raylib.BeginMode3D(rlCamera);
        _draws.SetView(_shader);

        _transparent.Clear();
        _opaque.Clear();
        if (_merges)
        {
            foreach (var batch in _batches.Batches)
            {
                _opaque.Add(TransparentItem.Of(batch, Vector3.Transform(batch.Centre, batch.Root.LocalToWorldMatrix), position));
            }
        }
        foreach (var renderer in _drawnAlone)
        {
            var material = renderer.Material;
            if (!material.IsTransparent) _opaque.Add(TransparentItem.Of(renderer, position));
            else if (material.Color.A > 0.001f) _transparent.Add(TransparentItem.Of(renderer, position));
        }
        if (DrawingSwitches.NearestFirst) _opaque.Sort(TransparentItem.NearestFirst);
        if (!DrawnLayers.SolidMeshes) _opaque.Clear();
        _moving.Clear();
        _gathersMoving = DrawingSwitches.MovingBatches;
        foreach (var item in _opaque)
        {
            if (item.Batch is { } batch) DrawBatch(batch);
            else DrawMesh(item.Mesh!);
        }
        _gathersMoving = false;
        // Last of the solids: these are small, and mostly hidden behind what was drawn before them.
        foreach (var moving in _moving.Batches)
        {
            if (moving.TriangleCount == 0) continue;
            ref readonly var mesh = ref moving.Send();
            MeshesDrawn++;
            TrianglesDrawn += moving.TriangleCount;
            Draw(mesh, Matrix4x4.Identity, Color.White, Vector3.Zero, false);
        }
        _draws.Close();
        foreach (var sprite in _spriteRenderers)
        {
            if (sprite.Color.A > 0.001f && sprite.Size.X != 0 && sprite.Size.Y != 0) _transparent.Add(TransparentItem.Of(sprite, position));
        }
        _transparent.Sort(TransparentItem.FarthestFirst);

        Rlgl.DisableDepthMask();
        bool spritesOpen = false;
        foreach (var item in _transparent)
        {
            if (item.Mesh is { } m)
            {
                if (!DrawnLayers.SeeThroughMeshes) continue;
                if (spritesOpen) { _sprites.End(); spritesOpen = false; }
                DrawMesh(m);
            }
            else if (item.Sprite is { } s)
            {
                if (!spritesOpen) { _draws.Close(); _sprites.Begin(_pixelsPerUnit); spritesOpen = true; }
                _sprites.Draw(s, t);
            }
        }
        if (spritesOpen) _sprites.End();
        _draws.Close();
        _particles.Draw(t);
        Rlgl.EnableDepthMask();

        Raylib.EndMode3D();
        Rlgl.SetClipPlanes(0.01, 1000.0);
    }

    /// <summary>Meshes and their triangles sent to the GPU in the last frame (the bench prints them).</summary>
    public int MeshesDrawn { get; private set; }

    /// <summary>Sprites drawn as their ring, not their square, so far (the tests look at it).</summary>
    internal int SpriteRingsDrawn => _sprites.RingsDrawn;

    public int TrianglesDrawn { get; private set; }

    private void DrawMesh(MeshRenderer renderer)
    {
        if (!_meshes.TryGet(renderer.Mesh, out var mesh, out var centre, out float radius)) return;
        var world = renderer.Transform.LocalToWorldMatrix;
        var (c, r) = ViewCone.Carry(world, centre, radius);
        if (_culls && !_view.Sees(c, r)) return;
        int detail = 0;
        if (_details)
        {
            detail = DetailFor(c, r, r);
            if (detail < 0) return;
            if (detail > 0 && !_meshes.TryGet(renderer.Mesh, detail, out mesh)) return;
        }
        if (_gathersMoving && _moving.TryAdd(renderer.Mesh, detail, world, renderer.Material)) return;
        MeshesDrawn++;
        TrianglesDrawn += mesh.TriangleCount;
        var material = renderer.Material;
        Draw(mesh, world, material.Color.ToRaylib(), material.Emission.Rgb(), material.Unlit);
    }

    /// <summary>
    /// The level of detail for something of <paramref name="radius"/> at <paramref name="centre"/> whose round parts
    /// are up to <paramref name="roundRadius"/> across (world sizes): coarser as those parts shrink on screen, so
    /// that the outline moves by about a pixel at most; -1 when the whole is under two pixels across.
    /// </summary>
    private int DetailFor(Vector3 centre, float radius, float roundRadius)
    {
        float distance = Vector3.Distance(centre, _eye);
        if (radius * _pixelsPerUnit < SpeckPixels * distance) return -1;
        float nearest = MathF.Max(distance - radius, _near);
        float pixels = roundRadius * _pixelsPerUnit / nearest;
        return pixels >= FinePixels ? 0 : pixels >= CoarsePixels ? 1 : 2;
    }

    // A circle of r pixels drawn with n segments strays r(1 - cos(pi/n)) from its outline: about a pixel
    // at 50 pixels with 16 segments, 12 with 8, 3 with 4; the switches come later than that, as the
    // light blended across coarser triangles shows on small round things near the eye (fingernails).
    private const float FinePixels = 20f, CoarsePixels = 5f, SpeckPixels = 1f;

    private void Draw(in Raylib_cs.Mesh mesh, in Matrix4x4 world, Color color, Vector3 emission, bool unlit)
    {
        if (_lean)
        {
            _draws.Draw(mesh, Handedness.ModelMatrix(world), color, emission, unlit);
            return;
        }
        _shader.SetSurface(color, emission, unlit);
        Raylib.DrawMesh(mesh, _shader.Material, Handedness.ModelMatrix(world));
    }

    /// <summary>A merged mesh is uploaded the first time it is drawn (the frame it was made), all its levels of detail at once.</summary>
    private void DrawBatch(MeshBatch batch)
    {
        var levels = batch.Levels;
        if (!levels[0].IsUploaded)
        {
            foreach (var level in levels)
            {
                var g = level.Merged!;
                level.Uploaded = MeshCache.Upload(CollectionsMarshal.AsSpan(g.Positions), CollectionsMarshal.AsSpan(g.Normals), CollectionsMarshal.AsSpan(g.Indices),
                    CollectionsMarshal.AsSpan(level.VertexColors), CollectionsMarshal.AsSpan(level.VertexGlows));
                level.IsUploaded = true;
                level.Merged = null;
                level.VertexColors = null;
                level.VertexGlows = null;
            }
        }
        var world = batch.Root.LocalToWorldMatrix;
        var (c, r) = ViewCone.Carry(world, batch.Centre, batch.Radius);
        if (_culls && !_view.Sees(c, r)) return;
        int detail = 0;
        if (_details)
        {
            detail = DetailFor(c, r, batch.Radius > 0 ? r / batch.Radius * batch.DetailRadius : 0f);
            if (detail < 0) return;
        }
        var mesh = levels[Math.Min(detail, levels.Length - 1)].Uploaded;
        if (mesh.VertexCount == 0) return;
        MeshesDrawn++;
        TrianglesDrawn += mesh.TriangleCount;
        Draw(mesh, world, Color.White, Vector3.Zero, false);
    }

    private static void Release(MeshBatch batch)
    {
        foreach (var level in batch.Levels)
        {
            if (level.IsUploaded) MeshCache.Unload(level.Uploaded);
            level.IsUploaded = false;
        }
    }

    public void Dispose()
    {
        _batches.Clear();
        _moving.Dispose();
        _meshes.Dispose();
        _pixelLit.Dispose();
        _vertexLit.Dispose();
    }
}
