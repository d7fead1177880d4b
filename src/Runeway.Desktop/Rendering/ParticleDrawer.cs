using Runeway.Engine.Core;

namespace Runeway.Desktop.Rendering;

/// <summary>Particle effects as soft camera-facing quads, coloured as each particle is now.</summary>
internal sealed class ParticleDrawer
{
    private readonly TextureCache _textures;

    public ParticleDrawer(TextureCache textures) => _textures = textures;

    public void BeginCollect() { }

    public void Offer(Component component) { }

    public void Draw(Transform camera) { }
}
