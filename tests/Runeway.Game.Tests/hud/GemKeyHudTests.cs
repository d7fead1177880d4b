/*
 * Exercises the gem counter, key slots and floating pop-ups on a HUD built without a level.
 * MakeHud sets the screen size, adds a camera, creates the HUD and steps one frame; tests that
 * need a manager's balance or keys create that manager first. UpdateCurency and CollectKey then
 * produce pop-ups, which Popups() finds in the world so that their text, position and lifetime can
 * be checked. Positions are compared in screen pixels, so World.UI.Layout() has to run before they
 * are read.
 */
using System.Numerics;
using Runeway.Engine.Core;
using Runeway.Engine.Mathematics;
using Runeway.Engine.Rendering;
using Runeway.Engine.UI;
using Runeway.Game.Core;
using Runeway.Game.Economy;
using Runeway.Game.Hud;
using Runeway.Game.Tests.Support;

namespace Runeway.Game.Tests.Hud;

/// <summary>The gem counter, the key slots and the pop-ups of what was taken, on a HUD of their own.</summary>
public sealed class GemKeyHudTests : WorldTest
{
    private (UI_GeneralCanvasController Gems, UI_KeyController Keys) MakeHud(int width = 720, int height = 1280)
    {
        // The size is set before the HUD exists, so the canvas is built and first stepped at the
        // resolution under test.
        World.Screen.Resize(width, height);
        var eyes = World.CreateObject("Eyes");
        eyes.AddComponent<Camera>(c => c.Depth = 1f);
        var hud = GemKeyHud.Create(World);
        World.Step(1f / 60f);
        return hud;
    }

    /// <summary>
    /// Returns a snapshot of the pop-ups in play at the time of the call. A test that must see them
    /// disappear has to keep the list, since a later call would leave them out.
    /// </summary>
    private List<UI_TakenCurency> Popups() => [.. World.FindAll<UI_TakenCurency>().Where(p => p.GameObject.InPlay())];

    /// <summary>
    /// Zero is the edge case: it is no gain, so it gets no sign, and negative amounts bring their
    /// own minus.
    /// </summary>
    [Theory]
    [InlineData(5, "+5")]
    [InlineData(1, "+1")]
    [InlineData(0, "0")]
    [InlineData(-3, "-3")]
    [InlineData(-1500, "-1500")]
    [InlineData(123456, "+123456")]
    public void A_gem_pop_up_shows_a_plus_sign_only_for_a_gain(int amount, string shown)
    {
        var (gems, _) = MakeHud();
        var button = UiBuilder.CreateCanvas(World, "Shop").GameObject;
        gems.UpdateCurency(amount, button);
        Assert.Equal(shown, Assert.Single(Popups()).ShownText);
    }

    [Fact]
    public void A_key_pop_up_keeps_its_own_text()
    {
        var (_, keys) = MakeHud();
        keys.CollectKey(new Vector3(0f, 0f, 5f));
        Assert.Equal("+1", Assert.Single(Popups()).ShownText);
    }

    /// <summary>
    /// Holding 5 keys with three slots fills all three and the surplus is not shown; with 2 held,
    /// slots 0 and 1 are white and slot 2 has the empty tint.
    /// </summary>
    [Theory]
    [InlineData(0, new[] { false, false, false })]
    [InlineData(2, new[] { true, true, false })]
    [InlineData(3, new[] { true, true, true })]
    [InlineData(5, new[] { true, true, true })]
    public void Key_slots_are_white_for_the_keys_held_and_tinted_empty_after(int held, bool[] white)
    {
        // The stored count comes first, then the manager, then the HUD, so each finds its source
        // in place when it is created.
        World.Prefs.SetInt(KeyManager.KeysKey, held);
        World.CreateObject(nameof(KeyManager)).AddComponent<KeyManager>();
        var (_, keys) = MakeHud();
        var slots = keys._keysStorage!.Slots;
        // Also guards the loop below, which would go past the end of the expected values if there
        // were more slots.
        Assert.Equal(white.Length, slots.Count);
        for (int i = 0; i < slots.Count; i++)
        {
            Assert.Equal(white[i] ? Color.White : keys._keysStorage._slotEmptyColor, slots[i].Color);
        }
    }

    [Theory]
    [InlineData(720, 1280)]
    [InlineData(360, 640)]
    [InlineData(1080, 2400)]
    public void A_pop_up_for_a_button_stands_20_canvas_units_above_the_button(int width, int height)
    {
        var (gems, _) = MakeHud(width, height);
        var screen = UiBuilder.CreateCanvas(World, "Prize", 20);
        var claim = UiBuilder.CreateButton(screen, "ClaimButton", new Vector2(200f, 80f), "Claim", new Vector2(-150f, -300f));
        // The button needs a layout pass before its screen centre is used, and the new pop-up
        // needs another one after it is placed.
        World.UI.Layout();

        gems.UpdateCurency(25, claim.GameObject);
        World.UI.Layout();

        var popup = Assert.Single(Popups()).GetComponent<RectTransform>()!;
        // The gap is fixed in canvas units, so it is scaled into pixels: at a scale factor of 0.5,
        // the 20 units become 10 pixels.
        float scale = gems._connectedCanvas!.ScaleFactor;
        var expected = claim.GetComponent<RectTransform>()!.ScreenCenter + new Vector2(0f, 20f * scale);
        Assert.Equal(expected.X, popup.ScreenCenter.X, 0.5f);
        Assert.Equal(expected.Y, popup.ScreenCenter.Y, 0.5f);
    }

