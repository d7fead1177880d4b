using System.Numerics;
using Runeway.Engine.Core;
using Runeway.Engine.Rendering;
using Runeway.Engine.UI;
using Runeway.Game.GameFlow;
using Runeway.Game.Input;
using Runeway.Game.Obstacles;
using Runeway.Game.Spells;
using Runeway.Game.Tracks;

namespace Runeway.Game.Bot;

/// <summary>
/// Makes the <see cref="DrawnScene"/> of a world's frame. The obstacles' components only say where
/// to look; what goes into the scene is what the host draws of them: the meshes that are shown and
/// where, the material of a fallen body, the drawn length of a charge bar's fill, the drawn
/// thickness of a beam, the buttons that are shown.
/// </summary>
public static class SceneCapture
{
    private static readonly string AshLook = ObstacleLook.Ash().Name;

    public static DrawnScene Capture(World world)
    {
        var parts = new List<SeenPart>();
        var partIndex = new Dictionary<TrackPart, int>();
        if (world.FindFirst<Track>() is { } track)
        {
            foreach (var part in track.TrackParts.Where(p => p.IsAlive && p is not FinishTrackPart && p.PartRoot is not null).OrderBy(p => p.PartRoot!.Transform.Position.Z))
            {
                partIndex[part] = parts.Count;
                var axis = part.Transform.Position;
                parts.Add(new SeenPart(parts.Count, part.PartRoot!.Transform.Position.Z, new Vector2(axis.X, axis.Y)));
            }
        }
        int PartOf(Component c) => c.GetComponentInParent<TrackPart>() is { } p && partIndex.TryGetValue(p, out int i) ? i : -1;

        var things = new List<SeenThing>();
        void Add(Component c, SeenKind kind, Func<SeenThing, SeenThing>? more = null)
        {
            if (!c.IsAlive || !c.GameObject.ActiveInHierarchy || DrawnCentre(c.GameObject) is not Vector3 at) return;
            var thing = new SeenThing(c.GameObject.GetHashCode(), kind, c.GameObject.Name, at, PartOf(c));
            things.Add(more is null ? thing : more(thing));
        }

        foreach (var wall in world.FindAll<WallObstacle>()) Add(wall, SeenKind.Wall);
        foreach (var enemy in world.FindAll<EnemyControllerComponent>())
        {
            Add(enemy, SeenKind.Enemy, t => t with { Bar = BarFill(enemy.Indicator), Fallen = LiesInAshes(enemy.GameObject) });
        }
        foreach (var launcher in world.FindAll<ActivatableProjectile>()) Add(launcher, SeenKind.Launcher, t => t with { Bar = BarFill(launcher.Indicator) });
        foreach (var field in world.FindAll<DamageFieldObstacle>()) Add(field, SeenKind.DamageField);
        foreach (var look in world.FindAll<LaserBeamLook>())
        {
            if (look._controller is not { } laser || look._core is not { } core) continue;
            bool drawn = core.IsActiveAndEnabled;
            var beam = core.Transform;
            // The beam is a box along its forward: the drawn thickness tells hot from cool.
            float thickness = beam.LocalScale.X;
            Add(laser, SeenKind.LaserEmitter, t => t with
            {
                Position = laser.Transform.Position,
                Direction = beam.Forward,
                Length = drawn ? beam.LocalScale.Z : 0f,
                Hot = drawn && thickness >= (look._hotWidth + look._coolWidth) * 0.5f,
            });
        }
        foreach (var shot in world.FindAll<Projectile>())
        {
            if (shot._ProjectileCollider is { Enabled: false }) continue; // bursting: only its flash is left
            string name = shot.GameObject.Name;
            var kind = name is GameTemplates.EnemyBolt or GameTemplates.LauncherOrb ? SeenKind.HostileShot : SeenKind.OwnShot;
            Add(shot, kind, t => t with { Position = shot.Transform.Position });
        }

        SeenViewer? viewer = world.FindFirst<PlayerMovementComponent>() is { } body
            ? new SeenViewer(body.Transform.Position, body.Transform.Rotation, body.Speed)
            : null;

        return new DrawnScene
        {
            Time = world.Time.Time,
            Controls = Controls(world),
            Wheel = world.FindFirst<WheelController>() is { IsShown: true } wheel
                ? new SeenWheel(wheel.WheelCentre, wheel.RuneCircle is { } ring && ring.GameObject.ActiveInHierarchy)
                : null,
            Viewer = viewer,
            Parts = parts,
            Things = things,
        };
    }

    private static List<SeenControl> Controls(World world)
    {
        var list = new List<SeenControl>();
        bool laidOut = false;
        foreach (var button in world.FindAll<Button>())
        {
            if (!button.IsClickable || button.GetComponent<RectTransform>() is not { } rect) continue;
            if (!laidOut && rect.LayoutPass != world.UI.LayoutPass)
            {
                world.UI.Layout();
                laidOut = true;
            }
            list.Add(new SeenControl(button.GameObject.Name, rect.ScreenCenter));
        }
        return list;
    }

    /// <summary>
    /// The middle of the meshes drawn of <paramref name="obj"/>; null when none is drawn. The bar
    /// over it and the see-through ward over a wall are left out: a shot is aimed at the body.
    /// </summary>
    private static Vector3? DrawnCentre(GameObject obj)
    {
        var sum = Vector3.Zero;
        int count = 0;
        foreach (var mesh in obj.GetComponentsInChildren<MeshRenderer>())
        {
            if (!mesh.IsActiveAndEnabled || mesh.GetComponentInParent<UI_LineIndicator>() is not null || mesh.GetComponentInParent<WallWard>() is not null) continue;
            sum += mesh.Transform.Position;
            count++;
        }
        return count == 0 ? null : sum / count;
    }

    /// <summary>How far the bar's fill is drawn, 0 to 1; null while the bar is not shown.</summary>
    private static float? BarFill(UI_LineIndicator? bar)
    {
        if (bar is null || !bar.GameObject.ActiveInHierarchy || bar._fillIndicator is not { } fill || bar._width <= 0f) return null;
        return Math.Clamp(fill.LocalScale.X / bar._width, 0f, 1f);
    }

    private static bool LiesInAshes(GameObject body)
    {
        foreach (var mesh in body.GetComponentsInChildren<MeshRenderer>())
        {
            if (mesh.IsActiveAndEnabled && mesh.Material?.Name == AshLook) return true;
        }
        return false;
    }
}
