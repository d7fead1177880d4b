/*
 * Checks how a UI_MagicCircle view fills its images, icons and labels from a magic, and when it
 * hides a spell the player does not know. Make builds a canvas with named widgets and wires them
 * into the view, Magic builds a three-spell item with recognisable sprites, and LoadItemData joins
 * the two. KnowingCircle replaces the view's question about known spells with a set that the test
 * controls. Views and items are made in the World inherited from WorldTest, and assertions compare
 * sprites and materials by reference.
 */
using System.Numerics;
using Runeway.Engine.Core;
using Runeway.Engine.Mathematics;
using Runeway.Engine.Rendering;
using Runeway.Engine.UI;
using Runeway.Game.Economy;
using Runeway.Game.Screens;
using Runeway.Game.Spells;
using Runeway.Game.Tests.Input;
using Runeway.Game.Tests.Support;
using static Runeway.Game.Core.SpellType;

namespace Runeway.Game.Tests.Screens;

public sealed class MagicCircleTests : WorldTest
{
    /// <summary>
    /// An item that is not a magic, for checking that the view ignores other kinds.
    /// </summary>
    private sealed class OtherItem : ItemSO
    {
        public override string UniqIDPrefix => "cx";
    }

    /// <summary>A view whose player knows only the kinds listed.</summary>
    private sealed class KnowingCircle : UI_MagicCircle
    {
        /// <summary>
        /// Three answers are possible: a listed kind is known, an unlisted one is unknown, and a
        /// null set gives null, as when there is nobody to ask. An empty set is therefore not the
        /// same as null.
        /// </summary>
        public HashSet<Core.SpellType>? Known;
        protected override bool? _IsSpellKnown(SpellSO spell) => Known?.Contains(spell.SpellType);
    }

    /// <summary>
    /// The view's own sprites, kept in fields so that a test can tell whether loading replaced
    /// them.
    /// </summary>
    private readonly Sprite _viewRing = new("ViewRing"), _viewGlow = new("ViewGlow");

    /// <summary>
    /// Builds the widgets first, then assigns them while the component is being added. The setup
    /// action runs last, so it can override any of the default wiring.
    /// </summary>
    private T Make<T>(Action<T>? setup = null) where T : UI_MagicCircle, new()
    {
        var canvas = UiBuilder.CreateCanvas(World, "Screen");
        Image Img(string name) => UiBuilder.CreateImage(canvas, name, new Vector2(50, 50));
        Label Txt(string name) => UiBuilder.CreateLabel(canvas, name, "");
        var bg = Img("Bg");
        var glow = Img("Glow");
        glow.Sprite = _viewGlow;
        var pattern = Img("Pattern");
        pattern.Sprite = _viewRing;
        var (ai, si, ti) = (Img("AttackIcon"), Img("ShieldIcon"), Img("TransformationIcon"));
        var (an, sn, tn) = (Txt("AttackName"), Txt("ShieldName"), Txt("TransformationName"));
        var name = Txt("Name");
        return canvas.GameObject.AddComponent<T>(m =>
        {
            m._bgImage = bg;
            m._circleGlowingImage = glow;
            m._circlePatternImage = pattern;
            m._magicNameText = name;
            (m._attackSpellIcon, m._shieldSpellIcon, m._transformationSpellIcon) = (ai, si, ti);
            (m._attackSpellName, m._shieldSpellName, m._transformationSpellName) = (an, sn, tn);
            m._defaultCircleMaterial = new Material(Color.White) { Name = "default" };
            setup?.Invoke(m);
        });
    }

    /// <summary>
    /// One spell for each of the view's three slots. No circle material is set, so a test wanting
    /// one must assign it. Icons are named after the spell type, giving names such as ShieldIcon.
    /// </summary>
    private MagicSO Magic()
    {
        var magic = WheelRig.MakeMagic(World, Attack, Core.SpellType.Shield, Transformation);
        magic._GlowingCircleSprite = new Sprite("MagicGlow");
        magic._mainItemSprite = new Sprite("MagicPattern");
        magic._contrastPlexerColor = new Color(0.5f, 0.5f, 0.5f, 1f);
        foreach (var s in magic.Spells) s._spellIcon = new Sprite($"{s.SpellType}Icon");
        return magic;
    }

    [Fact]
    public void A_magic_is_shown_in_its_colour_with_the_alphas_lowered_and_the_default_material_when_it_has_none()
    {
        var view = Make<UI_MagicCircle>();
        var magic = Magic();
        view.LoadItemData(magic);

        var c = WheelRig.MagicColour;
        // The background is the magic's colour times the 0.5 contrast, channel by channel, with
        // its alpha lowered to 0.9. The glow's alpha is 0.6, while the pattern stays opaque.
        Assert.Equal(new Color(c.R * 0.5f, c.G * 0.5f, c.B * 0.5f, 0.9f), view._bgImage!.Color);
        Assert.Equal(0.6f, view._circleGlowingImage!.Color.A, 5);
        Assert.Equal(1f, view._circlePatternImage!.Color.A, 5);
        Assert.Same(view._defaultCircleMaterial, view._circlePatternImage.Material);
        Assert.Same(magic.GlowingCircleSprite, view._circleGlowingImage.Sprite);
        Assert.Same(magic.MainItemSprite, view._circlePatternImage.Sprite);
        Assert.Equal(("Test magic", c), (view._magicNameText!.Text, view._magicNameText.Color));
        Assert.Equal("Recording spell", view._shieldSpellName!.Text);
        Assert.Equal("ShieldIcon", view._shieldSpellIcon!.Sprite!.Name);
        Assert.True(view._transformationSpellIcon!.GameObject.ActiveSelf);

        // The given colour takes the place of the magic's own but passes through the same
        // contrast: red 1 times 0.5 gives 0.5, and the alpha is again 0.9.
        view.LoadItemDataAndColor(magic, Color.Red);
        Assert.Equal(new Color(0.5f, 0f, 0f, 0.9f), view._bgImage.Color);
    }

