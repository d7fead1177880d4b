using Runeway.Engine.Core;
using Runeway.Game.Assets;
using Runeway.Game.GameFlow;
using Runeway.Game.Input;
using Runeway.Game.Tests.Support;
using Runeway.Game.Tracks;
using Xunit.Abstractions;
using static Runeway.Game.Core.PlayerStateKeys;

namespace Runeway.Game.Tests.Assets;

/// <summary>
/// Content the loader accepts must also play: every level of a content set that piled up many
/// accepted changes (extreme speeds and positions, panels emptied or given other objects, parts
/// swapped, spells and magics changed, files copied) is started, a spell is cast at every stop and
/// the run goes on, without an exception escaping a frame.
/// </summary>
public sealed class ContentFuzzPlayTests(ITestOutputHelper output)
{
    private const int NormalSets = 3;
    private const int ChangesTried = 600;
    private static readonly JsonMutation[] ValueChanges =
        [JsonMutation.ExtremeNumber, JsonMutation.OtherName, JsonMutation.WrongType, JsonMutation.Null, JsonMutation.DuplicateKey];

    private const int MaxFramesPerLevel = 60 * 20;

    public static TheoryData<int> Sets()
    {
        // A long fuzz run plays one set per 5000 inputs.
        int sets = FuzzSettings.Only is int only ? only + 1 : Math.Max(NormalSets, FuzzSettings.Inputs(0) / 5000);
        var data = new TheoryData<int>();
        for (int set = FuzzSettings.Only ?? 0; set < sets; set++) data.Add(set);
        return data;
    }

    [Theory]
    [MemberData(nameof(Sets))]
    public void Every_level_of_an_accepted_mutant_plays_without_an_exception(int set)
    {
        var (files, changes) = AcceptedMutant(set);
        output.WriteLine($"set {set} ({FuzzSettings.Replay(set)}), {changes.Count} accepted changes:\n  {string.Join("\n  ", changes)}");
        int levels = LevelCount(files);

        for (int level = 0; level < levels; level++)
        {
            try
            {
                Play(files, level);
            }
            catch (Exception e)
            {
                Assert.Fail($"level {level + 1} of set {set} ({FuzzSettings.Replay(set)}) threw {e.GetType().Name}: {e}\nchanges:\n  {string.Join("\n  ", changes)}");
            }
        }
    }

    /// <summary>Plays one level with one of the content's magics, casting a different spell at each stop before moving on.</summary>
    private static void Play(Dictionary<string, byte[]> files, int level)
    {
        var magics = files.Keys.Where(f => f.StartsWith("magics/", StringComparison.Ordinal)).Select(Path.GetFileNameWithoutExtension).Order(StringComparer.Ordinal).ToList();
        string? magic = magics.Count == 0 ? null : magics[level % magics.Count];
        using var game = new InstalledGame(w => GameContent.Load(new MemoryContentSource(files), w.Templates, GameAssets.Rules),
            storedLevel: level, tutorialDone: level % 2 == 1, magic: magic);
        Assert.Null(game.LoadError);
        game.Press("StartButton");
        int stops = 0;
        for (int frame = 0; frame < MaxFramesPerLevel && game.Player.CurentState is not (Win or Dead); frame++)
        {
            if (game.Player.CurentState == Casting) CastAndMoveOn(game, stops++);
            game.World.Step(1f / 60f);
        }
        // Past the end too: the win screen comes up, or the death countdown runs out and the level restarts.
        game.World.RunSeconds(4f);
        // Content that loaded is content the game can use: nothing in it is worth an error.
        Assert.Empty(game.Errors);
    }

    private static void CastAndMoveOn(InstalledGame game, int stop)
    {
        var offered = SpellWheelScreen.SpellButtons.Select(b => b.Name).Where(game.Shows).ToList();
        if (offered.Count > 0)
        {
            game.Tap(game.CentreOf(offered[stop % offered.Count]));
            game.World.RunFrames(30);
        }
        if (game.Player.CurentState == Casting && game.Shows(SpellWheelScreen.KeepMovingButtonName)) game.Press(SpellWheelScreen.KeepMovingButtonName);
    }

    /// <summary>The shipped content after every one of a run of random changes that still loads.</summary>
    private static (Dictionary<string, byte[]> Files, List<string> Changes) AcceptedMutant(int set)
    {
        using var world = new World(WorldOptions.ForTests());
        GameTemplates.Register(world);
        var mutator = new ContentMutator(ContentFuzzTests.Shipped.Value, world.Templates.Names);
        var random = FuzzSettings.RandomFor(set);
        var files = new Dictionary<string, byte[]>(ContentFuzzTests.Shipped.Value, StringComparer.Ordinal);
        var changes = new List<string>();
        for (int i = 0; i < ChangesTried; i++)
        {
            // Mostly changes of values, which content that loads can still hold; any change now and then.
            var mutant = random.Next(4) == 0 ? mutator.Mutate(files, random) : mutator.Mutate(files, ValueChanges[random.Next(ValueChanges.Length)], random);
            if (ContentFuzzTests.Check(mutant, world.Templates, out bool loaded) is { } failure) Assert.Fail(failure);
            // A kept 100 KB text would make every later load of the set slow, and the loader fuzz has it covered.
            // Loaded content the level scene still refuses in one line (two items sharing a saved record) is not played.
            if (loaded && RefusedByScene(mutant.Files, world.Templates)) continue;
            if (!loaded || mutant.Kind is nameof(JsonMutation.ByteOrderMark) or nameof(JsonMutation.LongString) || mutant.What.Contains("LongString", StringComparison.Ordinal)) continue;
            files = mutant.Files;
            changes.Add(mutant.What.Length <= 200 ? mutant.What : mutant.What[..200] + "...");
        }
        return (files, changes);
    }

    private static bool RefusedByScene(Dictionary<string, byte[]> files, TemplateLibrary templates) =>
        LevelSceneContent.Loaded(GameContent.Load(new MemoryContentSource(files), templates, GameAssets.Rules)).LoadError is not null;

    private static int LevelCount(Dictionary<string, byte[]> files)
    {
        using var world = new World(WorldOptions.ForTests());
        GameTemplates.Register(world);
        return GameContent.Load(new MemoryContentSource(files), world.Templates, GameAssets.Rules).Levels.Count;
    }
}