    [Fact]
    public void World_positions_are_seen_through_the_deepest_active_camera()
    {
        // Builds a camera that can be ruled out in two ways, by disabling the component or by
        // deactivating its object.
        Camera Cam(string name, float depth, bool active = true, bool enabled = true)
        {
            var obj = World.CreateObject(name);
            var cam = obj.AddComponent<Camera>(c => c.Depth = depth);
            cam.Enabled = enabled;
            obj.SetActive(active);
            return cam;
        }
        Cam("Back", 0f);
        // Deepest means the largest Depth among the usable cameras. The ones at 9 and 8 would beat
        // this 2, but one is inactive and the other disabled.
        var deepest = Cam("Front", 2f);
        Cam("Switched off", 9f, active: false);
        Cam("Disabled", 8f, enabled: false);
        Cam("Between", 1f);
        var (_, _) = (GemKeyHud.Create(World), 0);
        World.Step(1f / 60f);
        Assert.Same(deepest, UI_GeneralCanvasController.ActiveCamera);
    }

    [Fact]
    public void A_gem_pop_up_appears_where_the_gem_is_seen_and_stays_on_the_screen()
    {
        var (gems, _) = MakeHud();
        var camera = UI_GeneralCanvasController.ActiveCamera!;
        var seen = World.CreateObject("Gem");
        seen.Transform.Position = new Vector3(1.5f, 0.8f, 10f);
        var behind = World.CreateObject("Behind");
        behind.Transform.Position = new Vector3(0f, 0f, -3f);

        gems.UpdateCurency(1, seen);
        gems.UpdateCurency(1, behind);
        World.UI.Layout();

        var shown = Popups().Select(p => p.GetComponent<RectTransform>()!.ScreenCenter).ToList();
        var projected = camera.WorldToScreenPoint(seen.Transform.Position);
        // The index relies on Popups() returning the pop-ups in the order they were made: the
        // visible gem first, then the one behind.
        Assert.Equal(projected.X, shown[0].X, 0.5f);
        // Adds 20 pixels without scaling, which matches 20 canvas units at a scale factor of 1,
        // here on the default 720 by 1280 screen.
        Assert.Equal(projected.Y + 20f, shown[0].Y, 0.5f);
        // Behind the eyes there is no place to see it: it still shows, inside the screen.
        Assert.InRange(shown[1].X, 0f, 720f);
        Assert.InRange(shown[1].Y, 0f, 1280f);
    }

    [Theory]
    [MemberData(nameof(FrameRates.All), MemberType = typeof(FrameRates))]
    public void A_pop_up_drifts_up_fades_and_is_gone_after_one_second(string rate)
    {
        var (gems, keys) = MakeHud();
        var rates = new FrameRates(rate);
        gems.UpdateCurency(3, UiBuilder.CreateCanvas(World, "Shop").GameObject);
        keys.CollectKey(new Vector3(0f, 0f, 6f));
        // Kept for the whole test, so that the last check can ask these same objects whether they
        // have left play.
        var popups = Popups();
        Assert.Equal(2, popups.Count);
        var rects = popups.Select(p => p.GetComponent<RectTransform>()!).ToList();
        // ToList copies the positions now; a lazy query would read them after the drift and
        // compare each pop-up with itself.
        var starts = rects.Select(r => r.AnchoredPosition).ToList();

        // Stops shortly before the full second, when the pop-ups must still be in play but have
        // covered over half of Drift and lost over half of their opacity.
        rates.Run(World, 0.9);
        for (int i = 0; i < popups.Count; i++)
        {
            Assert.True(popups[i].GameObject.InPlay(), $"{rate}: a pop-up went before its second was up");
            Assert.True(rects[i].AnchoredPosition.Y > starts[i].Y + 0.5f * UI_TakenCurency.Drift, $"{rate}: it did not drift up");
            // Looks at the child graphics as well, so an icon or label that stays opaque fails the
            // check.
            Assert.True(popups[i].GetComponentsInChildren<Graphic>().All(g => g.Color.A < 0.5f), $"{rate}: it did not fade");
        }
        // The second is up by the end of the frame that passes it.
        rates.Run(World, 0.1 + FrameRates.LongestFrame);
        Assert.All(popups, p => Assert.False(p.GameObject.InPlay(), $"{rate}: a pop-up outlived its second"));
    }

    [Fact]
    public void The_counter_shows_the_balance_and_follows_it()
    {
        // The manager is created before the HUD so that the counter has a balance to show from its
        // first frame.
        World.CreateObject(nameof(CurencyManager)).AddComponent<CurencyManager>();
        var (gems, _) = MakeHud();
        var count = gems._curencyCounter!;
        Assert.Equal(CurencyManager.PotencialCurency.ToString(), count.Text);
        // The text is compared with the manager's current balance instead of a fixed number, and a
        // frame is stepped first so that the counter can catch up with the change.
        CurencyManager.CollectPrizeCurency(true, 7);
        World.Step(1f / 60f);
        Assert.Equal(CurencyManager.PotencialCurency.ToString(), count.Text);
    }
}
