using System.Numerics;
using Kirnavel.App.Play;
using Kirnavel.Engine.Graphics;
using Kirnavel.Tracking.Cameras;

namespace Kirnavel.App.Tests.Play;

/// <summary>Play with the real tracker on the virtual desk's rendered frames: cards laid down, found, shown and taken away.</summary>
[Collection("ZoomValue")]
public class DeskPlayTests
{
    private const string A = "first";
    private const string B = "second";

    [Fact]
    public void Cards_on_the_desk_are_found_their_models_stand_on_them_and_taking_one_away_silences_the_game()
    {
        var desk = new VirtualDesk();
        using var play = new AppHarness(camera: new VirtualDeskSource(desk)).StartHome();
        var camera = Camera.MainOf(play.World)!;
        var product = play.Product("ButterflyColoring");
        play.Install<BFColoringGameView>(product, false, A, B);

        var view = play.Play(product)!;
        Assert.Equal(new[] { A, B }, desk.Cards.Select(c => c.Name));
        play.StepUntil(() => view.VisibleTargets.Count == 1, "the first card to be found");

        Assert.Equal(A, view.VisibleTargets[0].TargetName);
        // The second card's first report (not seen) came in the same frame and must not have silenced the first.
        Assert.Equal((true, A + "_story_sound_en"), (play.Sound.StoryAudioSource.IsPlaying, play.Sound.StoryAudioSource.Clip!.Name));
        Assert.True(play.Sound.BackgroundAudioSource.IsPlaying);

        // The model stands on its card: its foot projects inside the card's corners in the camera picture.
        camera.ScreenSize = camera.IntrinsicsSize;
        var foot = camera.WorldToScreenPoint(view.VisibleTargets[0].AugmentableObject!.Transform.Position);
        var corners = desk.ProjectCardCorners(A)!;
        Assert.InRange(foot.X, corners.Min(c => c.X), corners.Max(c => c.X));
        Assert.InRange(foot.Y, corners.Min(c => c.Y), corners.Max(c => c.Y));
        Assert.InRange(foot.Z, 0.2f, 0.5f);

        desk.PlaceCard(B, 12, 0, 0);
        desk.SetCamera(6, 0, 35, 0, 0);
        play.StepUntil(() => view.VisibleTargets.Count == 2, "both cards to be found");
        Assert.Equal(new[] { A, B }, view.VisibleTargets.Select(i => i.TargetName));
        Assert.Equal(B + "_story_sound_en", play.Sound.StoryAudioSource.Clip!.Name);

        desk.PlaceCard(B, 200, 0, 0);
        play.StepUntil(() => view.VisibleTargets.Count == 1, "the second card to be lost");
        Assert.False(play.Sound.BackgroundAudioSource.IsPlaying || play.Sound.StoryAudioSource.IsPlaying);
        Assert.False(play.Item(B).IsAugmentedActive);
        Assert.True(play.Item(A).IsAugmentedActive);
    }
}
