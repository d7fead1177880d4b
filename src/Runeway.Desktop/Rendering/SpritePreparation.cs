using Runeway.Engine.Core;
using Runeway.Engine.Rendering;
using Runeway.Engine.UI;
using Runeway.Game;

namespace Runeway.Desktop.Rendering;

/// <summary>
/// Every sprite made before it shows, painted on worker threads. At the start, what the first frame shows is
/// painted while the window opens and uploaded before that frame; everything else the game paints (the known
/// pictures, the first scene's hidden screens) is painted from the first frame on and uploaded as it is done,
/// a few milliseconds' worth a frame, its pixels freed then; one asked for before then waits for its own
/// painting. Every scene built later has its sprites painted in parallel in the frame that builds it.
/// </summary>
internal sealed class SpritePreparation : IDisposable
{
    // Uploading finished paintings in a frame after the first stops once this long was spent (at least one a frame).
    private static readonly TimeSpan UploadTimePerFrame = TimeSpan.FromMilliseconds(3);

    // Listing them makes every picture class's sprites (their static set-up): on a worker, beside the start.
    private readonly Task<Sprite[]> _knownListed;
    private readonly Dictionary<Sprite, Task<PaintedSprite>> _painting = new(ReferenceEqualityComparer.Instance);
    private readonly List<Sprite> _unuploaded = [];
    private TextureCache? _textures;
    private World? _world;
    private bool _following, _shownFirst, _restStarted;

    private SpritePreparation(Task<Sprite[]> known) => _knownListed = known;

    private Sprite[] Known => _knownListed.GetAwaiter().GetResult();

    /// <summary>
    /// The host's and (unless <paramref name="demo"/>) the game's known pictures: with <paramref name="paintAll"/> all
    /// painted from now on (the window opens first, then the world), else first what the first frame shows (<see cref="PaintShown"/>).
    /// </summary>
    public static SpritePreparation Start(bool demo, bool paintAll)
    {
        var preparation = new SpritePreparation(Task.Run(() => demo ? (Sprite[])[ParticleDrawer.Dot] : [ParticleDrawer.Dot, .. GameSprites.Painted]));
        if (paintAll) preparation.Paint(preparation.Known);
        return preparation;
    }

    /// <summary>Every scene built once there are textures has its sprites prepared at once (see <see cref="TextureCache.Prepare"/>).</summary>
    public void Follow(World world)
    {
        if (_following) return;
        _following = true;
        world.Scenes.Loaded += _ =>
        {
            Hosting.BenchMarks.Mark("scene built");
            // Before there are textures the first frame's step built it: PaintShown or Finish look at it once that frame is done.
            if (_textures is { } textures) textures.Prepare(SpritesOf(world));
        };
    }

    /// <summary>Starts painting what the world shows now (the first frame, stepped while the window opens).</summary>
    public void PaintShown(World world)
    {
        _shownFirst = true;
        Paint(SpritesOf(world, shownOnly: true));
    }

    /// <summary>
    /// Uploads what the world shows now (waiting for its painting), and from then on prepares every scene's sprites
    /// as it is built; the rest is painted from <see cref="UploadPainted"/>'s first call on.
    /// </summary>
    public void Finish(TextureCache textures, World world)
    {
        Hosting.BenchMarks.Mark("sprites waited for");
        _textures = textures;
        _world = world;
        textures.Painting = Take;
        Follow(world);
        if (_shownFirst)
        {
            textures.Prepare(SpritesOf(world, shownOnly: true));
            return;
        }
        // No first frame stepped before the window (a test's start, a replay's): everything known now, before the first
        // frame, each uploaded as soon as it is painted.
        _restStarted = true;
        Paint(Known);
        while (_unuploaded.Count > 0)
        {
            var pending = _unuploaded.Select(s => _painting[s]).ToArray();
            textures.Get(_unuploaded[Task.WaitAny(pending)]);
        }
        textures.Prepare(SpritesOf(world));
    }

    /// <summary>
    /// Once a frame after the first is presented: the first call starts painting every sprite not painted yet (hidden
    /// screens, the known pictures); each call uploads those that are done, for up to <see cref="UploadTimePerFrame"/>.
    /// </summary>
    public void UploadPainted()
    {
        if (_textures is null || _world is null) return;
        if (!_restStarted)
        {
            _restStarted = true;
            Paint([.. Known, .. SpritesOf(_world)]);
        }
        long started = System.Diagnostics.Stopwatch.GetTimestamp();
        for (int i = _unuploaded.Count - 1; i >= 0 && i < _unuploaded.Count; i--)
        {
            var sprite = _unuploaded[i];
            if (!_painting[sprite].IsCompleted) continue;
            // Through the cache, which takes its painting from here (Take).
            _textures.Get(sprite);
            if (System.Diagnostics.Stopwatch.GetElapsedTime(started) > UploadTimePerFrame) break;
        }
    }

    /// <summary>Whether a sprite's painting is still to be uploaded (tests and benches wait for none).</summary>
    public bool Uploading => !_restStarted || _unuploaded.Count > 0;

    /// <summary>Starts painting those not painted or painting yet, the largest first (so the long ones do not finish last).</summary>
    private void Paint(IEnumerable<Sprite> sprites)
    {
        var fresh = new List<Sprite>();
        foreach (var sprite in sprites)
        {
            if (sprite.Generator is null || _painting.ContainsKey(sprite) || _textures?.Has(sprite) == true || fresh.Contains(sprite)) continue;
            fresh.Add(sprite);
        }
        fresh.Sort((a, b) => ((long)b.Width * b.Height).CompareTo((long)a.Width * a.Height));
        foreach (var sprite in fresh)
        {
            _painting[sprite] = Task.Run(() => SpritePainting.PaintOne(sprite));
            _unuploaded.Add(sprite);
        }
    }

    /// <summary>The painting of <paramref name="sprite"/>, waited for (the caller uploads and frees it); null when none was started.</summary>
    private PaintedSprite? Take(Sprite sprite)
    {
        if (!_painting.Remove(sprite, out var task)) return null;
        _unuploaded.Remove(sprite);
        return task.GetAwaiter().GetResult();
    }

    /// <summary>Frees the pixels of paintings never uploaded (the run ended first).</summary>
    public void Dispose()
    {
        foreach (var task in _painting.Values)
        {
            try { task.GetAwaiter().GetResult().Dispose(); }
            catch (Exception) { }
        }
        _painting.Clear();
        _unuploaded.Clear();
    }

    /// <summary>The sprites the world's objects hold, shown or hidden (or only those drawn now).</summary>
    public static IEnumerable<Sprite> SpritesOf(World world, bool shownOnly = false)
    {
        var objects = world.Objects;
        for (int i = 0; i < objects.Count; i++)
        {
            var o = objects[i];
            if (!o.IsAlive || (shownOnly && !o.ActiveInHierarchy)) continue;
            foreach (var c in o.Components)
            {
                if (shownOnly && !c.IsActiveAndEnabled) continue;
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
