/*
 * Checks that a template's recipe builds independent copies, places them correctly and keeps its
 * prototype out of the scene. The constructor registers "crate", a root with a lid, each carrying
 * a Stats component with its own Power. Tests then call Instantiate by template or by name and
 * compare the copies with the values the recipe set.
 */
using System.Numerics;
using Runeway.Engine.Core;
using Runeway.Engine.Mathematics;

namespace Runeway.Engine.Tests.Core;

public sealed class TemplateTests : WorldTest
{
    /// <summary>
    /// Power tells root (5) from lid (2), Hits would show a list shared between copies, and Woke
    /// records whether Awake ever ran.
    /// </summary>
    private sealed class Stats : Component
    {
        public int Power = 1;
        public List<int> Hits = new();
        public bool Woke;
        protected internal override void Awake() => Woke = true;
    }

    private readonly Template _crate;

    public TemplateTests()
    {
        _crate = World.Templates.Register("crate", root =>
        {
            root.Transform.LocalPosition = new Vector3(0, 1, 0);
            root.Transform.LocalEulerAngles = new Vector3(0, 90, 0);
            root.AddComponent<Stats>(s => s.Power = 5);
            var lid = World.CreateObject("lid", root.Transform);
            lid.Transform.LocalPosition = new Vector3(0, 0.5f, 0);
            lid.AddComponent<Stats>(s => s.Power = 2);
        });
    }

    [Fact]
    public void Under_a_parent_a_copy_keeps_the_template_placement_as_its_local_one()
    {
        var parent = World.CreateObject("shelf").Transform;
        parent.Position = new Vector3(10, 0, 0);
        parent.EulerAngles = new Vector3(0, 180, 0);
        var copy = World.Instantiate(_crate, parent);
        Assert.Same(parent, copy.Transform.Parent);
        Assert.Equal(new Vector3(0, 1, 0), copy.Transform.LocalPosition);
        Assert.True(Rotations.Angle(Rotations.Euler(0, 90, 0), copy.Transform.LocalRotation) < 0.01f);
        // The shelf's half turn about Y leaves the offset (0, 1, 0) as it is, so the copy stands
        // at (10, 1, 0) and the lid half a unit higher.
        Assert.True(Vector3.Distance(new Vector3(10, 1, 0), copy.Transform.Position) < 1e-4f);
        Assert.True(Vector3.Distance(new Vector3(10, 1.5f, 0), copy.Transform.Find("lid")!.Position) < 1e-4f);
    }

    [Fact]
    public void At_a_world_placement_a_copy_sits_exactly_there_whatever_its_parent()
    {
        var parent = World.CreateObject("shelf").Transform;
        parent.Position = new Vector3(10, 0, 0);
        parent.EulerAngles = new Vector3(0, 90, 0);
        var rotation = Rotations.Euler(0, 45, 0);
        // The given position and rotation are in world space and replace the recipe's own. The
        // turned and shifted parent shows that they are converted to local values, not just stored
        // as such.
        var copy = World.Instantiate(_crate, new Vector3(1, 2, 3), rotation, parent);
        Assert.Same(parent, copy.Transform.Parent);
        Assert.True(Vector3.Distance(new Vector3(1, 2, 3), copy.Transform.Position) < 1e-4f);
        Assert.True(Rotations.Angle(rotation, copy.Transform.Rotation) < 0.01f);
    }

    [Fact]
    public void Copies_are_built_afresh_and_share_nothing()
    {
        var a = World.Instantiate("crate").GetComponent<Stats>()!;
        var b = World.Instantiate("crate").GetComponent<Stats>()!;
        a.Hits.Add(1);
        a.Power = 9;
        // The recipe runs again for each copy, so b has its own list and still the Power of 5 set
        // there.
        Assert.Empty(b.Hits);
        Assert.Equal(5, b.Power);
        Assert.True(a.Woke && b.Woke);
        // Four Stats exist, but the two lids have Power 2, so only the two roots are counted.
        Assert.Equal(2, World.FindAll<Stats>().Count(s => s.Power == 5 || s.Power == 9));
    }

    [Fact]
    public void The_prototype_is_readable_never_awake_and_never_found_in_the_scene()
    {
        var proto = _crate.Prototype;
        Assert.True(proto.IsPrototype);
        Assert.False(proto.ActiveInHierarchy);
        var stats = _crate.RootComponent<Stats>()!;
        Assert.Equal(5, stats.Power);
        Assert.False(stats.Woke);
        // Searching from the prototype itself works although it is inactive, and lists the root
        // before the lid.
        Assert.Equal([5, 2], proto.GetComponentsInChildren<Stats>().Select(s => s.Power));
        Assert.Same(proto, _crate.Prototype);

        Assert.Null(World.FindFirst<Stats>());
        // Asking for inactive objects as well does not bring the prototype in, so scene-wide
        // searches can't change it by accident.
        Assert.Null(World.FindFirst<Stats>(includeInactive: true));
        Assert.Empty(World.FindAll<Stats>(includeInactive: true));
        Assert.Null(World.FindObject("lid"));
        Assert.Equal(0, World.ObjectCount);
        World.RunFrames(2);
        Assert.False(stats.Woke);
    }

    [Fact]
    public void A_recipe_that_fails_leaves_nothing_in_the_scene()
    {
        // Register returns normally although this recipe throws; the exception comes out of
        // Instantiate, unwrapped. By then a component and a child exist, and both have to be
        // removed again.
        World.Templates.Register("broken", root =>
        {
            root.AddComponent<Stats>();
            World.CreateObject("part", root.Transform);
            throw new InvalidOperationException("bad recipe");
        });
        Assert.Throws<InvalidOperationException>(() => World.Instantiate("broken"));
        Assert.Equal(0, World.ObjectCount);
        Assert.Null(World.FindFirst<Stats>(includeInactive: true));
    }

    [Fact]
    public void Template_names_are_unique_and_unknown_names_are_named_in_the_error()
    {
        // A second recipe under the same name is refused and does not replace the first.
        Assert.Throws<InvalidOperationException>(() => World.Templates.Register("crate", _ => { }));
        var error = Assert.Throws<KeyNotFoundException>(() => World.Instantiate("barrel"));
        Assert.Contains("barrel", error.Message);
        Assert.True(World.Templates.Contains("crate"));
    }
}
