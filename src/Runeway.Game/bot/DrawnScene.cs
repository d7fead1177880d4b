using System.Numerics;

namespace Runeway.Game.Bot;

/// <summary>
/// One frame as a player sees it: the controls on the screen, the spell wheel's face, where the
/// viewer stands, and the drawn things of the track with their looks (kind, place, fallen or not,
/// a charge bar's drawn fill, a beam's drawn thickness). Plain data: nothing in it reaches back
/// into the game, so whatever acts on it sees only what is drawn.
/// </summary>
public sealed record DrawnScene
{
    /// <summary>Game seconds at which the frame was drawn.</summary>
    public double Time { get; init; }

    /// <summary>Buttons shown and pressable, by their names.</summary>
    public IReadOnlyList<SeenControl> Controls { get; init; } = [];

    /// <summary>Texts shown on the screen (counters, captions), by the names of what shows them.</summary>
    public IReadOnlyList<SeenText> Texts { get; init; } = [];

    /// <summary>The spell wheel, when it is on the screen.</summary>
    public SeenWheel? Wheel { get; init; }

    /// <summary>Where the eyes are: the runner's body, facing along the track.</summary>
    public SeenViewer? Viewer { get; init; }

    /// <summary>The track's parts in track order: where each begins and the axis it turns about.</summary>
    public IReadOnlyList<SeenPart> Parts { get; init; } = [];

    /// <summary>Drawn things that matter to the player: walls, enemies, launchers, shots, beams, fields.</summary>
    public IReadOnlyList<SeenThing> Things { get; init; } = [];

    public bool TryControl(string name, out Vector2 centre)
    {
        foreach (var control in Controls)
        {
            if (control.Name != name) continue;
            centre = control.Centre;
            return true;
        }
        centre = default;
        return false;
    }

    /// <summary>The text shown by <paramref name="name"/>, or null when none shows.</summary>
    public string? TextOf(string name)
    {
        foreach (var text in Texts)
        {
            if (text.Name == name) return text.Text;
        }
        return null;
    }
}

/// <summary>A pressable button on the screen (pixels, y up), reached by a touch at <see cref="Centre"/>; <see cref="Text"/> is what is written on it.</summary>
public sealed record SeenControl(string Name, Vector2 Centre)
{
    public string Text { get; init; } = "";
}

/// <summary>A text shown on the screen, without its colours.</summary>
public sealed record SeenText(string Name, string Text);

/// <summary>The wheel's drawn state: its centre, and whether its casting face (the power ring) shows instead of the spell buttons.</summary>
public sealed record SeenWheel(Vector2 Centre, bool Casting);

/// <summary>The viewer's body: where it stands, its turn, and how fast it runs when it runs.</summary>
public sealed record SeenViewer(Vector3 Position, Quaternion Rotation, float RunSpeed);

/// <summary>A part of the track: the entry where the runner stops, and the centre its tunnel turns about.</summary>
public sealed record SeenPart(int Index, float EntryZ, Vector2 Axis);

public enum SeenKind
{
    Wall,
    Enemy,
    Launcher,
    LaserEmitter,
    DamageField,
    /// <summary>A shot of an enemy or launcher.</summary>
    HostileShot,
    /// <summary>One of the player's own shots.</summary>
    OwnShot,
}

/// <summary>
/// A drawn thing. <see cref="Part"/> is the part it is drawn on (-1 for none), <see cref="Id"/>
/// tells it apart from one frame to the next (as the eye follows a thing), <see cref="Bar"/> the drawn
/// fill of its charge bar when one hangs over it, <see cref="Fallen"/> that it lies in ashes;
/// for a beam, <see cref="Direction"/> and <see cref="Length"/> give its line and <see cref="Hot"/> that it is drawn thick.
/// </summary>
public sealed record SeenThing(int Id, SeenKind Kind, string Look, Vector3 Position, int Part)
{
    public float? Bar { get; init; }
    public bool Fallen { get; init; }
    public Vector3 Direction { get; init; }
    public float Length { get; init; }
    public bool Hot { get; init; }
}
