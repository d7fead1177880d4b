using Runeway.Desktop.Hosting;
using Runeway.Engine.Core;
using Runeway.Game.Core;
using Runeway.Game.GameFlow;
using Runeway.Game.Spells;

namespace Runeway.Desktop.Tests;

/// <summary>
/// The game in a window of this process, walked to its first track part so that a test can cast
/// through the player's caster between frames and keep pictures of what the window shows.
/// </summary>
internal sealed class SpellStage : IDisposable
{
    private readonly HostLoop _host;

    public SpellStage(string? magic = null)
    {
        _host = HostLoop.Create(new HostOptions
        {
            Size = (720, 1280),
            VSync = false,
            // Fixed 1/60 s frames, as with --frames: the same pictures on every machine.
            Frames = int.MaxValue,
            Magic = magic,
            DataDir = Path.Combine(Path.GetTempPath(), "runeway-desktop-tests", Guid.NewGuid().ToString("N")),
        });
        Frames(5);
        Player.SetState(PlayerStateKeys.Moving);
        for (int i = 0; i < 60 * 20 && Player.CurentState != PlayerStateKeys.Casting; i++) Frames(1);
        if (Player.CurentState != PlayerStateKeys.Casting) throw new InvalidOperationException("the player never reached a track part");
        Frames(10);
    }

    public World World => _host.World;

    public PlayerStateManager Player => World.FindFirst<PlayerStateManager>() ?? throw new InvalidOperationException("no player");

    public SpellCaster Caster => Player.SpellCaster!;

    public void Frames(int n, float castingSpeed = float.NaN)
    {
        for (int i = 0; i < n; i++)
        {
            if (!float.IsNaN(castingSpeed)) Caster.CastingDelta(castingSpeed);
            if (_host.RunFrame(null) is { } failure) throw new InvalidOperationException(failure);
        }
    }

    /// <summary>One more frame, kept as a PNG under the shared picture folder; returns its path.</summary>
    public string Shot(string name, float castingSpeed = float.NaN)
    {
        string dir = Path.Combine(Path.GetTempPath(), "runeway-spell-looks");
        Directory.CreateDirectory(dir);
        string path = Path.Combine(dir, name + ".png");
        if (!float.IsNaN(castingSpeed)) Caster.CastingDelta(castingSpeed);
        if (_host.RunFrame(path) is { } failure) throw new InvalidOperationException(failure);
        return path;
    }

    public void Dispose() => _host.Dispose();
}
