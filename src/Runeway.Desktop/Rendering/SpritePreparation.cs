using Runeway.Engine.Core;
using Runeway.Engine.Rendering;
using Runeway.Engine.UI;
using Runeway.Game;

namespace Runeway.Desktop.Rendering;

/// <summary>
/// Every sprite made before it shows: the game's painted pictures on worker threads while the
/// window opens, uploaded before the first frame; then the sprites of each scene as it is built
/// (the screens' rounded panels at their sizes), painted in parallel in the frame that builds it.
/// </summary>
internal sealed class SpritePreparation
{
    private readonly Task<List<PaintedSprite>> _painting;

    private SpritePreparation(Task<List<PaintedSprite>> painting) => _painting = painting;

    /// <summary>Starts painting what the host and (unless <paramref name="demo"/>) the game show.</summary>
    public static SpritePreparation Start(bool demo)
    {
        Sprite[] known = demo ? [ParticleDrawer.Dot] : [ParticleDrawer.Dot, .. GameSprites.Painted];
        return new(Task.Run(() => SpritePainting.Paint(known)));
    }

    /// <summary>Uploads what was painted (main thread) and prepares every scene's sprites as it is built.</summary>
    public void Finish(TextureCache textures, World world)
    {
        textures.Upload(_painting.Result);
        world.Scenes.Loaded += _ => textures.Prepare(SpritesOf(world));
        textures.Prepare(SpritesOf(world));
    }

    /// <summary>The sprites the world's objects hold, shown or hidden.</summary>
    public static IEnumerable<Sprite> SpritesOf(World world)
    {
        var objects = world.Objects;
        for (int i = 0; i < objects.Count; i++)
        {
            var o = objects[i];
            if (!o.IsAlive) continue;
            foreach (var c in o.Components)
            {
                var sprite = c switch
                {
                    Image image => image.Sprite,
                    SpriteRenderer renderer => renderer.Sprite,
                    _ => null,
                };
                if (sprite is not null) yield return sprite;
            }
        }
    }
}
