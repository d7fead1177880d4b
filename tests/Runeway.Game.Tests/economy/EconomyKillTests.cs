using System.Diagnostics;
using Runeway.EconomyChild;
using Runeway.Engine.Core;
using Runeway.Engine.Serialization;
using Runeway.Game.Economy;
using Runeway.Game.Tests.Support;

namespace Runeway.Game.Tests.Economy;

/// <summary>
/// The economy as a separate process sees it: a player banking gems, buying, selecting and
/// watching videos is killed (SIGKILL) at random moments, over and over on one data folder, and
/// every start finds what the completed saves reported.
/// </summary>
public sealed class EconomyKillTests : IDisposable
{
    private const int Kills = 100;

    /// <summary>Children warming up at a time.</summary>
    private const int Spares = 3;

    private readonly TempFolder _folder = new();

    public void Dispose() => _folder.Dispose();

    private static string ChildDll => Path.Combine(AppContext.BaseDirectory, "Runeway.EconomyChild.dll");

    private string DataFolder => Path.Combine(_folder.Path, "data");

    private string ItemFolder => Path.Combine(DataFolder, GlobalItemManager.FolderName);

    [Fact]
    public void A_player_killed_at_any_moment_keeps_every_purchase_and_every_banked_gem()
    {
        var random = new Random(20261226);
        var children = new List<string>();
        var progress = new Progress();
        double firstLineMs = 100;
        int warmups = 0;
        Child Next() => new(DataFolder, Path.Combine(_folder.Path, $"warm-{++warmups}"), random.Next(), children);
        // The next children warm up while one runs: a round costs the game's start on the folder only.
        var spares = new Queue<Child>();
        for (int i = 0; i < Spares; i++) spares.Enqueue(Next());
        try
        {
            for (int round = 1; round <= Kills; round++)
            {
                // Kills fall during the start (reading the files, a first save), in the first moments
                // of the loop, and now and then a second or so in, long enough for a video to count.
                double pick = random.NextDouble();
                var kill = pick < 0.3 ? KillAt.SinceStart(random.NextDouble() * firstLineMs)
                    : pick < 0.93 ? KillAt.SinceFirstLine(random.Next(0, 150))
                    : KillAt.SinceFirstLine(random.Next(800, 1300));
                using var child = spares.Dequeue();
                child.Go();
                if (round + spares.Count < Kills) spares.Enqueue(Next());
                var run = child.KillAt(kill);
                Assert.True(run.Stderr == "", $"round {round}: the child wrote warnings or errors:\n{run.Stderr}");
                if (run.FirstLineMs is double ms) firstLineMs = ms;
                progress.Follow(run.Lines, $"round {round}");
            }
        }
        finally
        {
            foreach (var spare in spares) spare.Dispose();
        }
        Assert.True(progress.Last is not null, "no round completed a save");
        // A killed runtime cannot remove its diagnostic socket and pipes: the children must not make them.
        Assert.Empty(children.SelectMany(ChildProcesses.DiagnosticFilesOf));

        // Every record file that a kill left is one whole record.
        foreach (var file in Directory.GetFiles(ItemFolder, "*" + FileManager.Extension))
        {
            var record = Json.Deserialize<ItemData>(File.ReadAllText(file));
            Assert.Equal(Path.GetFileNameWithoutExtension(file), GlobalItemManager.FilePrefix + record.itemID);
        }

        using var game = new WorldTest(WorldOptions.ForTests(dataFolder: DataFolder));
        Assert.Null(GameSetup.Install(game.World, InstalledGame.ShippedContent));
        SettleItems(game.World);
        var loaded = LoadedState(game.World);
        progress.Check(loaded, "the relaunch after the last kill");
        var player = game.World.FindFirst<PlayerItemContainer>()!;
        Assert.Equal(loaded.Selected[0], player._spellLoader!.ConnectedMagicSO!.ItemID);
        Assert.Empty(game.Log.Messages(Runeway.Engine.Diagnostics.LogLevel.Warning));
        // Nothing was ever set aside as unreadable, and the load cleared what interrupted writes left.
        var left = Directory.GetFiles(DataFolder, "*", SearchOption.AllDirectories).Select(Path.GetFileName).ToList();
        Assert.DoesNotContain(left, f => f!.Contains(".broken-", StringComparison.Ordinal));
        Assert.DoesNotContain(left, f => f!.Contains(".tmp-", StringComparison.Ordinal));
    }

