using System.Numerics;
using Runeway.Engine.Animation;
using Runeway.Engine.Core;
using Runeway.Engine.Mathematics;
using Runeway.Engine.Rendering;
using Runeway.Game.Core;

namespace Runeway.Game.Obstacles;

/// <summary>
/// Onlookers: a cheering crowd for a panel and the bystanders who celebrate at the finish. Small
/// round figures in soft colours, so they never read as enemies.
/// </summary>
internal static class FigureTemplates
{
    public static readonly Color[] Cloaks =
    [
        new(0.3f, 0.75f, 0.7f),
        new(0.95f, 0.75f, 0.3f),
        new(0.6f, 0.5f, 0.95f),
        new(0.45f, 0.8f, 0.4f),
        new(0.95f, 0.55f, 0.7f),
    ];

    /// <summary>The animation triggers the finish bystanders pick from, each the name of its clip in lower case.</summary>
    public static readonly string[] VictoryKeys = ["cheer", "jump", "wave", "spin"];

    /// <summary>Four onlookers side by side on a panel; they cheer when the player reaches their part.</summary>
    public static void BuildCrowd(GameObject root)
    {
        var bodies = new List<CrowdBody>();
        for (int i = 0; i < 4; i++)
        {
            float x = -0.66f + i * 0.44f;
            var (figure, animator) = Figure(root.Transform, $"Onlooker{i}", new Vector3(x, 0f, (i % 2) * 0.3f), 0.8f + 0.08f * (i % 3), Cloaks[i]);
            animator.MapTrigger(CrowdBody.WinTrigger, FigurePose.CheerState);
            bodies.Add(figure.AddComponent<CrowdBody>(b => b._animator = animator));
        }
        root.AddComponent<Crowd>(c => c._bodies = bodies);
    }

    /// <summary>Five bystanders in an arc on the finish platform, facing the gate.</summary>
    public static void BuildVictoryBystanders(GameObject root)
    {
        var npcs = new List<NPCVictoryAnimationController>();
        for (int i = 0; i < 5; i++)
        {
            float a = (-50f + i * 25f) * Rotations.Deg2Rad;
            var at = new Vector3(MathF.Sin(a) * 2.2f, 0f, -MathF.Cos(a) * 2.2f + 2.4f);
            var (figure, animator) = Figure(root.Transform, $"Bystander{i}", at, 0.85f + 0.07f * (i % 2), Cloaks[i % Cloaks.Length]);
            animator.MapTrigger("cheer", FigurePose.CheerState);
            animator.MapTrigger("jump", FigurePose.JumpState);
            animator.MapTrigger("wave", FigurePose.WaveState);
            animator.MapTrigger("spin", FigurePose.SpinState);
            npcs.Add(figure.AddComponent<NPCVictoryAnimationController>(n =>
            {
                n._animator = animator;
                n._animKeys = [.. VictoryKeys];
            }));
        }
        root.AddComponent<NPCVictoryActivatableObject>(v => v._npcS = npcs);
    }

    /// <summary>One figure of <paramref name="height"/> standing at <paramref name="position"/>, facing -Z.</summary>
    private static (GameObject Figure, Animator Animator) Figure(Transform parent, string name, Vector3 position, float height, Color cloak)
    {
        var figure = Shapes.Node(parent, name, position);
        var body = Shapes.Node(figure, "Body", Vector3.Zero);
        body.LocalScale = new Vector3(height);
        Shapes.Solid(body, "Cloak", Mesh.Cone, new Vector3(0f, 0.4f, 0f), new Vector3(0.5f, 0.8f, 0.5f), ObstacleLook.Cloth(cloak));
        Shapes.Solid(body, "Head", Mesh.Sphere, new Vector3(0f, 0.92f, 0f), new Vector3(0.34f), ObstacleLook.Skin());
        Shapes.Solid(body, "Cap", Mesh.Sphere, new Vector3(0f, 1.0f, 0.02f), new Vector3(0.36f, 0.2f, 0.36f), ObstacleLook.Cloth(cloak));
        Shapes.Solid(body, "LeftEye", Mesh.Sphere, new Vector3(-0.06f, 0.93f, -0.15f), new Vector3(0.05f), ObstacleLook.Face()).CastsShadow = false;
        Shapes.Solid(body, "RightEye", Mesh.Sphere, new Vector3(0.06f, 0.93f, -0.15f), new Vector3(0.05f), ObstacleLook.Face()).CastsShadow = false;
        var left = Limb(body, "LeftShoulder", -1f, cloak);
        var right = Limb(body, "RightShoulder", 1f, cloak);
        var animator = figure.GameObject.AddComponent<Animator>();
        figure.GameObject.AddComponent<FigurePose>(p =>
        {
            p._animator = animator;
            p._body = body;
            p._leftArm = left;
            p._rightArm = right;
        });
        return (figure.GameObject, animator);
    }

    private static Transform Limb(Transform body, string name, float side, Color cloak)
    {
        var shoulder = Shapes.Node(body, name, new Vector3(0.17f * side, 0.66f, 0f));
        Shapes.Solid(shoulder, "Arm", Mesh.Capsule, new Vector3(0f, -0.17f, 0f), new Vector3(0.1f, 0.34f, 0.1f), ObstacleLook.Cloth(cloak));
        Shapes.Solid(shoulder, "Hand", Mesh.Sphere, new Vector3(0f, -0.35f, 0f), new Vector3(0.1f), ObstacleLook.Skin());
        return shoulder;
    }
}
