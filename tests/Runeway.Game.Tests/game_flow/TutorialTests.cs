/*
 * Checks how a spell kind goes from not learned (0) through learning (1) to learned (2), mostly on
 * a small world built by hand. Tutorial() creates the manager with its hint panels, Place()
 * creates a trigger for one kind, and a PlayerRig supplies the player's collider and state. A test
 * hands the collider to the trigger, then compares the stored status with the panels that are
 * active. Some tests skip the triggers and work on SpellLearnedData or the manager directly, and
 * the last one fires a real shot.
 */
using Runeway.Engine.Diagnostics;
using Runeway.Engine.Physics;
using Runeway.Engine.UI;
using Runeway.Game.Core;
using Runeway.Game.GameFlow;
using Runeway.Game.Obstacles;
using Runeway.Game.Tests.Support;
using Runeway.Game.Tracks;
using static Runeway.Game.Core.PlayerStateKeys;
using static Runeway.Game.Core.SpellTypeLearnStatus;

namespace Runeway.Game.Tests.GameFlow;

/// <summary>Learning the spell kinds: statuses in the preference store, tutorial places, hint panels.</summary>
public sealed class TutorialTests : WorldTest
{
    /// <summary>Lets a test deliver contacts without moving bodies.</summary>
    private sealed class ProbeTutorial : PlayerDetectorTutorial
    {
        /// <summary>
        /// Calls the inherited handler directly, so entering takes effect at this statement and no
        /// frame has to be stepped.
        /// </summary>
        public void Enter(Collider other) => OnTriggerEnter(other);
        public void Exit(Collider other) => OnTriggerExit(other);
    }

    /// <summary>
    /// Filled by Tutorial() in PanelKinds order, and the position in this list is the panel number
    /// the tests expect. xUnit makes a new instance of the class for each test, so the list starts
    /// empty; a second Tutorial() call in one test would add duplicates.
    /// </summary>
    private readonly List<RectTransform> _panels = new();

    private TutorialManager Tutorial()
    {
        var canvas = UiBuilder.CreateCanvas(World, "Hints");
        foreach (var kind in TutorialManager.PanelKinds) _panels.Add(UiBuilder.CreateElement(canvas, $"Hint{kind}"));
        // The spread hands the manager a collection of its own, so later changes to _panels would
        // not reach it.
        return World.CreateObject("TutorialManager").AddComponent<TutorialManager>(t => t._tutorialParts = [.. _panels]);
    }

    /// <summary>
    /// The tests create the manager before any place, and keep to that order even when a status is
    /// stored beforehand.
    /// </summary>
    private ProbeTutorial Place(SpellType kind) =>
        World.CreateObject($"Place{kind}").AddComponent<ProbeTutorial>(p => p._learningSpell = kind);

    /// <summary>
    /// Evaluated lazily from the panels' active flags, so each call reports what is shown at that
    /// moment.
    /// </summary>
    private IEnumerable<int> ShownPanels() => Enumerable.Range(0, _panels.Count).Where(i => _panels[i].GameObject.ActiveSelf);

    /// <summary>
    /// Each row holds the kind, its key in the preference store and the index of its hint panel.
    /// </summary>
    public static TheoryData<SpellType, string, int> Kinds => new()
    {
        { SpellType.Attack, "Attack", 0 },
        { SpellType.Shield, "Shield", 1 },
        { SpellType.Transformation, "Transformation", 2 },
    };

    [Fact]
    public void A_first_start_stores_every_kind_as_not_learned_and_shows_no_hint()
    {
        Tutorial();

        Assert.Equal(0, World.Prefs.GetInt("Attack", -1));
        Assert.Equal(0, World.Prefs.GetInt("Shield", -1));
        Assert.Equal(0, World.Prefs.GetInt("Transformation", -1));
        // The zeros must have been saved as well as set, otherwise a game closed right away would
        // lose them.
        Assert.False(World.Prefs.HasUnsavedChanges);
        Assert.Empty(ShownPanels());
    }

