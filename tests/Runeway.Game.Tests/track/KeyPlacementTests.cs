/*
 * Builds one part per case with a key in a single panel, shows the key, turns the part's groups
 * and measures how far the key ends from the track's axis. Placements supplies the cases as text,
 * and the test splits that text to choose the part type and the panel that gets the key. Panels
 * that are not chosen get null, so the one KeyObject found afterwards must be the key under test.
 */
using System.Numerics;
using Runeway.Game.Economy;
using Runeway.Game.Tracks;

namespace Runeway.Game.Tests.Tracks;

/// <summary>The key hangs where the runner passes: on the track's axis, whatever panel and slot holds it and however the part is turned.</summary>
public sealed class KeyPlacementTests
{
    /// <summary>The runner's body (0.45) and the key's trigger (0.8): farther off the axis than this, the key can never be touched.</summary>
    private const float Reach = 0.45f + 0.8f;

    /// <summary>
    /// Three slots times nine panels, plus three orbital rows, make 30 cases. Each family has its
    /// own turn angle, so the distance is also checked away from the rest position, except for the
    /// outer tunnel, which stays at 0.
    /// </summary>
    public static TheoryData<string, string, float> Placements()
    {
        var data = new TheoryData<string, string, float>();
        foreach (var slot in new[] { "main", "close", "far" })
        {
            foreach (var panel in new[] { "3h", "6h", "9h" }) data.Add($"outer {panel}", slot, 0f);
            foreach (var panel in new[] { "main", "secondary" }) data.Add($"duo {panel}", slot, 37f);
            foreach (var panel in new[] { "main", "secondary", "third" }) data.Add($"trio {panel}", slot, -121f);
            data.Add("blade", slot, 75f);
        }
        // Orbital panels take a generic record that has main content only, so they are not
        // repeated per slot; the "main" here has no effect on the part built.
        foreach (var panel in new[] { "12h", "4h", "8h" }) data.Add($"orbital {panel}", "main", 200f);
        return data;
    }

    [Theory]
    [MemberData(nameof(Placements))]
    public void A_shown_key_hangs_within_the_runners_reach_of_the_axis(string where, string slot, float turn)
    {
        using var t = new TrackTestWorld();
        var key = t.T(EconomyTemplates.KeyPickup);
        // The slot name decides which argument carries the key. The last arm takes any other text
        // as "far", so a misspelt slot would silently test the far one.
        var holder = slot switch
        {
            "main" => TrackTestWorld.LongPanel(main: key, keyPriority: 1),
            "close" => TrackTestWorld.LongPanel(close: key, keyPriority: 1),
            _ => TrackTestWorld.LongPanel(far: key, keyPriority: 1),
        };
        var pad = TrackTestWorld.GenericPanel(main: key, keyPriority: 1);
        // "duo secondary" splits into the part and its panel, while "blade" has no second word and
        // leaves the panel empty. An unknown first word falls through to the orbital arm below.
        string[] words = where.Split(' ');
        string panel = words.Length > 1 ? words[1] : "";
        TrackPart part = words[0] switch
        {
            "outer" => t.Part<OuterTunelTrackPart>(TrackTemplates.OuterTunnel, new OuterTunelTrackPartData
            {
                toRotate = false,
                _panel_3hData = panel == "3h" ? holder : null,
                _panel_6hData = panel == "6h" ? holder : null,
                _panel_9hData = panel == "9h" ? holder : null,
            }),
            "duo" => t.Part<RotatingTunelDuoTrackPart>(TrackTemplates.DuoTunnel, new RotatingTunelDuoTrackPartData
            {
                toRotate = false,
                _mainPanelSettings = panel == "main" ? holder : null,
                _secondaryPanelSettings = panel == "secondary" ? holder : null,
            }),
            "trio" => t.Part<RotatingTunelTrioTrackPart>(TrackTemplates.TrioTunnel, new RotatingTunelTrioTrackPartData
            {
                toRotate = false,
                _mainPanelSettings = panel == "main" ? holder : null,
                _secondaryPanelSettings = panel == "secondary" ? holder : null,
                _thirdPanelSettings = panel == "third" ? holder : null,
            }),
            "blade" => t.Part<RotatingDoubleBladeTrackPart>(TrackTemplates.DoubleBlade, new RotatingDoubleBladeTrackPartData { _settings = holder }),
            _ => t.Part<OrbitalTrioTrackPanel>(TrackTemplates.OrbitalTrioRing, new OrbitalTrioTrackPanelData
            {
                toRotate = false,
                _panel_12hDataMain = panel == "12h" ? pad : null,
                _panel_4hDataClose = panel == "4h" ? pad : null,
                _panel_8hDataFar = panel == "8h" ? pad : null,
            }),
        };
        // A spawned key stays hidden until it is asked for, so this call has to come before the
        // key is looked up.
        part.SpawnKey();
        part._ActivatePanels();
        TrackTestWorld.TurnGroups([.. part.SelfManipulationData], turn);
        t.World.RunFrames(2);

        var shown = Assert.Single(part.GetComponentsInChildren<KeyObject>());
        // Measuring in the part's own space makes its Z the axis, so only X and Y count and the
        // place along the track is ignored.
        var local = part.Transform.InverseTransformPoint(shown.Transform.Position);
        float offAxis = new Vector2(local.X, local.Y).Length();
        // The limit is 1.25 - 0.3 = 0.95, stricter than bare contact. A key at X 0.6, Y 0.6 is
        // 0.85 off and passes; one at 0.7, 0.7 is 0.99 off and fails.
        Assert.True(offAxis < Reach - 0.3f, $"the key hangs {offAxis:0.00} off the axis (the runner reaches {Reach:0.00})");
    }
}
