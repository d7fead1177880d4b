// The records below are filled by Json through reflection, which the compiler cannot see.
#pragma warning disable CS0649, CS0169, CS0414

using System.Globalization;
using System.Numerics;
using System.Text.Json.Serialization;
using Runeway.Engine.Mathematics;
using Runeway.Engine.Serialization;

namespace Runeway.Engine.Tests.Serialization;

public sealed class JsonTests
{
    /// <summary>
    /// Values count from 0, so Rare is stored as 1 and Legendary as 3; inserting a name in between
    /// would change the stored numbers.
    /// </summary>
    public enum Rarity { Common, Rare, Epic, Legendary }

    private sealed class ItemRecord
    {
        public string itemID = "";
        public int videoWached;
        public bool purchased;
        public bool selected;
    }

    /// <summary>
    /// The private _speed counts as data only through [Serialized]. Reflection on a derived type
    /// does not list the private fields of its base, so the serializer has to look at each class in
    /// the chain.
    /// </summary>
    private class PartBase
    {
        [Serialized] private float _speed = 2f;
        public int baseValue;
        public float Speed => _speed;
        public void SetSpeed(float s) => _speed = s;
    }

    /// <summary>
    /// Sets stored members beside ones that must stay out. Stored are name, _rarity, slots, counts,
    /// offset and Level; left out are the unmarked private field, the two fields with ignoring
    /// attributes, the readonly and static fields, and the properties without a setter.
    /// </summary>
    private sealed class PanelPart : PartBase
    {
        public string name = "panel";
        [Serialized] private Rarity _rarity = Rarity.Rare;
        private int _notStored = 5;
        [NonSerialized] public int cache = 9;
        [JsonIgnore] public int ignored = 8;
        public readonly int fixedValue = 1;
        public static int Shared = 4;
        public List<Slot> slots = new();
        public int[] counts = [];
        public Vector3 offset;
        public int Level { get; set; } = 1;
        public int ReadOnlyLevel => Level;
        public Rarity RarityValue => _rarity;
        public int NotStored => _notStored + Shared;
    }

    private sealed class Slot
    {
        public int id;
        public List<List<float>> weights = new();
        public Slot? next;
    }

    private struct Point
    {
        public int x;
        public int y;
    }

    /// <summary>
    /// The initial values differ from the zero values of their types, so a test can tell a kept
    /// default from a cleared field.
    /// </summary>
    private sealed class Defaults
    {
        public int count = 3;
        public string label = "default";
        public List<int> items = [1, 2];
        public Point point = new() { x = 7, y = 8 };
        public Color tint = Color.White;
    }

    [Fact]
    public void An_item_record_is_one_compact_object_with_keys_in_declaration_order()
    {
        var record = new ItemRecord { itemID = "mx_3", videoWached = 1 };
        Assert.Equal("{\"itemID\":\"mx_3\",\"videoWached\":1,\"purchased\":false,\"selected\":false}", Json.Serialize(record));
    }

    [Fact]
    public void A_record_passed_as_object_or_as_its_base_is_written_with_all_its_fields()
    {
        object boxed = new ItemRecord { itemID = "a" };
        PartBase asBase = new PanelPart();
        Assert.StartsWith("{\"itemID\":\"a\",", Json.Serialize(boxed));
        Assert.Contains("\"name\":\"panel\"", Json.Serialize(asBase));
        // Without a type argument the runtime type decides, so the panel's own fields appear;
        // naming PartBase cuts the output down to the base fields.
        Assert.Equal("{\"_speed\":2,\"baseValue\":0}", Json.Serialize(asBase, typeof(PartBase)));
    }

    [Fact]
    public void Stored_members_are_base_fields_then_own_fields_then_properties_named_verbatim()
    {
        var part = new PanelPart { baseValue = 2, counts = [1, 2] };
        part.SetSpeed(0.5f);
        part.slots.Add(new Slot { id = 1, weights = { new List<float> { 0.25f, 1f }, new List<float>() } });

        // _rarity comes out as 1 for Rare, an empty inner list as [], a null reference as null,
        // and Level comes last because properties follow fields.
        Assert.Equal(
            "{\"_speed\":0.5,\"baseValue\":2,\"name\":\"panel\",\"_rarity\":1," +
            "\"slots\":[{\"id\":1,\"weights\":[[0.25,1],[]],\"next\":null}],\"counts\":[1,2]," +
            "\"offset\":{\"X\":0,\"Y\":0,\"Z\":0},\"Level\":1}",
            Json.Serialize(part));
    }

