using System.Collections.Concurrent;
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
    private readonly BlockingCollection<PaintedSprite> _painted;
    private readonly Task _painting;

    private SpritePreparation(BlockingCollection<PaintedSprite> painted, Task painting)
    {
        _painted = painted;
        _painting = painting;
    }

    /// <summary>Starts painting what the host and (unless <paramref name="demo"/>) the game show.</summary>
    public static SpritePreparation Start(bool demo)
    {
        Sprite[] known = demo ? [ParticleDrawer.Dot] : [ParticleDrawer.Dot, .. GameSprites.Painted];
        var painted = new BlockingCollection<PaintedSprite>();
        return new(painted, SpritePainting.PaintInto(known, painted));
    }

    /// <summary>Uploads what was painted (main thread: each as soon as it is done, its pixels freed then) and prepares every scene's sprites as it is built.</summary>
    public void Finish(TextureCache textures, World world)
    {
        textures.Upload(_painted.GetConsumingEnumerable());
        _painting.GetAwaiter().GetResult();
        _painted.Dispose();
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
