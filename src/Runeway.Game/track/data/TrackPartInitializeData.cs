using System.Numerics;
using Runeway.Engine.Core;
using Runeway.Game.Core;

namespace Runeway.Game.Tracks;

/// <summary>One part entry of a level: which part, how long, with which settings and super obstacle.</summary>
public class TrackPartInitializeData
{
    public Template? partTemplate;
    public float partLength = 13f;
    public PartSettingsSO? partSettingsSO;
    public SuperObstacle superObstacle = SuperObstacle.None;
    public bool defaultPosition = true;
    public Vector3 superObstaclePosition = new(10000000f, 10000000f, 10000000f);

    public TrackPartInitializeData() { }

    public TrackPartInitializeData(Template template, PartSettingsSO settings, float length = 13f)
    {
        partTemplate = template;
        partSettingsSO = settings;
        partLength = length;
    }
}
