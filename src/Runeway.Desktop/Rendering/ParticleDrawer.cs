/*
 * Gathers the frame's live particle effects and draws them as camera-facing quads that share one
 * texture. BeginCollect empties the list, Offer fills it, and Draw then runs once per camera over
 * the same list, so Draw must leave it intact. The caller turns depth writing off around Draw.
 */
using System.Numerics;
using Raylib_cs;
using Runeway.Engine.Core;
using Runeway.Engine.Particles;
using Runeway.Engine.Rendering;
using Transform = Runeway.Engine.Core.Transform;

namespace Runeway.Desktop.Rendering;

/// <summary>
/// Particle effects as soft round quads facing the camera, each in its current colour and size,
/// through raylib's batch (depth-tested, not writing depth, after everything solid).
/// </summary>
internal sealed class ParticleDrawer
{
    /// <summary>A round spot that fades to its edge.</summary>
    internal static readonly Sprite Dot = RoundSprite.Create("particle-dot", 64, static (r, _) =>
    {
        // Full alpha out to about r = 0.33, then falling: r = 0.5 gives 0.25 * 2.2 = 0.55, and the
        // corners, beyond 1, clamp to 0.
        float a = Math.Clamp(1f - r, 0f, 1f);
        return MathF.Min(1f, a * a * 2.2f);
    });

    private readonly TextureCache _textures;
    private readonly List<ParticleEffect> _effects = new();

    public ParticleDrawer(TextureCache textures) => _textures = textures;

    public void BeginCollect() => _effects.Clear();

    public void Offer(Component component)
    {
        if (component is ParticleEffect { ParticleCount: > 0 } effect) _effects.Add(effect);
    }

    public void Draw(Transform camera)
    {
        if (_effects.Count == 0 || !DrawnLayers.Particles) return;
        var texture = _textures.Get(Dot);
        // Half axes, as corners lie either side of the centre: a Size of 2 spans 2 units.
        var right = camera.Right * 0.5f;
        var up = camera.Up * 0.5f;
        // Culling takes effect when the batch is flushed, not when vertices are queued, so flush
        // before each change of it.
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableBackfaceCulling();
        Rlgl.Begin((int)DrawMode.Quads);
        Rlgl.SetTexture(texture.Id);
        foreach (var effect in _effects)
        {
            foreach (ref readonly var p in effect.Alive)
            {
                if (p.Size <= 0 || p.Color.A <= 0.004f) continue;
                var c = p.Color.ToRaylib();
                Rlgl.Color4ub(c.R, c.G, c.B, c.A);
                var r = right * p.Size;
                var u = up * p.Size;
                Vertex(p.Position - r + u, 0, 0);
                Vertex(p.Position - r - u, 0, 1);
                Vertex(p.Position + r - u, 1, 1);
                Vertex(p.Position + r + u, 1, 0);
            }
        }
        Rlgl.End();
        Rlgl.SetTexture(0);
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableBackfaceCulling();
    }

    private static void Vertex(Vector3 enginePoint, float u, float v)
    {
        var p = Handedness.Point(enginePoint);
        Rlgl.TexCoord2f(u, v);
        Rlgl.Vertex3f(p.X, p.Y, p.Z);
    }
}
