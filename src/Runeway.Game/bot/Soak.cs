using Runeway.Engine.Core;
using Runeway.Engine.Diagnostics;
using Runeway.Engine.Randomness;
using Runeway.Game.Core;
using Runeway.Game.Economy;
using Runeway.Game.GameFlow;

namespace Runeway.Game.Bot;

/// <summary>
/// Plays level after level in one world with the <see cref="AutoPlayer"/>, as a long session of a
/// player would: fighting, dying now and then (a careless level: no shields, on past what stands),
/// respawning for a video or starting over, collecting, winning, banking, opening the chest,
/// watching the videos offered on some levels, buying and selecting magics in the shop. At each
/// level's start it counts the objects and the managed memory after a full collection; during each
/// level the bytes of log written and the errors. <see cref="SoakReport"/> judges the figures.
/// </summary>
public sealed class Soak
{
    public const float FrameSeconds = 1f / 60f;

    /// <summary>Game seconds for one level (with its deaths) before the run counts as stuck.</summary>
    public const float LevelTimeLimit = 1200f;

    /// <summary>A level is played carelessly (and may cost a death) about once in this many (1: every level).</summary>
    public int CarelessEvery { get; init; } = 5;

    private readonly World _world;
    private readonly RandomSource _choices;
    private readonly LogCounter _log = new();
    private readonly AutoPlayer _bot = new() { Shops = true };

    /// <param name="world">A world with the game installed (<see cref="GameSetup"/>), its scene built or being built.</param>
    /// <param name="seed">Seeds the choices of how each level is played.</param>
    public Soak(World world, int seed = 1)
    {
        _world = world;
        _choices = new RandomSource(seed);
        world.Log.AddSink(_log);
    }

    /// <summary>The bot playing (to read what it is doing).</summary>
    public AutoPlayer Bot => _bot;

