using Runeway.Desktop.Hosting;
using Runeway.Engine.Core;
using Runeway.Game.Core;
using Runeway.Game.GameFlow;
using Runeway.Game.Obstacles;
using Runeway.Game.Spells;

namespace Runeway.Desktop.Tests;

/// <summary>
/// The game in a window of this process, walked to its first track part so that a test can cast
/// through the player's caster between frames and keep pictures of what the window shows.
/// </summary>
internal sealed class SpellStage : IDisposable
{
    private readonly TempFolder _data = new();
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
            DataDir = _data.Path,
        });
        Frames(5);
        Player.SetState(PlayerStateKeys.Moving);
        for (int i = 0; i < 60 * 20 && Player.CurentState != PlayerStateKeys.Casting; i++) Frames(1);
        if (Player.CurentState != PlayerStateKeys.Casting) throw new InvalidOperationException("the player never reached a track part");
        Frames(10);
    }

    public World World => _host.World;

    public HostLoop Host => _host;

    public PlayerStateManager Player => World.FindFirst<PlayerStateManager>() ?? throw new InvalidOperationException("no player");

    public SpellCaster Caster => Player.SpellCaster!;

    /// <summary>Puts another magic of the shipped content into the player's hands, as choosing one in the shop does.</summary>
    public void HoldMagic(string name)
    {
        var magic = Game.GameAssets.Load(Game.GameSetup.DefaultContentFolder, World.Templates).Find<MagicSO>(name)
            ?? throw new InvalidOperationException($"no magic {name}");
        Player.GetComponent<SpellLoader>()!.LoadNewMagicData(magic);
    }

    /// <summary>A wall of the game with its middle <paramref name="distance"/> along the line the spells fly, in their way.</summary>
    public GameObject WallAhead(float distance)
    {
        var castPoint = World.FindObject("CastPoint")?.Transform ?? throw new InvalidOperationException("no cast point");
        // A wall stands on its foot, 1.4 tall.
        var at = castPoint.Position + castPoint.Forward * distance - new System.Numerics.Vector3(0f, 0.7f, 0f);
        return World.Instantiate(World.Templates.Get(ObstacleTemplates.Wall), at, System.Numerics.Quaternion.Identity);
    }

    public void Frames(int n, float castingSpeed = float.NaN)
    {
        for (int i = 0; i < n; i++)
        {
            if (!float.IsNaN(castingSpeed)) Caster.CastingDelta(castingSpeed);
            if (_host.RunFrame(null) is { } failure) throw new InvalidOperationException(failure);
        }
    }

    /// <summary>One more frame, kept as a PNG in the picture folder (RUNEWAY_LOOKS_DIR, or runeway-spell-looks under the temporary folder); returns its path.</summary>
    public string Shot(string name, float castingSpeed = float.NaN)
    {
        string dir = Environment.GetEnvironmentVariable("RUNEWAY_LOOKS_DIR") is { Length: > 0 } chosen ? chosen : Path.Combine(Path.GetTempPath(), "runeway-spell-looks");
        Directory.CreateDirectory(dir);
        string path = Path.Combine(dir, name + ".png");
        if (!float.IsNaN(castingSpeed)) Caster.CastingDelta(castingSpeed);
        if (_host.RunFrame(path) is { } failure) throw new InvalidOperationException(failure);
        return path;
    }

    public void Dispose()
    {
        try { _host.Dispose(); }
        finally { _data.Dispose(); }
    }
}
