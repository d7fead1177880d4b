using System.Collections.Concurrent;
using Raylib_cs;
using Runeway.Engine.Diagnostics;
using Runeway.Engine.Rendering;

namespace Runeway.Desktop.Rendering;

/// <summary>
/// Textures for sprites, made once: painted by the sprite's generator (beforehand, on worker
/// threads, with their mipmaps: see <see cref="Prepare"/> and <see cref="Upload(IEnumerable{PaintedSprite})"/>),
/// or read from a PNG file under the content folder. A sprite that cannot be made is reported once
/// and drawn plain white.
/// </summary>
internal sealed unsafe class TextureCache : IDisposable
{
    private readonly Dictionary<Sprite, Texture2D> _bySprite = new(ReferenceEqualityComparer.Instance);
    private readonly Dictionary<string, Texture2D> _byPath = new(StringComparer.Ordinal);
    private readonly List<Texture2D> _owned = new();
    private readonly string _contentRoot;
    private readonly Log? _log;

    public TextureCache(string contentRoot, Log? log)
    {
        _contentRoot = contentRoot;
        _log = log;
        White = Make(1, 1, [255, 255, 255, 255], "white");
    }

    /// <summary>A 1 × 1 white texture for plain colours.</summary>
    public Texture2D White { get; }

    /// <summary>
    /// Sprites being painted on workers (see <see cref="SpritePreparation"/>): one asked for before it was uploaded
    /// waits for its painting rather than being painted again; null when the sprite is not among them.
    /// </summary>
    internal Func<Sprite, PaintedSprite?>? Painting { get; set; }

    /// <summary>Whether <paramref name="sprite"/> has its texture.</summary>
    public bool Has(Sprite sprite) => _bySprite.ContainsKey(sprite);

    public Texture2D Get(Sprite? sprite)
    {
        if (sprite is null) return White;
        if (_bySprite.TryGetValue(sprite, out var texture)) return texture;
        if (sprite.Generator is not null && Painting?.Invoke(sprite) is { } beforehand)
        {
            using (beforehand) texture = Upload(beforehand);
        }
        else if (sprite.Generator is not null)
        {
            // Not prepared: painted here, in the frame that shows it.
            _log?.Info("Sprite '{0}' was painted when first drawn, not beforehand.", sprite.Name);
            using var painted = SpritePainting.PaintOne(sprite);
            texture = Upload(painted);
        }
        else texture = Create(sprite);
        _bySprite[sprite] = texture;
        return texture;
    }

    /// <summary>Makes the textures of sprites painted beforehand (main thread: it uploads), freeing each one's pixels once uploaded.</summary>
    public void Upload(IEnumerable<PaintedSprite> painted)
    {
        foreach (var p in painted)
        {
            using (p)
            {
                if (!_bySprite.ContainsKey(p.Sprite)) _bySprite[p.Sprite] = Upload(p);
            }
        }
    }

    /// <summary>
    /// Makes the textures of every sprite given that has none yet: the painted ones painted in
    /// parallel first, those from files read here.
    /// </summary>
    public void Prepare(IEnumerable<Sprite> sprites)
    {
        var missing = new List<Sprite>();
        foreach (var s in sprites)
        {
            if (_bySprite.ContainsKey(s)) continue;
            if (s.Generator is not null && Painting?.Invoke(s) is { } painted)
            {
                using (painted) _bySprite[s] = Upload(painted);
            }
            else if (s.Generator is not null) missing.Add(s);
            else Get(s);
        }
        if (missing.Count == 0) return;
        // Each uploaded as soon as it is painted, so the painted copies are never all held at once.
        using var done = new BlockingCollection<PaintedSprite>();
        SpritePainting.PaintInto(missing, done);
        Upload(done.GetConsumingEnumerable());
    }

    private Texture2D Upload(PaintedSprite painted)
    {
        try
        {
            if (!painted.HasPixels) throw new ArgumentException(painted.Failure);
            return Make(painted.Sprite.PaintedWidth, painted.Sprite.PaintedHeight, painted.Rgba, painted.Sprite.Name);
        }
        catch (Exception e)
        {
            _log?.Warning("Sprite '{0}' could not be made ({1}); it is drawn plain white.", painted.Sprite.Name, e.Message);
            return White;
        }
    }

    private Texture2D Create(Sprite sprite)
    {
        try
        {
            if (sprite.Path is { } path) return Load(path);
            throw new ArgumentException("it has neither a generator nor a path");
        }
        catch (Exception e)
        {
            _log?.Warning("Sprite '{0}' could not be made ({1}); it is drawn plain white.", sprite.Name, e.Message);
            return White;
        }
    }

    private Texture2D Load(string path)
    {
        string full = Path.IsPathRooted(path) ? path : Path.Combine(_contentRoot, path);
        if (_byPath.TryGetValue(full, out var cached)) return cached;
        if (!File.Exists(full)) throw new FileNotFoundException($"no file {full}");
        var texture = Raylib.LoadTexture(full);
        if (texture.Id == 0) throw new InvalidDataException($"{full} is not a readable image");
        if (texture.Width > 1 || texture.Height > 1) Raylib.GenTextureMipmaps(ref texture);
        Finish(ref texture, MipChain.TotalBytes(texture.Width, texture.Height, 4));
        _byPath[full] = texture;
        return texture;
    }

    /// <summary>A texture of painted pixels: <paramref name="rgba"/> holds level 0 and then every mipmap level (<see cref="MipChain"/>).</summary>
    private Texture2D Make(int width, int height, ReadOnlySpan<byte> rgba, string name)
    {
        int levels = MipChain.LevelCount(width, height);
        if (rgba.Length < MipChain.TotalBytes(width, height, 4)) throw new ArgumentException($"the pixels of '{name}' lack their mipmaps");
        Texture2D texture;
        fixed (byte* data = rgba)
        {
            // The painted bytes are the image: raylib only reads them while uploading.
            var image = new Image { Data = data, Width = width, Height = height, Mipmaps = levels, Format = PixelFormat.UncompressedR8G8B8A8 };
            texture = Raylib.LoadTextureFromImage(image);
        }
        if (texture.Id == 0) throw new InvalidOperationException($"texture for '{name}' could not be created");
        Finish(ref texture, MipChain.TotalBytes(width, height, 4));
        return texture;
    }

    private void Finish(ref Texture2D texture, long bytes)
    {
        UploadedMemory.Texture(bytes);
        if (texture.Width > 1 || texture.Height > 1) Raylib.SetTextureFilter(texture, TextureFilter.Trilinear);
        Raylib.SetTextureWrap(texture, TextureWrap.Clamp);
        _owned.Add(texture);
    }

    public void Dispose()
    {
        foreach (var t in _owned)
        {
            Raylib.UnloadTexture(t);
            UploadedMemory.Texture(-MipChain.TotalBytes(t.Width, t.Height, 4), -1);
        }
        _owned.Clear();
        _bySprite.Clear();
        _byPath.Clear();
    }
}