    /// <summary>
    /// Plays <paramref name="levels"/> levels; <paramref name="onLevel"/> hears each one as it ends.
    /// Stops early at a level that could not be finished (stuck), or when <paramref name="stop"/> says so.
    /// </summary>
    public SoakReport Run(int levels, Action<SoakLevel>? onLevel = null, Func<bool>? stop = null)
    {
        var done = new List<SoakLevel>();
        var exceptions = new List<string>();
        var starts = new Dictionary<string, List<int>>();
        var watch = System.Diagnostics.Stopwatch.StartNew();
        Current? level = null;
        int loads = -1;
        var lastState = PlayerStateKeys.None;
        bool chestSeen = false;

        while (done.Count < levels && stop?.Invoke() != true)
        {
            _bot.BeforeFrame(_world);
            try
            {
                _world.Step(FrameSeconds);
            }
            catch (Exception e)
            {
                // The game logs a failed callback and goes on; anything that still escapes a frame is a fault.
                exceptions.Add($"frame {_world.Time.FrameCount}: {e.GetType().Name}: {e.Message}");
                if (exceptions.Count > 20) break;
            }
            var player = _world.FindFirst<PlayerStateManager>();
            var state = player?.CurentState ?? PlayerStateKeys.None;

            if (_world.Scenes.LoadCount != loads && !_world.Scenes.IsLoadPending && state == PlayerStateKeys.Idle)
            {
                loads = _world.Scenes.LoadCount;
                int number = LevelManager.GetLevelNumber();
                if (level is { } same && same.Number == number) same.Restarts++;
                else
                {
                    if (level is not null) Finish(level, null);
                    if (done.Count >= levels) break;
                    level = Begin(number);
                }
            }
            if (level is null) continue;
            level.Frames++;
            if (state != lastState)
            {
                if (state == PlayerStateKeys.Dead)
                {
                    level.Deaths++;
                    // Once is enough: the level is then played well to its end.
                    _bot.Careless = false;
                }
                if (lastState == PlayerStateKeys.Dead && state != PlayerStateKeys.Idle) level.Respawns++;
                if (state == PlayerStateKeys.Win) level.Won = true;
                lastState = state;
            }
            bool chest = _world.FindObject(Screens.ChestScreen.ScreenName) is { ActiveInHierarchy: true };
            if (chest && !chestSeen) level.Chests++;
            chestSeen = chest;
            if (level.Frames * FrameSeconds > LevelTimeLimit)
            {
                Finish(level, $"not finished in {LevelTimeLimit:0} s (state {state}; the bot was {_bot.Doing})");
                level = null;
                break;
            }
        }
        // A level under way when the run ends (stopped, or too many exceptions) is told as not finished.
        if (level is not null && done.Count < levels) Finish(level, exceptions.Count > 20 ? "stopped: too many exceptions" : "stopped before its end");
        return new SoakReport(done, exceptions, watch.Elapsed);

        Current Begin(int number)
        {
            // Measured at the same moment of every level: its scene built, the start screen up.
            GC.Collect();
            GC.WaitForPendingFinalizers();
            GC.Collect();
            _bot.Careless = number > 1 && _choices.Range(0, Math.Max(1, CarelessEvery)) == 0;
            _bot.Respawns = _choices.Range(0, 2) == 0;
            _bot.WatchesVideos = _choices.Range(0, 2) == 0;
            _log.Reset();
            return new Current
            {
                Number = number,
                Name = LevelManager.CurentLevelData.AssetName is { Length: > 0 } n ? n : $"level {number}",
                Objects = _world.ObjectCount,
                ManagedBytes = GC.GetTotalMemory(forceFullCollection: false),
                Careless = _bot.Careless,
                Videos = _bot.WatchesVideos,
                PurchasesBefore = _bot.Purchases,
            };
        }

        void Finish(Current c, string? failure)
        {
            var result = new SoakLevel(c.Number, c.Name, c.Won, failure)
            {
                Frames = c.Frames,
                Deaths = c.Deaths,
                Respawns = c.Respawns,
                Restarts = c.Restarts,
                Chests = c.Chests,
                Careless = c.Careless,
                Videos = c.Videos,
                Purchases = _bot.Purchases - c.PurchasesBefore,
                ObjectsAtStart = c.Objects,
                // The first play makes the few objects kept for the whole run (the pools' clock): the second start is the measure.
                BaselineObjects = starts.TryGetValue(c.Name, out var earlier) && earlier.Count >= 2 ? earlier[1] : c.Objects,
                ManagedBytesAtStart = c.ManagedBytes,
                LogBytes = _log.Bytes,
                Errors = _log.Errors,
                FirstError = _log.FirstError,
                Gems = CurencyManager.CurentCurency,
                Keys = KeyManager.KeysLeft,
            };
            if (!starts.TryGetValue(c.Name, out var seen)) starts[c.Name] = seen = [];
            seen.Add(c.Objects);
            done.Add(result);
            onLevel?.Invoke(result);
        }
    }

    private sealed class Current
    {
        public int Number;
        public string Name = "";
        public int Frames, Deaths, Respawns, Restarts, Chests, Objects, PurchasesBefore;
        public long ManagedBytes;
        public bool Won, Careless, Videos;
    }

    /// <summary>Counts the log's bytes (its lines' text in UTF-8 and a line break each) and its errors.</summary>
    private sealed class LogCounter : ITextLogSink
    {
        public long Bytes;
        public int Errors;
        public string? FirstError;

        public void Reset()
        {
            Bytes = 0;
            Errors = 0;
            FirstError = null;
        }

        public void Write(in LogEntry entry) => Count(entry.Level, entry.Message);

        public void Write(LogLevel level, ReadOnlySpan<char> message, int frame) => Count(level, message);

        private void Count(LogLevel level, ReadOnlySpan<char> message)
        {
            Bytes += System.Text.Encoding.UTF8.GetByteCount(message) + 1;
            if (level != LogLevel.Error) return;
            Errors++;
            FirstError ??= message.ToString();
        }
    }
}
