/*
 * Checks how components and objects are found, on a chain of three objects, each with a Tag whose
 * label names its owner. The constructor builds the chain afresh for each test, which then
 * switches objects off or destroys them and compares the labels found. Searches from an object
 * follow its children or parents, and searches on the world go through its objects in creation
 * order; both leave out inactive objects unless asked to include them.
 */
using Runeway.Engine.Core;

namespace Runeway.Engine.Tests.Core;

public sealed class FindingTests : WorldTest
{
    private sealed class Tag : Component
    {
        public string Label = "";
    }

    private readonly GameObject _root, _middle, _leaf;

    public FindingTests()
    {
        // root (tag "root") > middle (tag "middle") > leaf (tag "leaf")
        _root = World.CreateObject("root");
        _root.AddComponent<Tag>(t => t.Label = "root");
        _middle = World.CreateObject("middle", _root.Transform);
        _middle.AddComponent<Tag>(t => t.Label = "middle");
        _leaf = World.CreateObject("leaf", _middle.Transform);
        _leaf.AddComponent<Tag>(t => t.Label = "leaf");
    }

    /// <summary>
    /// Any name other than root or middle gives the leaf, so a misspelt name in a test row would
    /// silently search from there.
    /// </summary>
    private GameObject Named(string name) => name switch { "root" => _root, "middle" => _middle, _ => _leaf };

    [Theory]
    // switched off, searched from, include inactive, then found in children / in parent ("-" for none)
    [InlineData("", "root", false, "root", "root")]
    [InlineData("", "leaf", false, "leaf", "leaf")]
    [InlineData("middle", "root", false, "root", "root")]     // the inactive branch is skipped below
    [InlineData("middle", "leaf", false, "-", "-")]
    [InlineData("middle", "leaf", true, "leaf", "leaf")]
    [InlineData("root", "root", false, "-", "-")]
    [InlineData("root", "middle", true, "middle", "middle")]
    public void Searches_among_children_and_parents_skip_inactive_objects(string off, string from, bool includeInactive, string inChildren, string inParent)
    {
        // Switching off middle also makes leaf inactive, although leaf's own switch is untouched.
        // A search from leaf then finds nothing, not even the active root above it, unless
        // inactive objects are included.
        if (off != "") Named(off).SetActive(false);
        // The search begins with the object itself, which is why root is found among root's own
        // children.
        Assert.Equal(inChildren, Named(from).GetComponentInChildren<Tag>(includeInactive)?.Label ?? "-");
        Assert.Equal(inParent, Named(from).GetComponentInParent<Tag>(includeInactive)?.Label ?? "-");
    }

    [Fact]
    public void Searches_walk_depth_first_and_past_objects_without_the_component()
    {
        // The leaf goes with its parent, leaving root as the only tag before the new branch is
        // added.
        World.DestroyImmediate(_middle); // its branch goes; nothing else breaks
        var bare = World.CreateObject("bare", _root.Transform);
        var deep = World.CreateObject("deep", bare.Transform);
        deep.AddComponent<Tag>(t => t.Label = "deep");
        Assert.Equal("root", bare.GetComponentInParent<Tag>()!.Label);
        Assert.Equal("deep", deep.GetComponentInParent<Tag>()!.Label);
        Assert.Equal(["root", "deep"], _root.GetComponentsInChildren<Tag>().Select(t => t.Label));
        Assert.Equal("deep", bare.GetComponentInChildren<Tag>()!.Label);
    }

    [Fact]
    public void FindFirst_and_FindAll_see_active_objects_in_creation_order()
    {
        Assert.Equal("root", World.FindFirst<Tag>()!.Label);
        Assert.Equal(["root", "middle", "leaf"], World.FindAll<Tag>().Select(t => t.Label));
        _root.SetActive(false);
        Assert.Null(World.FindFirst<Tag>());
        Assert.Empty(World.FindAll<Tag>());
        Assert.Null(World.FindObject("leaf"));
        Assert.Equal("root", World.FindFirst<Tag>(includeInactive: true)!.Label);
        Assert.Equal(3, World.FindAll<Tag>(includeInactive: true).Count);
        // Root's branch is active again, so switching off middle next hides middle and leaf but
        // not root.
        _root.SetActive(true);
        _middle.SetActive(false);
        Assert.Equal(["root"], World.FindAll<Tag>().Select(t => t.Label));
    }

    [Fact]
    public void Destroyed_objects_and_components_are_not_found()
    {
        World.DestroyImmediate(_leaf);
        World.DestroyImmediate(_middle);
        Assert.Equal(["root"], World.FindAll<Tag>().Select(t => t.Label));
        var tag = _root.GetComponent<Tag>()!;
        World.Destroy(tag);
        // Destroy takes effect by the end of a step, unlike DestroyImmediate above; only the
        // component goes and its object stays.
        World.Step(0.016f);
        Assert.Null(World.FindFirst<Tag>());
        Assert.Null(_root.GetComponent<Tag>());
        Assert.False(tag.Exists());
        Assert.True(_root.Exists());
    }
}
