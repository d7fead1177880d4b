using Runeway.Desktop.Hosting;
using Runeway.Game.Core;
using Runeway.Game.GameFlow;

namespace Runeway.Bench;

/// <summary>
/// A level in full fight in the window: the player stands at the level's first part, holding a
/// shield up on the spell wheel and charging it every frame, while that part's enemies charge and
/// fire, its launchers grow their orbs, shots burst on the shield and particles play. The player is
/// healed before a last hit point goes, so the fight lasts as long as the bench runs.
/// </summary>
internal sealed class FightStage : IDisposable
{
    private readonly string _data;
    private readonly HostLoop _host;
    private readonly PlayerStateManager _player;

    /// <param name="level">The level as the screens number it (1 is the first).</param>
    public FightStage(int level, int width, int height)
    {
        _data = Path.Combine(Path.GetTempPath(), "runeway-bench", Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(_data);
        File.WriteAllText(Path.Combine(_data, "prefs.json"),
            $"{{\"curentLVL\": {level - 1}, \"EduComp\": 1, \"Attack\": 2, \"Shield\": 2, \"Transformation\": 2}}");
        // Fixed 1/60 s frames, as with --frames: the same fight on every machine.
        _host = HostLoop.Create(new HostOptions { Size = (width, height), VSync = false, Frames = int.MaxValue, DataDir = _data });
        for (int i = 0; i < 5; i++) Frame();
        _player = _host.World.FindFirst<PlayerStateManager>() ?? throw new InvalidOperationException("no player");
        _player.SetState(PlayerStateKeys.Moving);
        for (int i = 0; i < 60 * 30 && _player.CurentState != PlayerStateKeys.Casting; i++) Frame();
        if (_player.CurentState != PlayerStateKeys.Casting) throw new InvalidOperationException($"level {level}: the player never reached its first part");
        _player.SpellCaster!.StartCast(SpellType.Shield);
        // Let the part wake: enemies start charging, the first bolts fly.
        for (int i = 0; i < 180; i++) Frame();
    }

    public HostLoop Host => _host;

    /// <summary>One frame of the fight: the wheel turns on, the shield holds.</summary>
    public void Frame()
    {
        if (_player?.SpellCaster is { } caster && _player.CurentState == PlayerStateKeys.Casting) caster.CastingDelta(400f);
        if (_host.RunFrame(null) is { } failure) throw new InvalidOperationException(failure);
        if (_player?.PlayerComponent?.HealthContainer is { HP: <= 1 } health) health.SetHP(health.MaxHP);
    }

    public void Dispose()
    {
        try { _host.Dispose(); }
        finally
        {
            try { Directory.Delete(_data, recursive: true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
        }
    }
}