    [Fact]
    public void A_record_reads_back_equal_including_nested_lists_and_private_fields()
    {
        var part = new PanelPart { baseValue = -4, name = "Панель «β»", counts = [3, 1, 2], offset = new Vector3(1.5f, -2f, 1e-3f), Level = 9 };
        part.SetSpeed(3.25f);
        part.slots.Add(new Slot { id = 5, weights = { new List<float> { 0.1f } }, next = new Slot { id = 6 } });

        var back = Json.Deserialize<PanelPart>(Json.Serialize(part));

        Assert.Equal(3.25f, back.Speed);
        Assert.Equal(-4, back.baseValue);
        Assert.Equal("Панель «β»", back.name);
        Assert.Equal(Rarity.Rare, back.RarityValue);
        Assert.Equal([3, 1, 2], back.counts);
        Assert.Equal(new Vector3(1.5f, -2f, 1e-3f), back.offset);
        Assert.Equal(9, back.Level);
        var slot = Assert.Single(back.slots);
        Assert.Equal(0.1f, Assert.Single(Assert.Single(slot.weights)));
        Assert.Equal(6, slot.next!.id);
        Assert.Null(slot.next.next);
        // Comparing the text again covers stored members that have no assert of their own here,
        // such as the inner slot's empty weights.
        Assert.Equal(Json.Serialize(part), Json.Serialize(back));
    }

    [Fact]
    public void Missing_keys_keep_defaults_and_unknown_keys_are_ignored()
    {
        // The unknown values are nested, so skipping one means passing over a whole object or
        // array before the next key is read.
        var record = Json.Deserialize<Defaults>("{\"label\":\"set\",\"unknown\":{\"deep\":[1,{\"x\":null}]},\"other\":[true]}");
        Assert.Equal("set", record.label);
        Assert.Equal(3, record.count);
        Assert.Equal([1, 2], record.items);
        Assert.Equal(7, record.point.x);
        Assert.Equal(Color.White, record.tint);

        var empty = Json.Deserialize<Defaults>("{}");
        Assert.Equal("default", empty.label);
    }

    [Fact]
    public void Structs_nested_in_records_are_filled_from_their_keys()
    {
        var record = Json.Deserialize<Defaults>("{\"point\":{\"y\":2},\"tint\":{\"R\":0.5,\"G\":0,\"B\":1,\"A\":0.25}}");
        Assert.Equal(0, record.point.x); // a fresh struct: its own defaults, not the record's initial value
        Assert.Equal(2, record.point.y);
        Assert.Equal(new Color(0.5f, 0f, 1f, 0.25f), record.tint);
    }

    [Fact]
    public void Numbers_are_written_and_read_invariantly_under_a_comma_culture()
    {
        var previous = CultureInfo.CurrentCulture;
        // German formatting writes 0.5 as 0,5, which would break the JSON number if the current
        // culture were used. The setting would also reach later code on this thread, hence the
        // finally.
        CultureInfo.CurrentCulture = CultureInfo.CurrentUICulture = new CultureInfo("de-DE");
        try
        {
            var part = new PanelPart();
            part.SetSpeed(0.5f);
            string json = Json.Serialize(part);
            Assert.StartsWith("{\"_speed\":0.5,", json);
            Assert.Equal(0.5f, Json.Deserialize<PanelPart>(json).Speed);
        }
        finally
        {
            CultureInfo.CurrentCulture = CultureInfo.CurrentUICulture = previous;
        }
    }

    [Theory]
    [InlineData("{\"_rarity\":3}", Rarity.Legendary)]
    [InlineData("{\"_rarity\":\"Epic\"}", Rarity.Epic)]
    public void Enums_are_written_as_integers_and_read_from_integers_or_names(string json, Rarity expected)
    {
        var part = Json.Deserialize<PanelPart>(json);
        Assert.Equal(expected, part.RarityValue);
        Assert.Contains($"\"_rarity\":{(int)expected}", Json.Serialize(part));
    }

