using System.Diagnostics;
using Runeway.Engine.Diagnostics;
using Runeway.Engine.Storage;
using Child = Runeway.StorageChild.Program;

namespace Runeway.Engine.Tests.Storage;

/// <summary>The preference store as a separate process sees it: killed mid-save, or in a folder it cannot list.</summary>
public sealed class StorageChildTests : IDisposable
{
    private readonly TempFolder _folder = new();

    public void Dispose() => _folder.Dispose();

    private static string ChildDll => Path.Combine(AppContext.BaseDirectory, "Runeway.StorageChild.dll");

    [Fact]
    public void A_save_killed_at_any_moment_leaves_the_last_completed_save_or_the_one_after_it()
    {
        var random = new Random(20240611);
        var budget = Stopwatch.StartNew();
        int rounds = 0, lastCompleted = 0;
        var children = new List<string>();
        // About 30 kills; the time cap keeps a slow machine under 20 s.
        while (rounds < 30 && (rounds < 5 || budget.Elapsed < TimeSpan.FromSeconds(12)))
        {
            rounds++;
            int printed = SaveUntilKilled(random.Next(0, 120), children);
            Assert.True(printed > lastCompleted, $"round {rounds}: the child completed no save before it was killed");

            var log = new Log();
            var sink = new MemoryLogSink();
            log.AddSink(sink);
            var store = new PreferenceStore(_folder.File(PreferenceStore.FileName), log);

            Assert.Empty(sink.Entries);
            int stored = store.GetInt(Child.CounterKey);
            Assert.True(stored >= printed && stored <= printed + 1, $"round {rounds}: {printed} was saved last, the file holds {stored}");
            Assert.Equal(Child.PaddingFor(stored), store.GetString(Child.PaddingKey));
            Assert.Equal([PreferenceStore.FileName], Directory.GetFiles(_folder.Path).Select(Path.GetFileName));
            lastCompleted = stored;
        }
        // A killed runtime cannot remove its diagnostic socket and pipes: the children must not make them.
        Assert.Empty(children.SelectMany(ChildProcesses.DiagnosticFilesOf));
    }

    /// <summary>Runs the save loop, kills it <paramref name="afterMs"/> after its first completed save; the last counter it printed.</summary>
    private int SaveUntilKilled(int afterMs, List<string> children)
    {
        var info = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false }.WithoutDiagnostics();
        foreach (var a in new[] { ChildDll, "save-loop", _folder.Path }) info.ArgumentList.Add(a);
        using var child = Process.Start(info)!;

        var stderr = child.StandardError.ReadToEndAsync();
        int last = 0;
        var firstSave = new TaskCompletionSource();
        var reading = Task.Run(() =>
        {
            for (string? line; (line = child.StandardOutput.ReadLine()) is not null;)
            {
                if (int.TryParse(line, out int n)) Volatile.Write(ref last, n);
                firstSave.TrySetResult();
            }
            firstSave.TrySetResult();
        });
        Assert.True(firstSave.Task.Wait(TimeSpan.FromSeconds(30)), "the child never saved");
        if (ChildProcesses.RuntimeKey(child.Id) is { } key) children.Add(key);
        Thread.Sleep(afterMs);
        child.Kill();   // SIGKILL: no clean-up of any kind runs
        child.WaitForExit();
        reading.Wait(TimeSpan.FromSeconds(10));
        // Nothing to warn about in the child either: no broken file found, no save that failed.
        Assert.Equal("", stderr.Result);
        // Every number printed, also those read after the kill, belongs to a save that had completed.
        return Volatile.Read(ref last);
    }

    [SkippableFact]
    public void A_data_folder_that_cannot_be_listed_costs_one_warning_and_the_game_goes_on()
    {
        var (folder, prefix, whyNot) = Unprivileged.UnlistableFolder();
        Skip.If(folder is null, whyNot);
        try
        {
            var result = Unprivileged.Run([.. prefix!, "dotnet", ChildDll, "open", folder!]);

            Assert.True(result.ExitCode == 0, result.Stdout + result.Stderr);
            var warning = Assert.Single(result.Stderr.Split('\n', StringSplitOptions.RemoveEmptyEntries));
            Assert.Contains("cannot be listed", warning);
            Assert.Contains(folder!, warning);
            // Files are still reached by name: the save worked and is there.
            Assert.Contains("saved: True", result.Stdout);
            Assert.Contains("\"opened\": 1", File.ReadAllText(Path.Combine(folder!, PreferenceStore.FileName)));
        }
        finally { Directory.Delete(folder!, recursive: true); }
    }
}
