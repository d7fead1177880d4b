using System.Numerics;
using Raylib_cs;
using Runeway.Engine.Rendering;
using Transform = Runeway.Engine.Core.Transform;

namespace Runeway.Desktop.Rendering;

/// <summary>Sprite renderers as textured quads (seen from both sides) through raylib's batch.</summary>
internal sealed class SpriteDrawer
{
    private readonly TextureCache _textures;

    public SpriteDrawer(TextureCache textures) => _textures = textures;

    public void Begin()
    {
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
        Vertex(centre - right + up, 0, 0);
        Vertex(centre - right - up, 0, 1);
        Vertex(centre + right - up, 1, 1);
        Vertex(centre + right + up, 1, 0);
        Rlgl.End();
        Rlgl.SetTexture(0);
    }

    private static void Vertex(Vector3 enginePoint, float u, float v)
    {
        var p = Handedness.Point(enginePoint);
        Rlgl.TexCoord2f(u, v);
        Rlgl.Vertex3f(p.X, p.Y, p.Z);
    }
}