    [Theory]
    [MemberData(nameof(Kinds))]
    public void Entering_a_place_starts_learning_its_kind_and_leaving_it_marks_it_learned(SpellType kind, string key, int panel)
    {
        var rig = new PlayerRig(World).Started();
        var tutorial = Tutorial();
        var place = Place(kind);
        rig.Go(Moving);

        place.Enter(rig.Collider);
        Assert.Equal((int)Learning, World.Prefs.GetInt(key));
        Assert.Equal([panel], ShownPanels());
        // True from Learning onwards, not just once learned, because the spell has to be offered
        // during its own lesson.
        Assert.True(tutorial.ShowSpellType(kind));
        // A place asks for no state of its own: the part's entry stops the player.
        Assert.Equal(Moving, rig.StateManager.CurentState);
        // The place holds on to the player between entering and leaving; the same property must be
        // null again after the exit.
        Assert.Same(rig.PlayerComponent, place.DetectedPlayer);

        place.Exit(rig.Collider);
        Assert.Equal((int)Learned, World.Prefs.GetInt(key));
        Assert.Empty(ShownPanels());
        Assert.True(tutorial.ShowSpellType(kind));
        Assert.Null(place.DetectedPlayer);
        Assert.False(World.Prefs.HasUnsavedChanges);
    }

    /// <summary>
    /// The panel index is not needed here, but the shared rows have three columns, so the method
    /// must accept a third argument.
    /// </summary>
    [Theory]
    [MemberData(nameof(Kinds))]
    public void Statuses_are_stored_under_the_kinds_names_and_read_back_by_a_new_record(SpellType kind, string key, int _)
    {
        var data = new SpellLearnedData(World.Prefs);
        data.StartLearningSpell(kind);
        Assert.Equal(key, SpellLearnedData.KeyOf(kind));
        Assert.Equal(1, World.Prefs.GetInt(key));
        // A second record over the same store sees the status, which shows that it lives in the
        // preferences and not just in the object that set it.
        Assert.True(new SpellLearnedData(World.Prefs).IsSpellTypeLearning(kind));

        data.SetSpellLearned(kind);
        var again = new SpellLearnedData(World.Prefs);
        Assert.Equal(2, World.Prefs.GetInt(key));
        Assert.True(again.IsSpellTypeLearned(kind));
        Assert.False(again.IsSpellTypeLearning(kind));
        // The other kinds are untouched.
        Assert.All(SpellLearnedData.TaughtKinds.Where(k => k != kind), k => Assert.Equal(NotLearned, again.StatusOf(k)));
    }

    [Fact]
    public void A_learned_kind_is_not_taught_again()
    {
        var rig = new PlayerRig(World).Started();
        // Stored before Tutorial() runs, so the manager finds the kind already learned when it is
        // created.
        World.Prefs.SetInt("Shield", (int)Learned);
        Tutorial();
        var place = Place(SpellType.Shield);
        rig.Go(Moving);

        place.Enter(rig.Collider);
        Assert.Empty(ShownPanels());
        Assert.Equal((int)Learned, World.Prefs.GetInt("Shield"));

        // Leaving must not touch the status either: it was Learned before the entry and stays so.
        place.Exit(rig.Collider);
        Assert.Equal((int)Learned, World.Prefs.GetInt("Shield"));
        Assert.Empty(ShownPanels());
    }

    [Fact]
    public void Dying_inside_a_place_leaves_the_kind_being_learned_for_the_retry()
    {
        var rig = new PlayerRig(World).Started();
        Tutorial();
        var place = Place(SpellType.Attack);
        rig.Go(Moving);
        place.Enter(rig.Collider);
        // The state at the time of leaving decides the outcome. The same exit made while Moving
        // would store Learned and hide the panel.
        rig.Go(Casting, Dead);

        // The dead player's collider goes off, which the physics reports as leaving.
        place.Exit(rig.Collider);

        Assert.Equal((int)Learning, World.Prefs.GetInt("Attack"));
        // The panel stays up along with the Learning status, as the lesson has not been completed.
        Assert.Equal([0], ShownPanels());
    }

    [Fact]
    public void Starting_the_tutorial_over_forgets_every_kind_and_hides_the_hints()
    {
        var rig = new PlayerRig(World).Started();
        var tutorial = Tutorial();
        // Sets up a mix of two learned kinds and one in the middle of its lesson, so the reset has
        // to clear both statuses and a visible panel.
        tutorial.SetSpellLearned(SpellType.Attack);
        tutorial.SetSpellLearned(SpellType.Transformation);
        var place = Place(SpellType.Shield);
        rig.Go(Moving);
        place.Enter(rig.Collider);
        Assert.Equal([1], ShownPanels());

        tutorial.ClearData();

        Assert.All(SpellLearnedData.TaughtKinds, k => Assert.False(tutorial.ShowSpellType(k)));
        // Reading 0 against a default of -1 shows that the keys are written back as not learned
        // rather than deleted.
        Assert.All(SpellLearnedData.TaughtKinds, k => Assert.Equal(0, World.Prefs.GetInt(k.ToString(), -1)));
        Assert.Empty(ShownPanels());
        Assert.False(World.Prefs.HasUnsavedChanges);
    }

