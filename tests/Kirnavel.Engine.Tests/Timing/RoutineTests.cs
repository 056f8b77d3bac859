/*
 * Checks when routines start, resume and end, and how many fixed steps the clock yields. Setup
 * gives a world, a host component to start routines on and a log. The routines write entries with
 * the frame count or time, the test steps the world by fixed amounts, and the log then shows the
 * moment of each resume.
 */
using System.Collections;
using Kirnavel.Engine.Scene;
using Kirnavel.Engine.Timing;

namespace Kirnavel.Engine.Tests.Timing;

public class RoutineTests
{
    /// <summary>
    /// Has no behaviour of its own; it only gives routines a component to belong to.
    /// </summary>
    private sealed class Host : Component
    {
    }

    private sealed class ManualOperation : IAsyncOperation
    {
        public bool IsDone { get; set; }
        public float Progress => IsDone ? 1 : 0;
    }

    private static (World World, Host Host, List<string> Log) Setup()
    {
        var world = new World();
        var host = world.CreateObject("Host").AddComponent<Host>();
        return (world, host, new List<string>());
    }

    [Fact]
    public void Each_kind_of_wait_resumes_at_its_own_moment()
    {
        var (world, host, log) = Setup();
        var op = new ManualOperation();

        IEnumerator Nested()
        {
            log.Add($"nested {world.Clock.FrameCount}");
            yield return null;
            log.Add($"nested done {world.Clock.FrameCount}");
        }

        IEnumerator Body()
        {
            log.Add($"begin {world.Clock.FrameCount}");
            yield return null;
            log.Add($"next frame {world.Clock.FrameCount}");
            // Begins in frame 1 at time 0.20 and ends at 0.70, in frame 6. The nested routine
            // starts within that same frame.
            yield return new WaitForSeconds(0.5f);
            log.Add($"after wait {world.Clock.Time:0.00}");
            yield return Nested();
            // The outer routine goes on in the frame where the nested one finishes, so both log 7.
            log.Add($"after nested {world.Clock.FrameCount}");
            yield return op;
            log.Add("op done");
            yield return WaitForEndOfFrame.Instance;
            log.Add("end of frame");
            yield return WaitForFixedStep.Instance;
            log.Add($"fixed {world.Clock.InFixedStep}");
        }

        host.StartRoutine(Body());
        for (int i = 0; i < 60; i++)
        {
            world.Step(0.1f);
            if (i == 10)
            {
                // Set after frame 10 has ended, while the routine has been waiting since frame 7,
                // so it resumes in frame 11.
                op.IsDone = true;
            }
        }

        Assert.Equal(new[]
        {
            "begin 0", "next frame 1", "after wait 0.70", "nested 6", "nested done 7", "after nested 7",
            "op done", "end of frame", "fixed True",
        }, log);
    }

    [Fact]
    public void A_routine_started_by_a_routine_runs_from_the_next_frame()
    {
        var (world, host, log) = Setup();

        IEnumerator Inner()
        {
            log.Add($"inner {world.Clock.FrameCount}");
            yield break;
        }

        IEnumerator Outer()
        {
            // Only queues the routine. If it ran at once, "inner 0" would come before "outer 0".
            host.StartRoutine(Inner());
            log.Add($"outer {world.Clock.FrameCount}");
            yield break;
        }

        host.StartRoutine(Outer());
        world.Step(0.016f);
        world.Step(0.016f);
        Assert.Equal(new[] { "outer 0", "inner 1" }, log);
    }

    [Theory]
    [InlineData("deactivate")]
    [InlineData("destroy")]
    [InlineData("stop")]
    public void Routines_end_when_the_host_object_goes_away_or_the_handle_is_stopped(string how)
    {
        var (world, host, log) = Setup();

        IEnumerator Ticker()
        {
            while (true)
            {
                log.Add("tick");
                yield return null;
            }
        }

        var handle = host.StartRoutine(Ticker());
        world.Step(0.016f);
        switch (how)
        {
            case "deactivate": host.SceneObject.SetActive(false); break;
            case "destroy": host.SceneObject.Destroy(); break;
            default: handle.Stop(); break;
        }

        world.Step(0.016f);
        world.Step(0.016f);
        // Switching the object on again must not revive the routine, or this extra step would add
        // a second tick.
        if (how == "deactivate")
        {
            host.SceneObject.SetActive(true);
            world.Step(0.016f);
        }

        // Stopping and deactivating act between frames, leaving the one tick from the first step.
        // Destroying lets the next frame run, which adds another.
        Assert.Equal(how == "destroy" ? 2 : 1, log.Count); // destroy is deferred to the end of its frame
        Assert.False(handle.IsRunning);
    }

    [Fact]
    public void Fixed_steps_follow_the_clock_at_fifty_per_second()
    {
        var world = new World();
        int steps = 0;
        world.AddSystem(FramePhase.FixedSteps, "counter", () => steps++);
        for (int i = 0; i < 60; i++)
        {
            // Sixty such frames make one second, so some frames run no fixed step, and rounding in
            // the sum must not lose or add one.
            world.Step(1f / 60f);
        }

        Assert.Equal(50, steps);
    }
}
