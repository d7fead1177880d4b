namespace Runeway.Desktop.Rendering;

/// <summary>
/// Layers of the picture that the desktop bench can hide one at a time, to measure what each
/// costs to draw (measurement only: all are drawn in the game).
/// </summary>
internal static class DrawnLayers
{
    /// <summary>The whole 3D scene (its background is still cleared).</summary>
    public static bool Scene = true;

    /// <summary>The scene's solid meshes (merged or not).</summary>
    public static bool SolidMeshes = true;

    /// <summary>The scene's see-through meshes.</summary>
    public static bool SeeThroughMeshes = true;

    /// <summary>Sprite renderers in the scene.</summary>
    public static bool Sprites = true;

    /// <summary>Particle effects.</summary>
    public static bool Particles = true;

    /// <summary>Every UI canvas, and the key captions over it.</summary>
    public static bool Ui = true;

    /// <summary>Labels and the key captions.</summary>
    public static bool Text = true;

    /// <summary>The UI canvas whose object has this name is hidden (null: none).</summary>
    public static string? HiddenCanvas;

    /// <summary>UI graphics whose object has this name are hidden (null: none).</summary>
    public static string? HiddenGraphic;

    /// <summary>Shows or hides one layer by its name (a canvas as "canvas:NAME"); false for a name that is none of them.</summary>
    public static bool Set(string name, bool on)
    {
        switch (name)
        {
            case "scene": Scene = on; return true;
            case "solids": SolidMeshes = on; return true;
            case "seethrough": SeeThroughMeshes = on; return true;
            case "sprites": Sprites = on; return true;
            case "particles": Particles = on; return true;
            case "ui": Ui = on; return true;
            case "text": Text = on; return true;
        }
        if (name.StartsWith("canvas:", StringComparison.Ordinal) && name.Length > "canvas:".Length)
        {
            HiddenCanvas = on ? null : name["canvas:".Length..];
            return true;
        }
        if (name.StartsWith("ui:", StringComparison.Ordinal) && name.Length > "ui:".Length)
        {
            HiddenGraphic = on ? null : name["ui:".Length..];
            return true;
        }
        return false;
    }

    public const string Names = "scene, solids, seethrough, sprites, particles, ui, text, canvas:NAME (a UI canvas by its object's name), ui:NAME (UI graphics by their object's name)";
}
