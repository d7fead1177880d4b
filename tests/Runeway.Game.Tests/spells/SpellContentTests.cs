/*
 * Loads spells and magics through GameAssets.Load, first from the shipped content and then from
 * small JSON files written to a temporary folder, and checks the resulting MagicSO or the error.
 * Template names in the files are looked up in the rig's World.Templates, so loading tests need a
 * SpellRig even though nothing is cast. The refusal cases start from the valid Bolt and Guard
 * texts and spoil one thing each. CopyShippedLevels supplies the level, part and panel files that
 * go with them.
 */
using Runeway.Engine.Mathematics;
using Runeway.Game.Assets;
using Runeway.Game.Core;
using Runeway.Game.Spells;
using Runeway.Game.Tests.Support;

namespace Runeway.Game.Tests.Spells;

/// <summary>Spells and magics as authored content: the shipped set, the item identifier, colours, and refused files.</summary>
public sealed class SpellContentTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test, so no test sees files written by
    /// another, and Dispose removes the folder afterwards.
    /// </summary>
    private readonly TempFolder _temp = new();

    private string ContentFolder => _temp.File("content");

    public void Dispose() => _temp.Dispose();

    [Fact]
    public void The_shipped_magics_load_and_together_cast_every_spell_behaviour()
    {
        using var rig = new SpellRig();
        var content = GameAssets.Load(InstalledGame.ShippedContent, rig.World.Templates);
        var magics = content.All<MagicSO>().ToList();
        Assert.True(magics.Count >= 7);
        Assert.All(magics, m => Assert.Equal(3, m.Spells.Count));
        Assert.Equal(magics.Count, magics.Select(m => m.ItemID).Distinct().Count());
        Assert.Equal(magics.Count, magics.Select(m => m.MagicColor).Distinct().Count());
        // The behaviour type is read from the root of each spell's template, without casting it.
        // The comparison below is between sets, so order and repeats don't matter, but a behaviour
        // missing from the magics or absent from this list fails the test.
        var behaviours = magics.SelectMany(m => m.Spells).Select(s => s.SpellComponent!.RootComponent<SpellComponent>()!.GetType()).ToHashSet();
        Assert.Equal(
            new HashSet<Type> { typeof(AttackSpellComponent), typeof(FireSpellComponent), typeof(LaserSpellComponent), typeof(ShieldSpellComponent),
                typeof(ReflectionShieldSpellComponent), typeof(TransformationSpellComponent), typeof(RotateAndSwapSpellComponent) },
            behaviours);
        var standard = content.Find<MagicSO>(Game.GameFlow.LevelSceneContent.DefaultMagicName)!;
        Assert.Equal(["Prime projectile", "Shield", "Rotation"], standard.Spells.Select(s => s.SpellName));
        Assert.All(magics.SelectMany(m => m.Spells), s => Assert.NotNull(s.SpellIcon));
    }

    /// <summary>
    /// SpellType.None stands for the magic itself and gives the item's image colour; the other
    /// kinds read their own circle colour. Colours work without spells, as the empty Spells list
    /// shows.
    /// </summary>
    [Fact]
    public void A_magic_is_known_by_mx_and_its_number_and_gives_its_colours_by_spell_kind()
    {
        var magic = new MagicSO
        {
            _itemID = 7,
            _itemImageColor = Color.Red,
            _spellData = new MagicSpellData { _attackCircleColor = Color.Green, _shieldCircleColor = Color.Blue, _transformationCircleColor = Color.Yellow },
        };
        Assert.Equal("mx_7", magic.ItemID);
        Assert.Equal(Color.Red, magic.GetSpellColor(SpellType.None));
        Assert.Equal(Color.Green, magic.GetSpellColor(SpellType.Attack));
        Assert.Equal(Color.Blue, magic.GetSpellColor(SpellType.Shield));
        Assert.Equal(Color.Yellow, magic.GetSpellColor(SpellType.Transformation));
        Assert.Empty(magic.Spells);
    }

    /// <summary>
    /// A valid attack spell. The cases in Broken replace one value in this text, so each value they
    /// search for must occur in it exactly once, or a case would break more than it means to.
    /// </summary>
    private const string Bolt = """{ "_spellType": "Attack", "_spellIcon": "IconProjectile", "_mainConnectedTemplateObject": "ArcaneProjectile", "_component": "PrimeProjectileSpell" }""";
    /// <summary>
    /// A valid shield spell without an icon, which loading accepts. It also serves as the wrong
    /// kind of spell for an attack slot.
    /// </summary>
    private const string Guard = """{ "_spellType": "Shield", "_component": "ShieldSpell", "_mainConnectedTemplateObject": "ArcaneShield" }""";

    /// <summary>
    /// Each row gives the file to overwrite, its new text, the file and field the error must name,
    /// and part of the problem it must state. Wrong references mostly point at something that does
    /// exist, such as ArcaneShield for an attack, so that the check of its kind fails and not the
    /// lookup of its name. For lists the field carries the index: in [1, 2, 0] the 2 is reported as
    /// _itemImageColor[1].
    /// </summary>
    public static TheoryData<string, string, string, string> Broken => new()
    {
        { "spells/bolt.json", Bolt.Replace("\"Attack\"", "\"Shield\""), "spells/bolt.json, field \"_component\"", "casts Attack spells" },
        { "spells/bolt.json", Bolt.Replace("ArcaneProjectile", "ArcaneShield"), "spells/bolt.json, field \"_mainConnectedTemplateObject\"", "is not an attack object" },
        { "spells/bolt.json", Bolt.Replace("PrimeProjectileSpell", "ArcaneProjectile"), "spells/bolt.json, field \"_component\"", "is not a SpellComponent" },
        { "spells/bolt.json", Bolt.Replace("IconProjectile", "IconNope"), "spells/bolt.json, field \"_spellIcon\"", "no sprite named \"IconNope\"" },
        { "spells/bolt.json", Bolt.Replace("\"Attack\"", "\"None\""), "spells/bolt.json, field \"_spellType\"", "needs its kind" },
        { "magics/one.json", """{ "_spellData": { "_attackSpell": "guard" } }""", "magics/one.json, field \"_spellData._attackSpell\"", "this slot takes Attack spells" },
        { "magics/one.json", """{ "_spellData": { } }""", "magics/one.json, field \"_spellData\"", "at least one spell" },
        { "magics/one.json", """{ "_itemImageColor": [1, 0.5], "_spellData": { "_attackSpell": "bolt" } }""", "magics/one.json, field \"_itemImageColor\"", "expected a colour" },
        { "magics/one.json", """{ "_itemImageColor": [1, 2, 0], "_spellData": { "_attackSpell": "bolt" } }""", "magics/one.json, field \"_itemImageColor[1]\"", "runs from 0 to 1" },
        { "magics/one.json", """{ "_itemImageColor": "#12345", "_spellData": { "_attackSpell": "bolt" } }""", "magics/one.json, field \"_itemImageColor\"", "expected a colour" },
        { "magics/one.json", """{ "_spellData": { "_attackSpell": "bolts" } }""", "magics/one.json, field \"_spellData._attackSpell\"", "no spell named \"bolts\"" },
    };

    [Theory]
    [MemberData(nameof(Broken))]
    public void Broken_spell_and_magic_files_are_refused_naming_the_file_and_field(string file, string text, string where, string problem)
    {
        using var rig = new SpellRig();
        CopyShippedLevels();
        Write("spells/bolt.json", Bolt);
        Write("spells/guard.json", Guard);
        Write("magics/one.json", """{ "_itemID": 1, "_itemImageColor": "#FF8800", "_spellData": { "_attackSpell": "bolt", "_shieldSpell": "guard" } }""");
        // Written last, over one of the three valid files, so the row's text is the only thing
        // wrong. Turning bolt into a Shield spell also makes it unfit for the magic's attack slot,
        // yet the error has to name bolt.json, where the mistake is.
        Write(file, text);
        var e = Assert.Throws<ContentException>(() => GameAssets.Load(ContentFolder, rig.World.Templates));
        Assert.Contains(where, e.Message);
        Assert.Contains(problem, e.Message);
    }

    [Fact]
    public void A_valid_magic_file_loads_with_its_spells_colours_and_sprites()
    {
        using var rig = new SpellRig();
        CopyShippedLevels();
        Write("spells/bolt.json", Bolt);
        Write("spells/guard.json", Guard);
        Write("magics/one.json", """{ "_itemID": 1, "_itemImageColor": "#FF8800", "_mainItemSprite": "Pattern5", "_spellData": { "_attackSpell": "bolt", "_shieldSpell": "guard", "_shieldCircleColor": [0, 0.5, 1, 0.5] } }""");
        // Assets are found by file name without folder or extension: magics/one.json is "one".
        var magic = GameAssets.Load(ContentFolder, rig.World.Templates).Find<MagicSO>("one")!;
        Assert.Equal("mx_1", magic.ItemID);
        Assert.Equal(Color.FromBytes(0xFF, 0x88, 0x00), magic.MagicColor);
        // A fourth number in a colour list is the alpha.
        Assert.Equal(new Color(0f, 0.5f, 1f, 0.5f), magic.GetSpellColor(SpellType.Shield));
        // The same sprite instance is expected, not just an equal one, so the name "Pattern5" has
        // to resolve through the store that SpellSprites.Get uses.
        Assert.Same(SpellSprites.Get(SpellSprites.Pattern(5)), magic.MainItemSprite);
        Assert.Equal(["bolt", "guard"], magic.Spells.Select(s => s.AssetName));
    }

    /// <summary>
    /// Copies only these three folders, leaving out the shipped spells and magics, so the spell and
    /// magic files in the temporary content are just those the test writes. Subfolders are not
    /// followed.
    /// </summary>
    private void CopyShippedLevels()
    {
        foreach (var folder in new[] { "levels", "parts", "panels" })
        {
            foreach (var path in Directory.GetFiles(Path.Combine(InstalledGame.ShippedContent, folder)))
            {
                Write($"{folder}/{Path.GetFileName(path)}", File.ReadAllText(path));
            }
        }
    }

    /// <summary>
    /// Creates missing folders and replaces an existing file; the refusal test relies on the
    /// replacing to spoil a valid file.
    /// </summary>
    private void Write(string file, string text)
    {
        string path = Path.Combine(ContentFolder, file);
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllText(path, text);
    }
}
