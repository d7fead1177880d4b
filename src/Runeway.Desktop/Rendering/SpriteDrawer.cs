using System.Numerics;
using Raylib_cs;
using Runeway.Engine.Rendering;
using Transform = Runeway.Engine.Core.Transform;

namespace Runeway.Desktop.Rendering;

/// <summary>
/// Sprite renderers as textured quads (seen from both sides) through raylib's batch. A ring-shaped
/// picture (the shield's circles, a soft glow) is drawn as its ring: the clear middle and corners
/// of its square are left out, as the UI's rings are.
/// </summary>
internal sealed class SpriteDrawer
{
    private readonly TextureCache _textures;
    private readonly UI.SpriteFootprint _footprints = new();
    private float _pixelsPerUnit;

    public SpriteDrawer(TextureCache textures) => _textures = textures;

    /// <summary>Sprites drawn as their ring so far.</summary>
    public int RingsDrawn { get; private set; }

    /// <param name="pixelsPerUnit">Target pixels a world unit spans at a distance of one unit in front of the camera.</param>
    public void Begin(float pixelsPerUnit)
    {
        _pixelsPerUnit = pixelsPerUnit;
        // Meshes draw at once and the batch later: flush so that the order stays as sorted.
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableBackfaceCulling();
    }

    public void End()
    {
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableBackfaceCulling();
    }

    public void Draw(SpriteRenderer sprite, Transform camera)
    {
        if (!DrawnLayers.Sprites) return;
        var texture = _textures.Get(sprite.Sprite);
        var t = sprite.Transform;
        var half = sprite.Size * 0.5f;
        Vector3 centre = t.Position, right, up;
        if (sprite.Billboard)
        {
            var scale = t.LossyScale;
            right = camera.Right * (half.X * scale.X);
            up = camera.Up * (half.Y * scale.Y);
        }
        else
        {
            right = t.TransformVector(new Vector3(half.X, 0, 0));
            up = t.TransformVector(new Vector3(0, half.Y, 0));
        }
        var c = sprite.Color.ToRaylib();
        Rlgl.Begin((int)DrawMode.Quads);
        // After Begin: a new kind of primitive starts a draw with the default texture.
        Rlgl.SetTexture(texture.Id);
        Rlgl.Color4ub(c.R, c.G, c.B, c.A);
        if (DrawingSwitches.RingSprites && _footprints.RingFor(texture, PixelsAcross(centre, right, up, camera)) is var (inner, outer))
        {
            Ring(centre, right, up, inner, outer);
            RingsDrawn++;
            Rlgl.End();
            Rlgl.SetTexture(0);
            return;
        }
        Vertex(centre - right + up, 0, 0);
        Vertex(centre - right - up, 0, 1);
        Vertex(centre + right - up, 1, 1);
        Vertex(centre + right + up, 1, 0);
        Rlgl.End();
        Rlgl.SetTexture(0);
    }

    /// <summary>About how many pixels the sprite's narrower side spans on the target (its turn away from the view counted).</summary>
    private float PixelsAcross(Vector3 centre, Vector3 right, Vector3 up, Transform camera)
    {
        var toSprite = centre - camera.Position;
        float distance = Vector3.Dot(toSprite, camera.Forward);
        if (distance <= 1e-3f) return float.NaN;
        var view = Vector3.Normalize(toSprite);
        float across = MathF.Min(Across(right, view), Across(up, view)) * 2f;
        return across * _pixelsPerUnit / distance;
    }

    private static float Across(Vector3 axis, Vector3 view) => (axis - Vector3.Dot(axis, view) * view).Length();

    /// <summary>Triangles of the ring (as quads with a repeated corner, which rlgl's batch keeps whole).</summary>
    private static void Ring(Vector3 centre, Vector3 right, Vector3 up, float inner, float outer)
    {
        Span<Vector2> vertices = stackalloc Vector2[UI.RingGeometry.MaxVertices];
        int n = UI.RingGeometry.Build(inner, outer, 0f, 360f, vertices);
        for (int i = 0; i + 2 < n; i += 3)
        {
            RingVertex(centre, right, up, vertices[i]);
            RingVertex(centre, right, up, vertices[i + 1]);
            RingVertex(centre, right, up, vertices[i + 2]);
            RingVertex(centre, right, up, vertices[i + 2]);
        }
    }

    /// <summary>A point across the picture (0..1, y up) in the world, with the texture's matching spot.</summary>
    private static void RingVertex(Vector3 centre, Vector3 right, Vector3 up, Vector2 normalized) =>
        Vertex(centre + right * (2f * normalized.X - 1f) + up * (2f * normalized.Y - 1f), normalized.X, 1f - normalized.Y);

    private static void Vertex(Vector3 enginePoint, float u, float v)
    {
        var p = Handedness.Point(enginePoint);
        Rlgl.TexCoord2f(u, v);
        Rlgl.Vertex3f(p.X, p.Y, p.Z);
    }
}
