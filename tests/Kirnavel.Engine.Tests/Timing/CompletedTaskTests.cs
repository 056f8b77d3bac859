/*
 * Checks that CompletedTask.ResultOf throws on an unfinished task instead of blocking, and returns
 * the result once there is one.
 */
using Kirnavel.Engine.Timing;

namespace Kirnavel.Engine.Tests.Timing;

public class CompletedTaskTests
{
    [Fact]
    public void A_running_task_is_refused_rather_than_waited_for_and_a_completed_one_gives_its_result()
    {
        var gate = new TaskCompletionSource<int>();

        Assert.Throws<InvalidOperationException>(() => CompletedTask.ResultOf(gate.Task));
        // Wraps the same pending task, so the ValueTask form has to refuse it too.
        Assert.Throws<InvalidOperationException>(() => CompletedTask.ResultOf(new ValueTask<int>(gate.Task)));

        gate.SetResult(7);
        Assert.Equal(7, CompletedTask.ResultOf(gate.Task));
        Assert.Equal(7, CompletedTask.ResultOf(new ValueTask<int>(gate.Task)));
    }
}