    [Fact]
    public void Another_item_or_none_leaves_the_view_as_it_was()
    {
        var view = Make<UI_MagicCircle>();
        // Taken before any load, so the comparison below covers colour, sprite and text together.
        // The red item would show up in the background if its colour were applied.
        var before = (view._bgImage!.Color, view._circlePatternImage!.Sprite, view._magicNameText!.Text);
        view.LoadItemData(new OtherItem { _itemImageColor = Color.Red });
        view.LoadItemData(null);
        view.LoadItemDataAndColor(new OtherItem(), Color.Red);

        Assert.Equal(before, (view._bgImage.Color, view._circlePatternImage.Sprite, view._magicNameText.Text));
        Assert.Null(view.ShownMagic);
    }

    [Fact]
    public void Keeping_the_views_sprites_still_applies_material_and_colours()
    {
        // With this flag set, only the sprites are left alone; the magic's own material and colour
        // must still arrive.
        var view = Make<UI_MagicCircle>(m => m._ignorSpiteLoading = true);
        var magic = Magic();
        var own = new Material(Color.White) { Name = "own" };
        magic._circleMaterials = own;
        view.LoadItemData(magic);

        Assert.Same(_viewRing, view._circlePatternImage!.Sprite);
        Assert.Same(_viewGlow, view._circleGlowingImage!.Sprite);
        Assert.Same(own, view._circleGlowingImage.Material);
        Assert.Equal(WheelRig.MagicColour, view._circlePatternImage.Color);
    }

    [Fact]
    public void Unknown_spells_show_their_marker_or_the_announcer_and_the_name_Unknown()
    {
        Support.ShippedTexts.Install(World);
        var indicators = new List<GameObject?> { World.CreateObject("u0"), World.CreateObject("u1"), World.CreateObject("u2") };
        var announcer = World.CreateObject("new1");
        // Starts inactive, so finding it active later proves that the view switched it on.
        announcer.SetActive(false);
        var view = Make<KnowingCircle>(m =>
        {
            m.Known = [Attack];
            m._unknownSpellIndicators = indicators;
            // Entries follow the order attack, shield, transformation. Attack has a null announcer
            // and transformation has no entry at all, so the view must cope with a list shorter
            // than its slots.
            m._newSpellAnnouners = [null, announcer];
        });
        view.LoadItemData(Magic());

        Assert.Equal(("Recording spell", false, true), (view._attackSpellName!.Text, indicators[0]!.ActiveSelf, view._attackSpellIcon!.GameObject.ActiveSelf));
        // Announced: the icon stays, with the announcer; no marker.
        Assert.Equal(("Unknown", false, true, true), (view._shieldSpellName!.Text, indicators[1]!.ActiveSelf, view._shieldSpellIcon!.GameObject.ActiveSelf, announcer.ActiveSelf));
        // Not announced: the marker instead of the icon.
        Assert.Equal(("Unknown", true, false), (view._transformationSpellName!.Text, indicators[2]!.ActiveSelf, view._transformationSpellIcon!.GameObject.ActiveSelf));
    }

    [Fact]
    public void With_nobody_to_ask_or_no_markers_every_spell_is_shown_as_known()
    {
        // The empty set makes every spell unknown, yet without markers to show in their place the
        // spells keep their names.
        var asked = Make<KnowingCircle>(m => m.Known = []);
        asked.LoadItemData(Magic());
        Assert.Equal("Recording spell", asked._shieldSpellName!.Text); // no markers: shown as known

        // Here a marker exists but the answer is null, which must count as known.
        var noContainer = Make<KnowingCircle>(m => { m.Known = null; m._unknownSpellIndicators = [World.CreateObject("u")]; });
        noContainer.LoadItemData(Magic());
        Assert.Equal("Recording spell", noContainer._attackSpellName!.Text);
        // The pattern fails to match both a missing object and an inactive one, so either passes.
        Assert.False(World.FindObject("u") is { ActiveSelf: true });
    }

    [Fact]
    public void A_slot_the_magic_has_no_spell_for_is_left_empty()
    {
        var view = Make<UI_MagicCircle>();
        // The magic holds only an attack spell: the shield slot must end with an empty name and a
        // hidden icon, while the attack slot is filled as usual.
        view.LoadItemData(WheelRig.MakeMagic(World, Attack));

        Assert.Equal("", view._shieldSpellName!.Text);
        Assert.False(view._shieldSpellIcon!.GameObject.ActiveSelf);
        Assert.Equal("Recording spell", view._attackSpellName!.Text);
    }
}