    [Fact]
    public void Whole_numbers_written_with_a_fraction_part_are_read_into_integer_fields()
    {
        // What counts is the value, not the notation: 3.0 and 3e2 are whole, while 1.5 is refused
        // in the wrong-kind test.
        Assert.Equal(3, Json.Deserialize<Defaults>("{\"count\":3.0}").count);
        Assert.Equal(300, Json.Deserialize<Defaults>("{\"count\":3e2}").count);
    }

    [Fact]
    public void Strings_keep_unicode_and_escape_only_what_json_needs()
    {
        var record = new ItemRecord { itemID = "ё\"\\\n<&>+'\u0001" };
        string json = Json.Serialize(record);
        // The quote, the backslash and the control characters are escaped; ё and <&>+' go out as
        // they are.
        Assert.Contains("\"itemID\":\"ё\\\"\\\\\\n<&>+'\\u0001\"", json);
        Assert.Equal(record.itemID, Json.Deserialize<ItemRecord>(json).itemID);
    }

    /// <summary>
    /// Line and column count from 1, the column in bytes. In the nope row, n at byte 11 could still
    /// begin null but o at byte 12 cannot, so 12 is reported. After the complete object of 14
    /// bytes, the extra brace is byte 15. Text of nothing but white space is reported as empty at
    /// 1, 1, even when it contains a line break.
    /// </summary>
    [Theory]
    [InlineData("", "empty", 1, 1)]
    [InlineData(" \n ", "empty", 1, 1)]
    [InlineData("{\"itemID\":\"a\",", "Malformed", 1, 14)]
    [InlineData("{\"itemID\":\"a\"}}", "Malformed", 1, 15)]
    [InlineData("{\n\"itemID\": nope}", "Malformed", 2, 12)]
    [InlineData("{\"itemID\":'a'}", "Malformed", 1, 11)]
    [InlineData("{\"videoWached\":1,}", "Malformed", 1, 18)]
    [InlineData("\u00ff", "Malformed", 1, 1)]
    public void Malformed_text_names_the_problem_and_the_position(string json, string kind, long line, long column)
    {
        var e = Assert.Throws<JsonFormatException>(() => Json.Deserialize<ItemRecord>(json));
        Assert.Contains(kind, e.Message);
        Assert.Contains(nameof(ItemRecord), e.Message);
        Assert.Equal((line, column), (e.Line, e.BytePositionInLine));
        Assert.Contains($"line {line}, byte {column}", e.Message);
    }

    /// <summary>
    /// 3000000000 is whole but above int.MaxValue, 2147483647, so it gets the same refusal as 1.5.
    /// A quoted number is not converted, and null is refused for a bool, which cannot hold it.
    /// </summary>
    [Theory]
    [InlineData("{\"videoWached\":\"1\"}", "videoWached", "expected a whole number")]
    [InlineData("{\"videoWached\":1.5}", "videoWached", "expected a whole number")]
    [InlineData("{\"videoWached\":3000000000}", "videoWached", "expected a whole number")]
    [InlineData("{\"purchased\":1}", "purchased", "expected true or false")]
    [InlineData("{\"purchased\":null}", "purchased", "null is not a value")]
    [InlineData("{\"itemID\":5}", "itemID", "expected a string")]
    public void A_value_of_the_wrong_kind_names_the_field(string json, string field, string problem)
    {
        var e = Assert.Throws<JsonFormatException>(() => Json.Deserialize<ItemRecord>(json));
        Assert.Equal(field, e.FieldPath);
        Assert.Contains(problem, e.Message);
        Assert.Contains(field, e.Message);
    }

    /// <summary>
    /// Members are joined by dots and list positions count from 0: slots[0].weights[0][1] is the
    /// second number of the first inner list. When a whole value has the wrong shape, as counts and
    /// offset have here, the path stops at that member. The text "2" is refused as a rarity
    /// although the number 2 is a valid one, since strings are matched against names.
    /// </summary>
    [Theory]
    [InlineData("{\"slots\":[{\"id\":1},{\"id\":\"two\"}]}", "slots[1].id")]
    [InlineData("{\"slots\":[{\"weights\":[[1,\"x\"]]}]}", "slots[0].weights[0][1]")]
    [InlineData("{\"counts\":{\"a\":1}}", "counts")]
    [InlineData("{\"_rarity\":\"Mythic\"}", "_rarity")]
    [InlineData("{\"_rarity\":\"2\"}", "_rarity")]
    [InlineData("{\"offset\":[1,2,3]}", "offset")]
    public void Problems_deep_inside_name_the_whole_path(string json, string path)
    {
        var e = Assert.Throws<JsonFormatException>(() => Json.Deserialize<PanelPart>(json));
        Assert.Equal(path, e.FieldPath);
    }

