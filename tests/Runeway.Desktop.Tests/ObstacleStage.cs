using Runeway.Desktop.Hosting;
using Runeway.Engine.Core;
using Runeway.Game.Core;
using Runeway.Game.GameFlow;

namespace Runeway.Desktop.Tests;

/// <summary>
/// The game in a window of this process at a level of one's choosing, with progress past the
/// tutorial, stepped by the test so that it can keep pictures of the obstacles at chosen moments.
/// </summary>
internal sealed class ObstacleStage : IDisposable
{
    private readonly HostLoop _host;
    private readonly string _dir;
    private readonly TempFolder _data = new();

    /// <param name="keys">Keys held towards the chest at the start.</param>
    /// <param name="language">The language code the game speaks (e.g. "ru"); null for the machine's own.</param>
    public ObstacleStage(int level, int width = 720, int height = 1280, string looksFolder = "runeway-obstacle-looks", int keys = 0, string? language = null)
    {
        string data = _data.Path;
        File.WriteAllText(Path.Combine(data, "prefs.json"),
            $"{{\"curentLVL\": {level}, \"EduComp\": 1, \"Attack\": 2, \"Shield\": 2, \"Transformation\": 2, \"keys\": {keys}}}");
        _dir = Environment.GetEnvironmentVariable("RUNEWAY_LOOKS_DIR") is { Length: > 0 } own
            ? own
            : Path.Combine(Path.GetTempPath(), looksFolder);
        Directory.CreateDirectory(_dir);
        _host = HostLoop.Create(new HostOptions
        {
            Size = (width, height),
            VSync = false,
            // Fixed 1/60 s frames, as with --frames: the same pictures on every machine.
            Frames = int.MaxValue,
            DataDir = data,
            Language = language,
        });
        Frames(5);
    }

    public World World => _host.World;

    public PlayerStateManager Player => World.FindFirst<PlayerStateManager>() ?? throw new InvalidOperationException("no player");

    private bool _sturdy;

    /// <summary>From now on the player is healed before a last hit point goes, so the pictures can go on to the level's end.</summary>
    public void MakePlayerSturdy() => _sturdy = true;

    public void Frames(int n)
    {
        for (int i = 0; i < n; i++)
        {
            if (_host.RunFrame(null) is { } failure) throw new InvalidOperationException(failure);
            if (_sturdy && Player.PlayerComponent?.HealthContainer is { HP: <= 1 } health) health.SetHP(health.MaxHP);
        }
    }

    /// <summary>Steps until <paramref name="done"/> holds (at most <paramref name="maxFrames"/>); false if it never did.</summary>
    public bool FramesUntil(Func<bool> done, int maxFrames = 60 * 20)
    {
        for (int i = 0; i < maxFrames; i++)
        {
            if (done()) return true;
            Frames(1);
        }
        return done();
    }

    public void RunToNextPart()
    {
        Player.SetState(PlayerStateKeys.Moving);
        Frames(2);
        if (!FramesUntil(() => Player.CurentState is PlayerStateKeys.Casting or PlayerStateKeys.Win)) throw new InvalidOperationException("the player never reached the next part");
    }

    /// <summary>One more frame, kept as a PNG; returns its path.</summary>
    public string Shot(string name)
    {
        string path = Path.Combine(_dir, name + ".png");
        if (_host.RunFrame(path) is { } failure) throw new InvalidOperationException(failure);
        return path;
    }

    public void Dispose()
    {
        try { _host.Dispose(); }
        finally { _data.Dispose(); }
    }
}
