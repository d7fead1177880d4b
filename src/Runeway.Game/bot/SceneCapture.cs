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
        // One walk over the scene's objects (looking each kind up on its own walks them all again).
        Track? track = null;
        WheelController? wheelController = null;
        PlayerMovementComponent? body = null;
        var walls = new List<WallObstacle>();
        var enemies = new List<EnemyControllerComponent>();
        var launchers = new List<ActivatableProjectile>();
        var fields = new List<DamageFieldObstacle>();
        var beams = new List<LaserBeamLook>();
        var shots = new List<Projectile>();
        var buttons = new List<Button>();
        var labels = new List<Label>();
        var objects = world.Objects;
        for (int o = 0; o < objects.Count; o++)
        {
            var obj = objects[o];
            if (!obj.IsAlive || !obj.ActiveInHierarchy) continue;
            var components = obj.Components;
            for (int c = 0; c < components.Count; c++)
            {
                var component = components[c];
                if (!component.IsAlive) continue;
                switch (component)
                {
                    case Track t: track ??= t; break;
                    case WheelController w: wheelController ??= w; break;
                    case PlayerMovementComponent m: body ??= m; break;
                    case WallObstacle w: walls.Add(w); break;
                    case EnemyControllerComponent e: enemies.Add(e); break;
                    case ActivatableProjectile l: launchers.Add(l); break;
                    case DamageFieldObstacle f: fields.Add(f); break;
                    case LaserBeamLook b: beams.Add(b); break;
                    case Projectile p: shots.Add(p); break;
                    case Button b: buttons.Add(b); break;
                    case Label { IsActiveAndEnabled: true } l when l.Text.Length > 0: labels.Add(l); break;
                }
            }
        }

        var parts = new List<SeenPart>();
        var partIndex = new Dictionary<TrackPart, int>();
        if (track is not null)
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

        foreach (var wall in walls) Add(wall, SeenKind.Wall);
        foreach (var enemy in enemies)
        {
            Add(enemy, SeenKind.Enemy, t => t with { Bar = BarFill(enemy.Indicator), Fallen = LiesInAshes(enemy.GameObject) });
        }
        foreach (var launcher in launchers) Add(launcher, SeenKind.Launcher, t => t with { Bar = BarFill(launcher.Indicator) });
        foreach (var field in fields) Add(field, SeenKind.DamageField);
        foreach (var look in beams)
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
        foreach (var shot in shots)
        {
            if (shot._ProjectileCollider is { Enabled: false }) continue; // bursting: only its flash is left
            string name = shot.GameObject.Name;
            var kind = name is ObstacleTemplates.EnemyBolt or ObstacleTemplates.LauncherOrb ? SeenKind.HostileShot : SeenKind.OwnShot;
            Add(shot, kind, t => t with { Position = shot.Transform.Position });
        }

        SeenViewer? viewer = body is not null
            ? new SeenViewer(body.Transform.Position, body.Transform.Rotation, body.Speed)
            : null;

        return new DrawnScene
        {
            Time = world.Time.Time,
            Controls = Controls(world, buttons, labels),
            Texts = [.. labels.Select(l => new SeenText(l.GameObject.Name, l.PlainText))],
            Wheel = wheelController is { IsShown: true } wheel
                ? new SeenWheel(wheel.WheelCentre, wheel.RuneCircle is { } ring && ring.GameObject.ActiveInHierarchy)
                : null,
            Viewer = viewer,
            Parts = parts,
            Things = things,
        };
    }

    /// <summary>
    /// The buttons a touch at their middle would reach: one hidden under another screen, or
    /// scrolled out of its list's view, is not seen. The middle is that of the part in view.
    /// </summary>
    private static List<SeenControl> Controls(World world, List<Button> buttons, List<Label> labels)
    {
        var list = new List<SeenControl>();
        bool laidOut = false;
        foreach (var button in buttons)
        {
            if (!button.IsClickable || button.GetComponent<RectTransform>() is not { } rect) continue;
            // Laid out as the next frame's touches will find the screen (a button just shown is hit-tested only after a layout).
            if (!laidOut)
            {
                world.UI.Layout();
                laidOut = true;
            }
            var centre = rect.ScreenCenter;
            if (rect.ClipRect is { } clip)
            {
                var min = Vector2.Max(rect.ScreenRect.Min, clip.Min);
                var max = Vector2.Min(rect.ScreenRect.Max, clip.Max);
                if (max.X <= min.X || max.Y <= min.Y) continue;
                centre = (min + max) * 0.5f;
            }
            if (!Reaches(world.UI.Topmost(centre), button)) continue;
            list.Add(new SeenControl(button.GameObject.Name, centre) { Text = TextOn(button, labels) });
        }
        return list;
    }

    /// <summary>A touch on <paramref name="hit"/> goes to <paramref name="button"/>: the hit is the button or lies inside it.</summary>
    private static bool Reaches(Graphic? hit, Button button)
    {
        for (var t = hit?.Transform; t is not null; t = t.Parent)
        {
            if (t == button.Transform) return true;
            if (t.GameObject.GetComponent<Button>() is { IsActiveAndEnabled: true }) return false;
        }
        return false;
    }

    /// <summary>The texts drawn on the button, in the order they were found, joined by spaces.</summary>
    private static string TextOn(Button button, List<Label> labels)
    {
        string text = "";
        foreach (var label in labels)
        {
            if (!label.Transform.IsChildOf(button.Transform)) continue;
            text = text.Length == 0 ? label.PlainText : text + " " + label.PlainText;
        }
        return text;
    }

    /// <summary>
    /// The middle of the meshes drawn of <paramref name="obj"/>; null when none is drawn. The bar
    /// over it and the see-through ward over a wall are left out: a shot is aimed at the body.
    /// </summary>
    private static Vector3? DrawnCentre(GameObject obj)
    {
        var sum = Vector3.Zero;
        int count = 0;
        Add(obj.Transform);
        return count == 0 ? null : sum / count;

        void Add(Transform node)
        {
            if (!node.GameObject.ActiveInHierarchy) return;
            var components = node.GameObject.Components;
            for (int c = 0; c < components.Count; c++)
            {
                switch (components[c])
                {
                    case UI_LineIndicator or WallWard: return;
                    case MeshRenderer { IsActiveAndEnabled: true } mesh:
                        sum += mesh.Transform.Position;
                        count++;
                        break;
                }
            }
            for (int i = 0; i < node.ChildCount; i++) Add(node.GetChild(i));
        }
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