    /// <summary>
    /// The valid statuses are 0 to 2, so 7 lies above the range and -1 below it.
    /// </summary>
    [Theory]
    [InlineData(7)]
    [InlineData(-1)]
    public void A_stored_value_that_is_no_status_counts_as_not_learned_with_a_warning(int stored)
    {
        World.Prefs.SetInt("Shield", stored);
        var data = new SpellLearnedData(World.Prefs);

        Assert.Equal(NotLearned, data.StatusOf(SpellType.Shield));
        // The warning must name both the key and the bad value, so that the broken entry can be
        // found in the store.
        Assert.Contains(Warnings, w => w.Contains("\"Shield\"") && w.Contains(stored.ToString()));
    }

    /// <summary>
    /// None is not a taught kind and has no key of its own, so both reading and starting it must
    /// throw rather than write an entry.
    /// </summary>
    [Fact]
    public void None_has_no_learning_status()
    {
        var data = new SpellLearnedData(World.Prefs);
        Assert.Throws<ArgumentOutOfRangeException>(() => data.StatusOf(SpellType.None));
        Assert.Throws<ArgumentOutOfRangeException>(() => data.StartLearningSpell(SpellType.None));
    }

    [Fact]
    public void Too_few_hint_panels_are_reported_and_the_ones_there_still_work()
    {
        var rig = new PlayerRig(World).Started();
        var canvas = UiBuilder.CreateCanvas(World, "Hints");
        var only = UiBuilder.CreateElement(canvas, "HintAttack");
        // One panel covers index 0, Attack. Shield would need index 1, which does not exist here.
        World.CreateObject("TutorialManager").AddComponent<TutorialManager>(t => t._tutorialParts = [only]);
        var shield = Place(SpellType.Shield);
        var attack = Place(SpellType.Attack);
        rig.Go(Moving);

        // Shield goes first on purpose: entering a place without a panel must neither throw nor
        // keep the Attack hint from showing afterwards.
        shield.Enter(rig.Collider);
        attack.Enter(rig.Collider);

        Assert.True(only.GameObject.ActiveSelf);
        Assert.Contains(Warnings, w => w.Contains("has 1 hint panels"));
    }

    [Theory]
    [InlineData(true, Learned)]
    [InlineData(false, Learning)]
    public void A_shot_stopped_by_a_shield_ends_the_shield_lesson_and_one_on_anything_else_does_not(bool shield, SpellTypeLearnStatus after)
    {
        // Registers the templates first, because the bolt further down is instantiated from one of
        // them.
        GameTemplates.Register(World);
        var tutorial = Tutorial();
        // No place is involved: the lesson is started on the manager itself, and UpdateUI then
        // brings the panels in line with the status.
        tutorial.StartLearningSpell(SpellType.Shield);
        tutorial.UpdateUI();
        Assert.Equal([1], ShownPanels());

        var target = World.CreateObject(shield ? "Shield" : "Stone");
        target.Transform.Position = new System.Numerics.Vector3(0f, 0f, 3f);
        target.AddComponent<BoxCollider>(c => c.Size = new System.Numerics.Vector3(2f, 2f, 0.2f));
        if (shield) target.AddComponent<Runeway.Game.Spells.Shield>();
        var bolt = World.Instantiate(World.Templates.Get(ObstacleTemplates.EnemyBolt)).GetComponent<Runeway.Game.Obstacles.EnemyBolt>()!;
        // The lesson can only end through this kind of damage dealer, so a changed bolt template
        // fails here with a clear cause.
        Assert.IsType<Runeway.Game.Spells.TutorialProjectile>(bolt.DamageDealer);
        bolt.Initialize(null, null);
        bolt.ReleaseObject(10f);
        // The wait gives the stone case its meaning: without a shot that has landed, an unchanged
        // Learning status would prove nothing.
        Assert.True(World.RunUntil(() => bolt.HasBurst, 60), "the shot never landed");

        Assert.Equal((int)after, World.Prefs.GetInt("Shield", -1));
        Assert.Equal(shield ? [] : [1], ShownPanels());
    }
}
