using System.Numerics;
using Runeway.Engine.Core;
using Runeway.Engine.Rendering;
using Runeway.Game.Core;
using Runeway.Game.GameFlow;
using Runeway.Game.Obstacles;

namespace Runeway.Game.Tracks;

/// <summary>
/// The scene's track: the <see cref="Track"/> that keeps the built parts and the builder
/// that lays the current level from the origin along +Z (it builds as it wakes), plus the stretch
/// of road the player starts on.
/// </summary>
internal static class TrackObjects
{
    /// <summary>How far before the first part the player starts: a short run before the first stop.</summary>
    public const float LeadIn = 6f;

    public static void Create(World world)
    {
        var track = world.CreateObject("Track").AddComponent<Track>();
        world.CreateObject(nameof(TrackBuilder)).AddComponent<TrackBuilder>(b =>
        {
            b._track = track;
            b._laserTemplate = world.Templates.Get(ObstacleTemplates.LaserSuperObstacle);
            b._damageFieldTemplate = world.Templates.Get(ObstacleTemplates.DamageFieldSuperObstacle);
            b._tutorialPlaceTemplate = world.Templates.Get(GameFlowTemplates.TutorialPlace);
        });
        var road = world.CreateObject("StartRoad");
        road.Transform.LocalPosition = new Vector3(0f, -0.78f, -LeadIn * 0.5f - 0.75f);
        road.Transform.LocalScale = new Vector3(1.1f, 0.04f, LeadIn + 0.5f);
        road.AddComponent<MeshRenderer>(r =>
        {
            r.Mesh = Mesh.Box;
            r.Material = GamePalette.Path();
        });
    }
}
