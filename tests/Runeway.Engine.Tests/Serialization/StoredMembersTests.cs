/*
 * Checks which members StoredMembers.Of picks from small nested classes, and in what order.
 * Json.KeysOf must give the same names in the same order, so a change to the rule shows up in the
 * JSON keys as well.
 */
using Runeway.Engine.Serialization;

namespace Runeway.Engine.Tests.Serialization;

/// <summary>The one rule for which members are data, shared by stored files and authored content.</summary>
public sealed class StoredMembersTests
{
    private class Base
    {
        [Serialized] internal int _speed = 1;
        public int shared = 2;
    }

    private sealed class Derived : Base
    {
        public float power = 1f;
        [NonSerialized] public int cache = 4;
        [System.Text.Json.Serialization.JsonIgnore] public int ignored = 5;
        public int Level { get; set; }
        public int Computed => 3;
        /// <summary>
        /// Has a setter but is not public, so it stays out, while the internal _speed gets in
        /// through its attribute.
        /// </summary>
        internal int Hidden { get; set; }
    }

    private sealed class Hiding : Base
    {
        /// <summary>
        /// new hides the base field without removing it, so the object holds two values that would
        /// share the key "shared".
        /// </summary>
        public new int shared = 3;
    }

    [Fact]
    public void Members_are_base_first_fields_then_settable_public_properties_leaving_out_the_marked()
    {
        Assert.Equal(["_speed", "shared", "power", "Level"], StoredMembers.Of(typeof(Derived)).Select(m => m.Name));
        Assert.Equal(StoredMembers.Of(typeof(Derived)).Select(m => m.Name), Json.KeysOf(typeof(Derived)));
    }

    [Fact]
    public void A_member_hiding_a_base_member_of_its_name_is_refused_not_silently_picked()
    {
        var error = Assert.Throws<NotSupportedException>(() => StoredMembers.Of(typeof(Hiding)));
        Assert.Contains("shared", error.Message);
        Assert.Throws<NotSupportedException>(() => Json.Serialize(new Hiding()));
    }
}
