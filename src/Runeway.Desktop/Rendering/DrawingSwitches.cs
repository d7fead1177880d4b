namespace Runeway.Desktop.Rendering;

/// <summary>
/// The drawing's savings, each of which can be switched off, so the desktop bench can measure
/// what each one is worth in one window and one run (frames with and without it in turn).
/// All are on in the game.
/// </summary>
internal static class DrawingSwitches
{
    /// <summary>A window that is exactly the game area is drawn straight into, without a texture to copy.</summary>
    public static bool DirectToWindow = true;

    /// <summary>Solid meshes are drawn nearest first, so what they hide is not shaded.</summary>
    public static bool NearestFirst = true;

    /// <summary>Ring-shaped UI pictures are drawn as their ring only.</summary>
    public static bool RingImages = true;

    /// <summary>Meshes wholly outside the camera's view are not drawn.</summary>
    public static bool Culling = true;

    /// <summary>Still, solid meshes under one moving ancestor that look the same are drawn as one merged mesh.</summary>
    public static bool Merging = true;

    /// <summary>Stacked UI pictures that hold still are painted into one texture and drawn from it.</summary>
    public static bool ImageStacks = true;

    /// <summary>Meshes are drawn through rlgl with the shader bound once, not one raylib DrawMesh each.</summary>
    public static bool LeanDraws = true;

    /// <summary>Meshes are lit at their triangles' corners, not at every pixel.</summary>
    public static bool VertexLighting = true;

    /// <summary>Round meshes small on screen are drawn with coarser copies, and those under a pixel across not at all.</summary>
    public static bool LevelsOfDetail = true;

    /// <summary>Small solid meshes drawn one by one (each moving on its own) are carried into the world by the CPU and drawn together.</summary>
    public static bool MovingBatches = true;

    /// <summary>Under an opaque panel over the whole game area, the scene and the UI below it are not drawn.</summary>
    public static bool SkipCovered = true;

    /// <summary>Ring-shaped sprites in the scene are drawn as their ring only.</summary>
    public static bool RingSprites = true;

    /// <summary>Switches one saving by its name; false for a name that is none of them.</summary>
    public static bool Set(string name, bool on)
    {
        switch (name)
        {
            case "direct": DirectToWindow = on; return true;
            case "nearest": NearestFirst = on; return true;
            case "rings": RingImages = on; return true;
            case "culling": Culling = on; return true;
            case "merge": Merging = on; return true;
            case "stacks": ImageStacks = on; return true;
            case "lean": LeanDraws = on; return true;
            case "vertexlight": VertexLighting = on; return true;
            case "lod": LevelsOfDetail = on; return true;
            case "moving": MovingBatches = on; return true;
            case "covered": SkipCovered = on; return true;
            case "ringsprites": RingSprites = on; return true;
            case "all":
                DirectToWindow = NearestFirst = RingImages = Culling = Merging = ImageStacks = LeanDraws = VertexLighting = LevelsOfDetail = MovingBatches = SkipCovered = RingSprites = on;
                return true;
            // Layers hidden to measure them, not savings.
            default: return DrawnLayers.Set(name, on);
        }
    }

    public const string Names = "direct, nearest, rings, culling, merge, stacks, lean, vertexlight, lod, moving, covered, ringsprites, or all of them; to measure a layer hidden: " + DrawnLayers.Names;
}
