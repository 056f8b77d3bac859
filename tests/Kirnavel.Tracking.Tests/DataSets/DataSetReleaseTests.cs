/*
 * Checks that targets free their images through explicit calls, once over many load, track and
 * destroy rounds and once on a single target. A target counts its users: TryUse and EndUse bracket
 * a use, and Retire frees it only when no use is left. The long test looks at the targets' own
 * flags and also at the resident memory of the process, which it reads from Linux's /proc.
 */
using Kirnavel.Tracking.Cameras;
using Kirnavel.Tracking.DataSets;
using Kirnavel.Tracking.Tests.Fixtures;

namespace Kirnavel.Tracking.Tests.DataSets;

/// <summary>A destroyed dataset gives its OpenCV images back at once, not when the garbage collector gets to them.</summary>
public sealed class DataSetReleaseTests : IClassFixture<CardSetFixture>
{
    private readonly CardSetFixture cards;

    public DataSetReleaseTests(CardSetFixture cards) => this.cards = cards;

    [Fact]
    public void Fifty_plays_release_every_image_and_resident_memory_stays_flat()
    {
        var desk = new VirtualDesk(new DeskSettings());
        desk.SetCamera(0, 0, 30, 0, 0);
        using var world = new TrackedWorld(new VirtualDeskSource(desk));
        long afterWarmUp = 0;
        for (int play = 0; play < 50; play++)
        {
            var dataSet = world.Tracker.CreateDataSet();
            Assert.True(dataSet.Load(cards.XmlPath), dataSet.LastError);
            Assert.True(world.Tracker.ActivateDataSet(dataSet));
            Assert.True(world.Tracker.Start());
            // Destroying right after tracking, as going back from a play does.
            world.Step(3);
            world.Tracker.Stop();
            Assert.True(world.Tracker.DeactivateDataSet(dataSet));
            Assert.True(world.Tracker.DestroyDataSet(dataSet, false));
            world.Step(2);
            // Release waits for the last use to end, so it is polled for and not expected the
            // moment DestroyDataSet returns.
            WaitUntil(() => dataSet.Targets.All(t => t.IsReleased));
            Assert.All(dataSet.Targets, t => Assert.True(!t.HoldsImages && t.Descriptors.IsDisposed));
            // The first five plays fill caches and pools; growth is measured over the 45 that
            // follow.
            if (play == 4)
            {
                afterWarmUp = ResidentBytes();
            }
        }

        // Each play loads about 25 MB of images; kept until a collection, fifty of them would show.
        long growth = ResidentBytes() - afterWarmUp;
        // Images kept from 45 plays at 25 MB would come to about 1,125 MB, far over the 150 MB
        // allowed for noise.
        Assert.True(growth < 150L << 20, $"resident memory grew by {growth >> 20} MB over 45 plays");
    }

    [Fact]
    public void A_target_in_use_by_a_frame_is_released_when_the_frame_ends()
    {
        var targets = DataSetReader.TryRead(cards.XmlPath, out var error) ?? throw new InvalidOperationException(error);
        var target = targets[0];
        Assert.True(target.TryUse());
        // Taken while the target is in use, so the image itself can be checked after the target
        // has let go of it.
        var reference = target.Reference;
        target.Retire();
        Assert.False(target.IsReleased);
        Assert.False(reference.IsDisposed);
        // A retired target takes no new users, so its open uses can only run out.
        Assert.False(target.TryUse());

        target.EndUse();
        Assert.True(target.IsReleased);
        Assert.True(reference.IsDisposed);
        Assert.Throws<ObjectDisposedException>(() => target.CopyArt());
    }

    /// <summary>
    /// Gives up after ten seconds without failing; the caller's assertion that follows reports what
    /// was not released.
    /// </summary>
    private static void WaitUntil(Func<bool> condition)
    {
        var deadline = DateTime.UtcNow.AddSeconds(10);
        while (!condition() && DateTime.UtcNow < deadline)
        {
            Thread.Sleep(5);
        }
    }

    private static long ResidentBytes()
    {
        // A line such as "VmRSS:   51200 kB" has its number as the second piece; the unit is 1,024
        // bytes, so that is 52,428,800 bytes.
        var line = File.ReadLines("/proc/self/status").First(l => l.StartsWith("VmRSS:", StringComparison.Ordinal));
        return long.Parse(line.Split(' ', StringSplitOptions.RemoveEmptyEntries)[1]) * 1024;
    }
}
