/*
 * Binds the template names that authored content uses to the methods that build track parts and
 * decorations. Register takes a world's template library and hands it each name with its builder
 * as a method reference, so calling it builds none of these objects itself. The builders live in
 * the tunnel, blade, orbital, finish and decoration classes.
 */
using Runeway.Engine.Core;

namespace Runeway.Game.Tracks;

/// <summary>The track's own templates (parts and decorations) by the names the authored content uses.</summary>
public static class TrackTemplates
{
    /// <summary>
    /// The values are keys shared with the content, so changing one means changing the content that
    /// names it. Being const, they are also copied into other assemblies, which need a rebuild to
    /// see a new value.
    /// </summary>
    public const string OuterTunnel = "OuterTunnel";
    public const string DuoTunnel = "DuoTunnel";
    public const string TrioTunnel = "TrioTunnel";
    public const string DoubleBlade = "DoubleBlade";
    public const string OrbitalTrioRing = "OrbitalTrioRing";
    public const string FinishGate = "FinishGate";

    public const string CrystalDecoration = "CrystalDecoration";
    public const string PillarDecoration = "PillarDecoration";
    public const string RuneDecoration = "RuneDecoration";
    public const string VictoryBeacon = "VictoryBeacon";
    public const string BeaconEmber = "BeaconEmber";

    /// <summary>Registers every track template in <paramref name="world"/>'s library (once per world).</summary>
    public static void Register(World world)
    {
        var t = world.Templates;
        t.Register(OuterTunnel, TunnelTemplates.BuildOuterTunnel);
        t.Register(DuoTunnel, TunnelTemplates.BuildDuoTunnel);
        t.Register(TrioTunnel, TunnelTemplates.BuildTrioTunnel);
        t.Register(DoubleBlade, BladeTemplate.Build);
        t.Register(OrbitalTrioRing, OrbitalTemplate.Build);
        t.Register(FinishGate, FinishTemplate.Build);

        t.Register(CrystalDecoration, DecorationTemplates.BuildCrystal);
        t.Register(PillarDecoration, DecorationTemplates.BuildPillar);
        t.Register(RuneDecoration, DecorationTemplates.BuildRune);
        t.Register(VictoryBeacon, DecorationTemplates.BuildVictoryBeacon);
        t.Register(BeaconEmber, DecorationTemplates.BuildBeaconEmber);
    }
}
