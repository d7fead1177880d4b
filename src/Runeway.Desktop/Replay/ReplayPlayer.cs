using Runeway.Engine.Async;
using Runeway.Engine.Core;
using Runeway.Engine.Input;
using Runeway.Engine.Replay;

namespace Runeway.Desktop.Replay;

/// <summary>
/// Feeds a world the recorded frames, one at a time, with what their async phase must complete,
/// and checks after each step what the recording says: the completions could be made, and at a
/// checkpoint the state hashes as it did. The first divergence, or damage found part way, stops it.
/// </summary>
internal sealed class ReplayPlayer
{
    private readonly World _world;
    private readonly ReplayReader _reader;
    private readonly FrameCompletions _completions = new(replaying: true);
    private int _checkpoints, _lastAgreed = -1;

    public ReplayPlayer(World world, ReplayReader reader)
    {
        _world = world;
        _reader = reader;
        world.Async.Completions = _completions;
        world.MainThread.Completions = _completions;
    }

    public string? Divergence { get; private set; }
    public string? Damage { get; private set; }

    /// <summary>The recording is played to its end (or its cut), or it stopped at a divergence or damage.</summary>
    public bool Done { get; private set; }

    public int Frames => _reader.Frames;

    public ReplayRun.Outcome Outcome => new(_reader.Frames, _checkpoints, _reader.WasCut, Divergence, Damage);

    /// <summary>The next recorded frame into <paramref name="frame"/>; false once done.</summary>
    public bool Next(InputFrame frame)
    {
        if (Done) return false;
        try
        {
            if (_reader.ReadFrame(frame, _completions)) return true;
        }
        catch (ReplayFormatException e) { Damage = e.Message; }
        Done = true;
        return false;
    }

    /// <summary>Right after the frame's step, where the recording hashed the state.</summary>
    public void AfterStep()
    {
        int frame = _reader.Frames - 1;
        if (_completions.Failure is { } failure) Divergence = $"at frame {frame} {failure}{Since()}.";
        else if (_reader.StateHash is { } expected)
        {
            if (StateHash.Of(_world) != expected) Divergence = $"the game state after frame {frame} differs from the recording's{Since()}.";
            else
            {
                _checkpoints++;
                _lastAgreed = frame;
            }
        }
        if (Divergence is not null) Done = true;
    }

    private string Since() => _lastAgreed < 0 ? " (no checkpoint before it agreed)" : $" (it was the same after frame {_lastAgreed}, the checkpoint before)";
}