    /// <summary>What the saves reported so far, and the rule a start must keep.</summary>
    private sealed class Progress
    {
        /// <summary>The last completed save's state.</summary>
        public SavedState? Last { get; private set; }

        /// <summary>Magics being selected since that save; the selection may be any of them.</summary>
        private readonly List<string> _selecting = new();

        private readonly Dictionary<string, int> _prices = GameAssetsPrices();

        public void Follow(IReadOnlyList<string> lines, string where)
        {
            bool first = true;
            foreach (var line in lines)
            {
                if (SavedState.SelectingOf(line) is { } id) { _selecting.Add(id); continue; }
                if (SavedState.Parse(line) is not { } state) continue;
                // A start reports what it loaded: it must hold everything saved before.
                if (first && Last is not null) Check(state, $"{where}, its start");
                first = false;
                Last = state;
                _selecting.Clear();
            }
        }

        public void Check(SavedState found, string where)
        {
            if (Last is not { } last) return;
            foreach (var id in last.Owned) Assert.True(found.Owned.Contains(id), $"{where}: {id} was bought, now it is not owned ({found.Line()} after {last.Line()})");
            foreach (var (id, count) in last.Videos)
            {
                Assert.True(found.Videos.GetValueOrDefault(id) >= count, $"{where}: {id} had {count} videos, now {found.Videos.GetValueOrDefault(id)}");
            }
            // Only a purchase completed after the last line may lower the balance, by its price.
            int spentSince = found.Owned.Except(last.Owned).Sum(id => _prices[id]);
            Assert.True(found.Balance >= last.Balance - spentSince, $"{where}: the balance is {found.Balance}, the last save had {last.Balance} and {spentSince} was spent since ({found.Line()} after {last.Line()})");
            var selected = Assert.Single(found.Selected);
            Assert.Contains(selected, found.Owned);
            Assert.True(last.Selected.Contains(selected) || _selecting.Contains(selected),
                $"{where}: {selected} is selected; the last save had {string.Join(',', last.Selected)}, then {string.Join(',', _selecting)} was being selected");
        }

        /// <summary>The shipped catalogue's prices, as an installed game has them.</summary>
        private static Dictionary<string, int> GameAssetsPrices()
        {
            using var game = new InstalledGame();
            return GlobalItemManager.ActualItemData.ToDictionary(p => p.ItemSO.ItemID, p => p.ItemSO.Price);
        }
    }

    /// <summary>Steps until the item files are read (and written, at a first start).</summary>
    private static void SettleItems(World world)
    {
        static bool Settled() => ItemContainer.SelectedItemsLoaded && !GlobalItemManager.IsSaving;
        var watch = Stopwatch.StartNew();
        while (!Settled())
        {
            Assert.True(watch.Elapsed < TimeSpan.FromSeconds(10), "the player's items were not loaded within 10 s");
            world.Step(0f);
            if (!Settled()) Thread.Sleep(1);
        }
    }

    private static SavedState LoadedState(World world)
    {
        var pairs = GlobalItemManager.ActualItemData;
        Assert.True(CurencyCheck.TryRead(world.Prefs.GetString(CurencyManager.curencyCode, ""), out int stored));
        Assert.Equal(stored, CurencyManager.CurentCurency);
        return new SavedState(
            stored,
            [.. pairs.Where(p => p.Purchased).Select(p => p.ItemSO.ItemID)],
            [.. pairs.Where(p => p.Selected).Select(p => p.ItemSO.ItemID)],
            pairs.Where(p => p.PurchasingByVideo).ToDictionary(p => p.ItemSO.ItemID, p => p.VideoWatched));
    }

