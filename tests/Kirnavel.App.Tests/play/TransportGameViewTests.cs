/*
 * Plays the Transport product with two driveable cards, car and bus, and a static tree. Start
 * writes the data set and bundle and opens the game; the tests then report cards as found or lost,
 * drag the pointer and press buttons. The joystick belongs to the view but lives on the main
 * canvas, so they also check where it sits, when it takes touches, and that it goes away with the
 * view.
 */
using System.Numerics;
using Kirnavel.App.Core;
using Kirnavel.App.Play;
using Kirnavel.App.Tests.Support;
using Kirnavel.Engine.Platform;
using Kirnavel.Engine.UI;
using static Kirnavel.App.Tests.Support.KinderTransportTemplates;

namespace Kirnavel.App.Tests.Play;

/// <summary>The vehicles: the joystick the view makes, when it takes touches, driving with it, and what Back leaves.</summary>
[Collection("ZoomValue")]
public class TransportGameViewTests
{
    /// <summary>
    /// Returns a running harness that the caller has to dispose. With busHasController false, the
    /// bus is still driveable by type but has no vehicle controller.
    /// </summary>
    private static (AppHarness Play, TransportGameView View) Start(bool busHasController = true)
    {
        var play = new AppHarness().StartHome();
        var product = play.Product("Transport");
        play.WriteDataSet(product, new[] { "car", "bus", "tree" });
        play.WriteBundle(product, w => AddTransport(w, product.ProductGamePrefabName,
            ("car", TargetTypes.Ddriveable, true), ("bus", TargetTypes.Ddriveable, busHasController), ("tree", TargetTypes.Static, false)));
        return (play, Assert.IsType<TransportGameView>(play.Play(product)));
    }

    /// <summary>
    /// Includes inactive objects, so a joystick that is only hidden still counts.
    /// </summary>
    private static List<Joystick> Joysticks(AppHarness play) => play.World.FindComponents<Joystick>(includeInactive: true);

    /// <summary>
    /// Only a found event decides anew; a lost event leaves the joystick as it is. So "+car -car"
    /// stays enabled, while "+car -car +tree" ends disabled, because the tree is the only card in
    /// view when the last event is handled.
    /// </summary>
    [Theory]
    [InlineData("", false)]
    [InlineData("+tree", false)]
    [InlineData("+car", true)]
    [InlineData("+car +tree", true)]
    [InlineData("+tree +car", true)]
    [InlineData("+car -car", true)]
    [InlineData("+car -car +tree", false)]
    [InlineData("+tree +car -tree -car +tree", false)]
    [InlineData("+car +tree -tree +bus", true)]
    public void The_joystick_takes_touches_exactly_when_a_found_event_leaves_a_driveable_card_in_view(string steps, bool enabled)
    {
        var (play, view) = Start();
        using var _ = play;
        var joystick = Assert.Single(Joysticks(play));
        Assert.Same(view.JoystickComponent, joystick);
        // As the first child of the canvas, the joystick lies beneath the other controls, which
        // therefore get their presses first although it covers the whole canvas.
        Assert.Equal(0, joystick.SceneObject.SiblingIndex);
        Assert.Same(play.Model.MainCanvasRect.SceneObject, joystick.SceneObject.Parent);
        Assert.Equal(play.Model.MainCanvasRect.Size, joystick.SceneObject.GetComponent<RectTransform>()!.Size);
        Assert.False(joystick.SceneObject.Find("Background")!.ActiveSelf);

        foreach (var step in steps.Split(' ', StringSplitOptions.RemoveEmptyEntries))
        {
            if (step[0] == '+')
            {
                play.Found(step[1..]);
            }
            else
            {
                play.Lost(step[1..]);
            }
        }

        Assert.Equal(enabled, joystick.Enabled);
        // The car holds the view's own joystick even in the rows where it is disabled or the car
        // was not found.
        Assert.Same(joystick, play.Item("car").AugmentableObject!.GetComponent<CarUserController1>()!.Joystick);
    }

