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

    private readonly TempFolder _folder = new();

    public void Dispose() => _folder.Dispose();

    private static string ChildDll => Path.Combine(AppContext.BaseDirectory, "Runeway.EconomyChild.dll");

    private string ItemFolder => Path.Combine(_folder.Path, GlobalItemManager.FolderName);

    [Fact]
    public void A_player_killed_at_any_moment_keeps_every_purchase_and_every_banked_gem()
    {
        var random = new Random(20261226);
        var children = new List<string>();
        var progress = new Progress();
        double firstLineMs = 400;
        for (int round = 1; round <= Kills; round++)
        {
            // Most kills fall in the first moments of the loop; some during the start (reading and a
            // first save), some after a second or so, long enough for a video to be counted.
            double pick = random.NextDouble();
            var kill = pick < 0.5 ? KillAt.SinceStart(random.NextDouble() * firstLineMs)
                : pick < 0.95 ? KillAt.SinceFirstLine(random.Next(0, 60))
                : KillAt.SinceFirstLine(random.Next(700, 1200));
            var run = RunUntilKilled(random.Next(), kill, children);
            Assert.True(run.Stderr == "", $"round {round}: the child wrote warnings or errors:\n{run.Stderr}");
            if (run.FirstLineMs is double ms) firstLineMs = ms;
            progress.Follow(run.Lines, $"round {round}");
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

        using var game = new WorldTest(WorldOptions.ForTests(dataFolder: _folder.Path));
        Assert.Null(GameSetup.Install(game.World, InstalledGame.ShippedContent));
        SettleItems(game.World);
        var loaded = LoadedState(game.World);
        progress.Check(loaded, "the relaunch after the last kill");
        var player = game.World.FindFirst<PlayerItemContainer>()!;
        Assert.Equal(loaded.Selected[0], player._spellLoader!.ConnectedMagicSO!.ItemID);
        Assert.Empty(game.Log.Messages(Runeway.Engine.Diagnostics.LogLevel.Warning));
        // Nothing was ever set aside as unreadable, and the load cleared what interrupted writes left.
        var left = Directory.GetFiles(_folder.Path, "*", SearchOption.AllDirectories).Select(Path.GetFileName).ToList();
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

    /// <summary>Runs the child on the data folder and kills it at <paramref name="kill"/>.</summary>
    private Run RunUntilKilled(int seed, KillAt kill, List<string> children)
    {
        var info = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false }.WithoutDiagnostics();
        foreach (var a in new[] { ChildDll, "shop-loop", _folder.Path, seed.ToString(System.Globalization.CultureInfo.InvariantCulture) }) info.ArgumentList.Add(a);
        var started = Stopwatch.StartNew();
        using var child = Process.Start(info)!;
        var stderr = child.StandardError.ReadToEndAsync();
        var lines = new List<string>();
        double? firstLineMs = null;
        var firstLine = new TaskCompletionSource();
        var reading = Task.Run(() =>
        {
            for (string? line; (line = child.StandardOutput.ReadLine()) is not null;)
            {
                lock (lines) lines.Add(line);
                if (line.StartsWith(SavedState.SavedPrefix, StringComparison.Ordinal) && firstLine.TrySetResult()) firstLineMs = started.Elapsed.TotalMilliseconds;
            }
            firstLine.TrySetResult();
        });
        if (ChildProcesses.RuntimeKey(child.Id) is { } key) children.Add(key);
        if (kill.AfterFirstLine)
        {
            Assert.True(firstLine.Task.Wait(TimeSpan.FromSeconds(30)), "the child never completed a save");
            if (child.HasExited)
            {
                child.WaitForExit();
                lock (lines) Assert.Fail($"the child ended by itself (exit code {child.ExitCode}):\n{string.Join('\n', lines.TakeLast(5))}\n{stderr.Result}");
            }
            Thread.Sleep(TimeSpan.FromMilliseconds(kill.Ms));
        }
        else
        {
            var left = TimeSpan.FromMilliseconds(kill.Ms) - started.Elapsed;
            if (left > TimeSpan.Zero) Thread.Sleep(left);
        }
        child.Kill();   // SIGKILL: no clean-up of any kind runs
        child.WaitForExit();
        Assert.True(reading.Wait(TimeSpan.FromSeconds(10)), "the child's output did not end after the kill");
        // Every line printed, also those read after the kill, belongs to a save that had completed.
        lock (lines) return new Run([.. lines], stderr.Result, firstLineMs);
    }
}
