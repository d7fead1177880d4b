using System.Collections;
using System.Numerics;
using Runeway.Engine.Core;
using Runeway.Engine.UI;

namespace Runeway.Engine.Tests.Core;

/// <summary>
/// The order of the phases of <see cref="World.Step"/>, held in one frame in which every phase has
/// work: swapping any two neighbouring phases changes the log.
/// </summary>
public sealed class FrameOrderTests : WorldTest
{
    private static readonly Vector2 ButtonCentre = new(360, 640);

    /// <summary>Writes "what@N" with N the frames of time that have passed: a phase before the time phase would write the previous frame.</summary>
    private void Note(string what) => Calls.Add($"{what}@{World.Time.Time * 60:0}");

    private Probe Quiet(string name, Action<Probe> setup) =>
        World.CreateObject(name).AddComponent<Probe>(p => { p.Log = new CallLog(); setup(p); });

    [Fact]
    public void Every_phase_of_a_frame_runs_in_the_order_written_on_Step_and_a_destroyed_component_gets_no_call_after_it()
    {
        bool destroyVictim = false;
        Task? lateDelay = null;
        var victim = Quiet("victim", p =>
        {
            p.OnUpdate = _ => Note("victim update");
            p.OnLateUpdate = _ => Note("victim late");
            p.OnDisabled = _ => Note("victim disable");
            p.OnDestroyed = _ => Note("victim destroy");
        });
        var host = Quiet("host", p =>
        {
            p.OnUpdate = _ =>
            {
                Note("update");
                if (destroyVictim) World.Destroy(victim);
            };
            p.OnLateUpdate = _ =>
            {
                Note("late");
                // A delay with no time left, started here, is due when the frame's delays complete.
                if (destroyVictim) lateDelay = AfterDelay("late's delay", 0);
            };
        });
        victim.StartCoroutine(Forever(() => Note("victim sequence")));
        victim.InvokeRepeating(() => Note("victim invocation"), 1f / 60f, 1f / 60f);
        var gate = World.Box("gate", Vector3.Zero, new Vector3(1, 2, 1), trigger: true);
        gate.GetComponent<ContactLog>()!.OnEnter = _ => Note("physics");
        var runner = World.Ball("runner", new Vector3(-5, 0, 0), 0.25f);
        runner.Body(kinematic: true);
        var canvas = UiBuilder.CreateCanvas(World, "Screen");
        UiBuilder.CreateButton(canvas, "Go", new Vector2(200, 200), onClick: () => Note("ui input"));
        World.Step(1f / 60f);
        Calls.Clear();

        // Work for every phase of the next frame.
        Quiet("starter", p => p.OnStart = _ => Note("start"));
        runner.Transform.Position = Vector3.Zero;
        World.Input.Press(0, ButtonCentre);
        World.Input.Release(0);
        host.StartCoroutine(AfterOneFrame(() => Note("sequence")));
        host.Invoke(() => Note("invocation"), 0f);
        _ = AfterDelay();
        World.MainThread.Post(_ => Note("async posted"), null);
        destroyVictim = true;
        World.Step(1f / 60f);

        Assert.True(lateDelay!.IsCompleted);
        Assert.Equal(
        [
            "start@2", "physics@2", "ui input@2",
            "victim update@2", "update@2",
            "victim sequence@2", "sequence@2",
            "victim invocation@2", "invocation@2",
            "victim late@2", "late@2",
            "async posted@2", "late's delay@2", "async delay@2",
            "victim disable@2", "victim destroy@2",
        ], Calls.Lines);

        // Destroyed at the commit of that frame: no update, late update, sequence or invocation after it.
        Calls.Clear();
        destroyVictim = false;
        World.RunFrames(3);
        Assert.Equal(["update@3", "late@3", "update@4", "late@4", "update@5", "late@5"], Calls.Lines);
        Assert.False(victim.IsAlive);
        Assert.True(victim.GameObject.IsAlive);
    }

    private static IEnumerator Forever(Action each)
    {
        while (true)
        {
            yield return null;
            each();
        }
    }

    private static IEnumerator AfterOneFrame(Action then)
    {
        yield return null;
        then();
    }

    private async Task AfterDelay(string what = "async delay", int milliseconds = 1)
    {
        await World.Async.Delay(milliseconds);
        Note(what);
    }
}