    [Fact]
    public void A_drag_in_the_free_area_drives_the_car_while_the_buttons_above_still_take_their_presses()
    {
        var (play, _) = Start();
        using var _ = play;
        play.Found("car");
        play.Found("tree");
        var car = play.Item("car").AugmentableObject!;
        var start = car.Transform.Position;
        var screen = new Vector2(700, 600);
        // The press gets a frame of its own before the pointer moves, so that the move counts as a
        // drag from this point.
        play.World.Input.SetPointer(screen, true);
        play.Step();
        play.World.Input.SetPointer(screen + new Vector2(0, -150), true);
        play.Run(0.5f);

        Assert.True(play.Animator("car").GetBool("Walk"));
        var ring = Joysticks(play)[0].SceneObject.Find("Background")!;
        Assert.True(ring.ActiveSelf);
        float moved = Vector3.Distance(start, car.Transform.Position);
        // Bounded on both sides, so a car that barely moves fails as well as one that runs away.
        Assert.InRange(moved, CAR_SPEED * 20, CAR_SPEED * 30);

        play.World.Input.SetPointer(screen + new Vector2(0, -150), false);
        play.Step(2);
        // Taken two frames after the release and compared exactly: the car must have stopped dead
        // by then, not coast.
        var stopped = car.Transform.Position;
        play.Run(0.3f);
        Assert.Equal(stopped, car.Transform.Position);
        Assert.False(play.Animator("car").GetBool("Walk"));
        Assert.False(ring.ActiveSelf);

        // The action still reaches the car, whose index goes to 1, but the sound heard is that of
        // the tree, the card found last.
        play.Press("ActionButton");
        Assert.Equal(1, play.Item("car").AnimationIndex);
        Assert.Equal("tree_action", play.Sound.ActionsAudioSource.Clip!.Name);
    }

    [Fact]
    public void Back_removes_the_joystick_with_the_view_and_the_next_game_makes_one_anew()
    {
        var (play, _) = Start();
        using var _ = play;
        play.Found("car");
        play.Press("BackButton");
        play.Step();
        Assert.Empty(Joysticks(play));
        Assert.DoesNotContain(play.Model.MainCanvasRect.SceneObject.Children, c => c.Name == TransportGameView.JOYSTICK_TEMPLATE);

        // Plays again from the bundle already on disk. The new joystick is disabled because no
        // card has been found in this game yet.
        play.Play(play.Product("Transport"));
        var joystick = Assert.Single(Joysticks(play));
        Assert.False(joystick.Enabled);
    }

    /// <summary>
    /// The first row takes the controller from the bus, the second takes the joystick template from
    /// the app. Either way the game must start and the other cards must respond.
    /// </summary>
    [Theory]
    [InlineData(false, true, "The driveable card 'bus' has no vehicle controller")]
    [InlineData(true, false, "The built-in template 'dynamic_joystick' is missing")]
    public void A_missing_vehicle_controller_or_joystick_is_logged_and_the_other_cards_play(bool busHasController, bool joystickResource, string logged)
    {
        using var log = new LogCapture();
        var play = new AppHarness().StartHome().ExpectError(logged).ExpectError("No on-screen joystick");
        using var _ = play;
        // The service has to be swapped after StartHome and before Play, which is when the view
        // makes its joystick; that is why this test does not go through Start.
        if (!joystickResource)
        {
            play.World.SetService(new BuiltInTemplates(typeof(TransportGameViewTests).Assembly));
        }

        var product = play.Product("Transport");
        play.WriteDataSet(product, new[] { "car", "bus", "tree" });
        play.WriteBundle(product, w => AddTransport(w, product.ProductGamePrefabName,
            ("car", TargetTypes.Ddriveable, true), ("bus", TargetTypes.Ddriveable, busHasController), ("tree", TargetTypes.Static, false)));
        var view = Assert.IsType<TransportGameView>(play.Play(product));

        // The faulty bus comes first, so a failure in handling it would show in the car's turn.
        play.Found("bus");
        play.Found("car");
        play.Press("ActionButton");
        play.Run(0.2f);

        Assert.True(log.Contains(logged), string.Join("\n", log.Messages));
        Assert.Equal(2, view.VisibleTargets.Count);
        Assert.Equal(1, play.Item("car").AnimationIndex);
        // The pattern is false for null too, so one line covers both rows: enabled by the found
        // car, or no joystick at all.
        Assert.Equal(joystickResource, view.JoystickComponent is { Enabled: true });
        Assert.True(play.Sound.BackgroundAudioSource.IsPlaying);
    }
}
