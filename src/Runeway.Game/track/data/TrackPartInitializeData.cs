using System.Numerics;
using Runeway.Engine.Core;
using Runeway.Game.Core;
using Runeway.Game.Assets;

namespace Runeway.Game.Tracks;

/// <summary>One part entry of a level: which part, how long, with which settings and super obstacle.</summary>
public class TrackPartInitializeData
{
    [TemplateKind(typeof(TrackPart))] public Template? partTemplate;
    [ContentRange(MinPartLength, MaxPartLength)] public float partLength = 13f;
    public PartSettingsSO? partSettingsSO;
    public SuperObstacle superObstacle = SuperObstacle.None;
    public bool defaultPosition = true;
    public Vector3 superObstaclePosition = new(10000000f, 10000000f, 10000000f);
    /// <summary>The spell kind a tutorial place at the part's entry teaches; <see cref="SpellType.None"/> for none.</summary>
    public SpellType tutorialSpell = SpellType.None;

    public const float MinPartLength = 1f;
    public const float MaxPartLength = 200f;

    public TrackPartInitializeData() { }

    public TrackPartInitializeData(Template template, PartSettingsSO settings, float length = 13f)
    {
        partTemplate = template;
        partSettingsSO = settings;
        partLength = length;
    }
}