    [Fact]
    public void A_top_level_value_that_is_not_an_object_is_refused()
    {
        // null is refused too, so a caller does not get a null record back.
        Assert.Throws<JsonFormatException>(() => Json.Deserialize<ItemRecord>("null"));
        Assert.Throws<JsonFormatException>(() => Json.Deserialize<ItemRecord>("[]"));
    }

    /// <summary>
    /// The primary constructor takes the place of the implicit parameterless one, so a reader would
    /// have no plain way to create the object before filling it.
    /// </summary>
    private sealed class NoDefaultConstructor(int value)
    {
        public int Value = value;
    }

    private sealed class HoldsAnInterface
    {
        public IDisposable? resource;
    }

    private sealed class HoldsADate
    {
        public DateTime when;
    }

    private sealed class Loop
    {
        public Loop? self;
    }

    [Fact]
    public void Types_json_cannot_store_are_refused_by_name()
    {
        Assert.Contains("NoDefaultConstructor", Assert.Throws<NotSupportedException>(() => Json.Serialize(new NoDefaultConstructor(1))).Message);
        // resource is null here, so the refusal goes by the declared type and not by the value.
        Assert.Contains("resource", Assert.Throws<NotSupportedException>(() => Json.Serialize(new HoldsAnInterface())).Message);
        // The text has no when key, so here too the type alone is enough to be refused.
        Assert.Contains("when", Assert.Throws<NotSupportedException>(() => Json.Deserialize<HoldsADate>("{}")).Message);
    }

    [Fact]
    public void A_record_that_contains_itself_is_refused_instead_of_overflowing()
    {
        var loop = new Loop();
        // Loop is acceptable as a type, like Slot with its next; the cycle between objects is what
        // never ends. Unlimited recursion would overflow the stack, which .NET cannot catch and
        // which would take the test process down.
        loop.self = loop;
        Assert.Contains("deeper than", Assert.Throws<InvalidOperationException>(() => Json.Serialize(loop)).Message);
    }

    private sealed class Floats
    {
        public float f;
        public double d;
    }

    /// <summary>
    /// JSON has no notation for NaN or infinity, so writing stops with an exception instead of
    /// producing text that is not JSON.
    /// </summary>
    [Theory]
    [InlineData(float.NaN)]
    [InlineData(float.PositiveInfinity)]
    public void Numbers_json_cannot_hold_are_refused_by_field(float value)
    {
        var e = Assert.Throws<ArgumentException>(() => Json.Serialize(new Floats { f = value }));
        Assert.Contains("f", e.Message);
    }

    /// <summary>
    /// Formatting goes by float precision: 0.1f widened to double would print as
    /// 0.10000000149011612. The exact comparison after reading back shows that the short text loses
    /// nothing.
    /// </summary>
    [Theory]
    [InlineData(0.1f, "0.1")]
    [InlineData(1f / 3f, "0.33333334")]
    [InlineData(-2.5e-7f, "-2.5E-07")]
    [InlineData(16777216f, "16777216")]
    public void Floats_are_written_in_the_shortest_form_that_reads_back_the_same(float value, string text)
    {
        string json = Json.Serialize(new Floats { f = value });
        Assert.Equal($"{{\"f\":{text},\"d\":0}}", json);
        Assert.Equal(value, Json.Deserialize<Floats>(json).f);
    }

    [Fact]
    public void String_keyed_dictionaries_and_top_level_lists_round_trip()
    {
        var texts = new Dictionary<string, List<string>> { ["en"] = ["Play", "Shop"], ["ru"] = ["Играть"] };
        string json = Json.Serialize(texts);
        Assert.Equal("{\"en\":[\"Play\",\"Shop\"],\"ru\":[\"Играть\"]}", json);
        Assert.Equal(texts, Json.Deserialize<Dictionary<string, List<string>>>(json));
        Assert.Equal([1, 2], Json.Deserialize<int[]>("[1,2]"));
    }
}