    private readonly record struct KillAt(double Ms, bool AfterFirstLine)
    {
        public static KillAt SinceStart(double ms) => new(ms, false);
        public static KillAt SinceFirstLine(double ms) => new(ms, true);
    }

    private sealed record Run(IReadOnlyList<string> Lines, string Stderr, double? FirstLineMs);

    /// <summary>
    /// A child started on the data folder: it warms up on a folder of its own, then waits for
    /// <see cref="Go"/> before it touches the data folder.
    /// </summary>
    private sealed class Child : IDisposable
    {
        private readonly Process _process;
        private readonly Task<string> _stderr;
        private readonly Task _reading;
        private readonly List<string> _lines = new();
        private readonly TaskCompletionSource _warm = new(TaskCreationOptions.RunContinuationsAsynchronously);
        private readonly TaskCompletionSource _firstLine = new(TaskCreationOptions.RunContinuationsAsynchronously);
        private readonly Stopwatch _sinceGo = new();
        private double? _firstLineMs;

        public Child(string dataFolder, string warmFolder, int seed, List<string> children)
        {
            var info = new ProcessStartInfo("dotnet") { RedirectStandardInput = true, RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false }.WithoutDiagnostics();
            foreach (var a in new[] { ChildDll, "shop-loop", dataFolder, seed.ToString(System.Globalization.CultureInfo.InvariantCulture), warmFolder }) info.ArgumentList.Add(a);
            _process = Process.Start(info)!;
            if (ChildProcesses.RuntimeKey(_process.Id) is { } key) children.Add(key);
            _stderr = _process.StandardError.ReadToEndAsync();
            _reading = Task.Run(() =>
            {
                for (string? line; (line = _process.StandardOutput.ReadLine()) is not null;)
                {
                    if (!_warm.Task.IsCompleted)
                    {
                        if (line == Runeway.EconomyChild.Program.WarmLine) _warm.TrySetResult();
                        continue;
                    }
                    lock (_lines) _lines.Add(line);
                    if (line.StartsWith(SavedState.SavedPrefix, StringComparison.Ordinal) && _firstLine.TrySetResult()) _firstLineMs = _sinceGo.Elapsed.TotalMilliseconds;
                }
                _warm.TrySetResult();
                _firstLine.TrySetResult();
            });
        }

        /// <summary>Lets the warmed-up child start the game on the data folder.</summary>
        public void Go()
        {
            Assert.True(_warm.Task.Wait(TimeSpan.FromSeconds(60)), "the child did not warm up within 60 s");
            ExitedByItself();
            _sinceGo.Start();
            _process.StandardInput.WriteLine("go");
            _process.StandardInput.Flush();
        }

        /// <summary>Kills the child at <paramref name="kill"/> after <see cref="Go"/>; what it printed.</summary>
        public Run KillAt(KillAt kill)
        {
            if (kill.AfterFirstLine)
            {
                Assert.True(_firstLine.Task.Wait(TimeSpan.FromSeconds(30)), "the child never completed a save");
                ExitedByItself();
                Thread.Sleep(TimeSpan.FromMilliseconds(kill.Ms));
            }
            else
            {
                var left = TimeSpan.FromMilliseconds(kill.Ms) - _sinceGo.Elapsed;
                if (left > TimeSpan.Zero) Thread.Sleep(left);
            }
            Kill();
            // Every line printed, also those read after the kill, belongs to a save that had completed.
            lock (_lines) return new Run([.. _lines], _stderr.Result, _firstLineMs);
        }

        private void ExitedByItself()
        {
            if (!_process.HasExited) return;
            _process.WaitForExit();
            lock (_lines) Assert.Fail($"the child ended by itself (exit code {_process.ExitCode}):\n{string.Join('\n', _lines.TakeLast(5))}\n{_stderr.Result}");
        }

        private void Kill()
        {
            _process.Kill();   // SIGKILL: no clean-up of any kind runs
            _process.WaitForExit();
            Assert.True(_reading.Wait(TimeSpan.FromSeconds(10)), "the child's output did not end after the kill");
        }

        public void Dispose()
        {
            if (!_process.HasExited) Kill();
            _process.Dispose();
        }
    }
}
