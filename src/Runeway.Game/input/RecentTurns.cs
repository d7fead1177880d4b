namespace Runeway.Game.Input;

/// <summary>
/// The wheel's turning speed over the last frames that make up at least <see cref="MeasureSeconds"/>:
/// at 60 Hz or slower that is the last frame alone (the angle it turned over its time), faster it is
/// the last few. A pointer reports its position at its own rate (125 times a second for many mice),
/// so at 144 or 240 Hz some frames see no move at all: measured frame by frame the speed would drop
/// to 0 and jump back every few frames, a laser would go out on each of those frames and never strike,
/// and a shield would start fading. The sum of speed × frame time still adds up to the angle turned.
/// </summary>
internal sealed class RecentTurns
{
    public const float MeasureSeconds = 1f / 60f;

    /// <summary>Frames kept: enough for the measuring time at 960 Hz.</summary>
    private const int Capacity = 16;

    private readonly float[] _angles = new float[Capacity];
    private readonly float[] _seconds = new float[Capacity];
    private int _newest = -1;
    private int _count;

    public void Clear()
    {
        _count = 0;
        _newest = -1;
    }

    /// <summary>Records this frame's turn (degrees over <paramref name="dt"/> seconds, more than 0) and returns the speed, degrees per second.</summary>
    public float Speed(float angle, float dt)
    {
        _newest = (_newest + 1) % Capacity;
        _angles[_newest] = angle;
        _seconds[_newest] = dt;
        if (_count < Capacity) _count++;
        float turned = 0f, seconds = 0f;
        // A little short of the measuring time still counts as enough: 1/60 s frames sum in floats.
        for (int i = 0; i < _count && seconds < MeasureSeconds * 0.999f; i++)
        {
            int at = (_newest - i + Capacity) % Capacity;
            turned += _angles[at];
            seconds += _seconds[at];
        }
        return turned / seconds;
    }
}
