using System.Collections.Concurrent;
using System.Text.RegularExpressions;
using Runeway.Engine.Core;
using Runeway.Game.Assets;
using Runeway.Game.Tests.Support;
using Runeway.Game.Tracks;
using Xunit.Abstractions;

namespace Runeway.Game.Tests.Assets;

/// <summary>
/// The shipped content changed in thousands of seeded ways (see README "Fuzzing"): each mutant
/// loads, or is refused with a <see cref="ContentException"/> naming a file of the set and, when
/// the change touched a field, that field. Anything else (another exception, a hang) is a fault.
/// </summary>
public sealed partial class ContentFuzzTests(ITestOutputHelper output)
{
    private const int NormalInputs = 3000;

    /// <summary>Messages stay readable whatever the file holds (a megabyte of name is not repeated back).</summary>
    private const int MaxMessageLength = 600;

    internal static readonly Lazy<Dictionary<string, byte[]>> Shipped = new(() => MemoryContentSource.ReadFolder(InstalledGame.ShippedContent));

    [Fact]
    public void Every_mutant_of_the_shipped_content_loads_or_is_refused_naming_its_file_and_field()
    {
        var numbers = FuzzSettings.Numbers(NormalInputs).ToList();
        var outcomes = new ConcurrentDictionary<string, int>();

        var failures = FuzzLoop.Run(numbers, FuzzSettings.Workers(numbers.Count), () => new Worker(outcomes), TimeSpan.FromSeconds(10));

        foreach (var (outcome, count) in outcomes.OrderBy(o => o.Key, StringComparer.Ordinal)) output.WriteLine($"{outcome}: {count}");
        Assert.True(failures.Count == 0, $"{failures.Count} of {numbers.Count} inputs failed (seed {FuzzSettings.Seed}):\n{string.Join("\n\n", failures)}");
        if (numbers.Count < NormalInputs) return;
        // The run must have tried every kind of change, and seen both outcomes, or it proves little.
        foreach (var kind in JsonMutator.Kinds.Select(k => k.ToString()).Append("FileRemoved").Append("FileCopied"))
        {
            Assert.True(outcomes.Keys.Any(o => o.StartsWith(kind + " ", StringComparison.Ordinal)), $"no input was changed by {kind}");
        }
        Assert.Contains(outcomes.Keys, o => o.EndsWith(" loaded", StringComparison.Ordinal));
        Assert.Contains(outcomes.Keys, o => o.EndsWith(" refused", StringComparison.Ordinal));
    }

    private sealed class Worker : IFuzzWorker
    {
        private readonly World _world = new(WorldOptions.ForTests());
        private readonly ContentMutator _mutator;
        private readonly ConcurrentDictionary<string, int> _outcomes;

        public Worker(ConcurrentDictionary<string, int> outcomes)
        {
            _outcomes = outcomes;
            GameTemplates.Register(_world);
            _mutator = new ContentMutator(Shipped.Value, _world.Templates.Names);
        }

        public string? Try(int number)
        {
            var mutant = _mutator.Mutate(FuzzSettings.RandomFor(number));
            var failure = Check(mutant, _world.Templates, out bool loaded);
            _outcomes.AddOrUpdate($"{mutant.Kind} {(loaded ? "loaded" : "refused")}", 1, (_, n) => n + 1);
            return failure;
        }

        public void Dispose() => _world.Dispose();
    }

    /// <summary>Loads the mutant; returns what is wrong with the outcome, or null when it is as promised.</summary>
    internal static string? Check(ContentMutant mutant, TemplateLibrary templates, out bool loaded)
    {
        loaded = false;
        try
        {
            var content = GameContent.Load(new MemoryContentSource(mutant.Files), templates, GameAssets.Rules);
            loaded = true;
            return content.Levels.Count > 0 ? null : $"{mutant.What}: loaded without a level";
        }
        catch (ContentException e)
        {
            return WhyWrong(mutant, e) is { } why ? $"{mutant.What}: {why}\n  message: {Shorten(e.Message)}" : null;
        }
        catch (Exception e)
        {
            return $"{mutant.What}: threw {e.GetType().Name} instead of a ContentException: {e}";
        }
    }

    private static string? WhyWrong(ContentMutant mutant, ContentException e)
    {
        if (mutant.Harmless) return "a change that must not matter was refused";
        if (!mutant.Files.ContainsKey(e.File) && !Shipped.Value.ContainsKey(e.File)) return $"named \"{Shorten(e.File)}\", which is no file of the set";
        if (e.Message.Length > MaxMessageLength) return $"the message is {e.Message.Length} characters long";
        if (!e.Message.StartsWith(ContentException.ShowName(e.File), StringComparison.Ordinal)) return "the message does not start with the file";
        if (mutant.Stacked || mutant.AnyFile) return null;
        if (e.File != mutant.File) return $"blamed {e.File} for a change to {mutant.File}";
        if (mutant.Path is not { } path || e.File.EndsWith(GameContent.OrderFile, StringComparison.Ordinal)) return null;
        if (WholeFile(e) || path.Length == 0) return null;
        if (e.Field.Length == 0) return $"named no field for a change to \"{path}\"";
        return Related(e.Field, path) ? null : $"named the field \"{e.Field}\" for a change to \"{path}\"";
    }

    /// <summary>A fault of the file as a whole: not JSON at all, or too big to read.</summary>
    private static bool WholeFile(ContentException e) =>
        e.Field.Length == 0 && (e.InnerException is System.Text.Json.JsonException || e.Problem.Contains("bytes long", StringComparison.Ordinal));

    /// <summary>The field changed, one inside or around it, or another field of the same record (a part entry's template and settings are checked together).</summary>
    private static bool Related(string field, string changed)
    {
        var a = Segments(field);
        var b = Segments(changed);
        int common = 0;
        while (common < a.Count && common < b.Count && a[common] == b[common]) common++;
        return common == Math.Min(a.Count, b.Count) || (a.Count == b.Count && common == a.Count - 1);
    }

    private static List<string> Segments(string path) => SegmentPattern().Matches(path).Select(m => m.Value).ToList();

    [GeneratedRegex(@"\[\d+\]|[^.\[]+")]
    private static partial Regex SegmentPattern();

    private static string Shorten(string text) => text.Length <= 300 ? text : text[..300] + $"... ({text.Length} characters)";
}
