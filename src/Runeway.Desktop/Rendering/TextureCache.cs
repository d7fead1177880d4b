using Raylib_cs;
using Runeway.Engine.Diagnostics;
using Runeway.Engine.Rendering;
using EngineColor = Runeway.Engine.Mathematics.Color;

namespace Runeway.Desktop.Rendering;

/// <summary>
/// Textures for sprites, made once: painted by the sprite's generator, or read from a PNG file
/// under the content folder. A sprite that cannot be made is reported once and drawn plain white.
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
        White = Make(1, 1, static (p, _, _) => p[0] = EngineColor.White, "white");
    }

    /// <summary>A 1 × 1 white texture for plain colours.</summary>
    public Texture2D White { get; }

    public Texture2D Get(Sprite? sprite)
    {
        if (sprite is null) return White;
        if (_bySprite.TryGetValue(sprite, out var texture)) return texture;
        texture = Create(sprite);
        _bySprite[sprite] = texture;
        return texture;
    }

    private Texture2D Create(Sprite sprite)
    {
        try
        {
            if (sprite.Generator is { } generator)
            {
                if (sprite.Width <= 0 || sprite.Height <= 0 || (long)sprite.Width * sprite.Height > 16L * 1024 * 1024)
                {
                    throw new ArgumentException($"size {sprite.Width}x{sprite.Height} is not usable");
                }
                return Make(sprite.Width, sprite.Height, generator, sprite.Name);
            }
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
        Finish(ref texture);
        _byPath[full] = texture;
        return texture;
    }

    private Texture2D Make(int width, int height, SpriteGenerator generator, string name)
    {
        var pixels = new EngineColor[width * height];
        generator(pixels, width, height);
        var image = Raylib.GenImageColor(width, height, new Color(0, 0, 0, 0));
        var data = (byte*)image.Data;
        for (int i = 0; i < pixels.Length; i++)
        {
            var c = pixels[i];
            data[i * 4] = c.R8;
            data[i * 4 + 1] = c.G8;
            data[i * 4 + 2] = c.B8;
            data[i * 4 + 3] = c.A8;
        }
        var texture = Raylib.LoadTextureFromImage(image);
        Raylib.UnloadImage(image);
        if (texture.Id == 0) throw new InvalidOperationException($"texture for '{name}' could not be created");
        Finish(ref texture);
        return texture;
    }

    private void Finish(ref Texture2D texture)
    {
        if (texture.Width > 1 || texture.Height > 1)
        {
            Raylib.GenTextureMipmaps(ref texture);
            Raylib.SetTextureFilter(texture, TextureFilter.Trilinear);
        }
        Raylib.SetTextureWrap(texture, TextureWrap.Clamp);
        _owned.Add(texture);
    }

    public void Dispose()
    {
        foreach (var t in _owned) Raylib.UnloadTexture(t);
        _owned.Clear();
        _bySprite.Clear();
        _byPath.Clear();
    }
}
