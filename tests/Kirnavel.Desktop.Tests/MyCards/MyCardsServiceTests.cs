/*
 * Runs the My cards service on real folders under a temporary one and watches only the state it
 * publishes. The service works in the background after Start, so the tests change the folder and
 * then poll through WaitFor until the phase and build number they expect appear. The cases cover a
 * folder that changes between builds, a chosen folder that is missing, and the app's own folder on
 * first start.
 */
using System.Diagnostics;
using Kirnavel.App.Content;
using Kirnavel.Desktop.MyCards;

namespace Kirnavel.Desktop.Tests.MyCards;

[Collection(MyCardsCollection.NAME)]
public sealed class MyCardsServiceTests : IDisposable
{
    private readonly TempFolder temp = new();

    [Fact]
    public void Adding_and_removing_a_picture_rebuilds_the_set_and_the_folder_keeps_only_what_the_family_put_there()
    {
        string folder = temp.Combine("my-cards");
        Directory.CreateDirectory(folder);
        MyCardsPictures.DrawSun(Path.Combine(folder, "Sun.png"));
        // Disposed when the test method ends, so the service is gone before Dispose removes the
        // folders it works in.
        using var service = new MyCardsService(folder, folderGiven: true, temp.Combine("build"), new[] { "en" });

        service.Start();
        var first = WaitFor(service.State, s => s.Phase == MyCardsPhase.Ready && s.BuildNumber == 1);
        Assert.Equal(new[] { "Sun" }, first.Cards);
        Assert.True(File.Exists(first.SheetPath));

        MyCardsPictures.DrawFish(Path.Combine(folder, "Fish.png"));
        // The build number has to be part of the condition: the state is already Ready from build
        // 1, and the phase alone would match that older status at once.
        var second = WaitFor(service.State, s => s.Phase == MyCardsPhase.Ready && s.BuildNumber == 2);
        Assert.Equal(new[] { "Fish", "Sun" }, second.Cards);

        File.Delete(Path.Combine(folder, "Sun.png"));
        // The deletion and the new text file follow each other directly, and build 3 is expected
        // to reflect both.
        File.WriteAllText(Path.Combine(folder, "list.txt"), "not a picture");
        var third = WaitFor(service.State, s => s.Phase == MyCardsPhase.Ready && s.BuildNumber == 3);
        Assert.Equal(new[] { "Fish" }, third.Cards);
        Assert.Equal(new[] { "list.txt: not a picture (PNG, JPEG, WebP, BMP or GIF)" }, third.Refused);
        // A refused file is reported but stays where it was put, and no build output appears
        // beside it.
        Assert.Equal(new[] { "Fish.png", "list.txt" }, Directory.EnumerateFiles(folder).Select(f => Path.GetFileName(f)).Order());
    }

    [Fact]
    public void A_chosen_folder_that_does_not_exist_is_reported_and_not_made()
    {
        string folder = temp.Combine("not-there");
        using var service = new MyCardsService(folder, folderGiven: true, temp.Combine("build"), new[] { "en" });

        service.Start();

        // Read straight after Start without waiting, so the failure has to be published before
        // Start returns.
        Assert.Equal(MyCardsPhase.Failed, service.State.Current.Phase);
        Assert.Contains("does not exist", service.State.Current.Activity, StringComparison.Ordinal);
        Assert.False(Directory.Exists(folder));
    }

    [Fact]
    public void The_app_s_own_folder_is_made_on_first_start_and_an_empty_folder_makes_no_set()
    {
        string folder = temp.Combine("data", "my-cards");
        using var service = new MyCardsService(folder, folderGiven: false, temp.Combine("data", "my-cards-build"), new[] { "en" });

        service.Start();
        var status = WaitFor(service.State, s => s.Phase == MyCardsPhase.Empty);

        Assert.True(Directory.Exists(folder));
        Assert.Empty(status.Cards);
        Assert.Null(status.SheetPath);
    }

    /// <summary>
    /// The condition is tested before the failure check, so a wait can also end on the status it
    /// asks for at once. Otherwise a Failed phase stops the test immediately with the service's own
    /// message instead of using up the 90 seconds.
    /// </summary>
    private static MyCardsStatus WaitFor(MyCardsState state, Func<MyCardsStatus, bool> done)
    {
        var clock = Stopwatch.StartNew();
        while (!done(state.Current))
        {
            Assert.True(state.Current.Phase != MyCardsPhase.Failed, state.Current.Activity);
            Assert.True(clock.Elapsed < TimeSpan.FromSeconds(90), $"The set did not reach the expected state: {state.Current}");
            Thread.Sleep(50);
        }

        return state.Current;
    }

    public void Dispose() => temp.Dispose();
}
