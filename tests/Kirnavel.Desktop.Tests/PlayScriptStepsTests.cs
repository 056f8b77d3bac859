/*
 * Runs short step scripts against a play world and checks both the error a script ends with and
 * the state it leaves in the scene. The constructor writes a data set and a bundle with two card
 * models, then opens the product. Run puts five fixed opening steps before a test's own lines and
 * steps the world until the script finishes. The desk and the world live as long as the test
 * object, so a second Run in one test carries on in the scene the first one left, with the cards
 * laid out again.
 */
using System.Diagnostics;
using System.Numerics;
using Kirnavel.App.Behaviours;
using Kirnavel.App.Play;
using Kirnavel.Engine.Graphics;
using Kirnavel.Engine.Physics;
using Kirnavel.Engine.Scene;
using Kirnavel.Engine.UI.Scripting;
using Kirnavel.Tracking.Cameras;

namespace Kirnavel.Desktop.Tests;

/// <summary>
/// The play steps of scripts, run in-process against the machines-and-space view with the real tracker on the
/// virtual desk: a walking mech on the first card, a planet that turns under the finger on the second.
/// </summary>
[Collection("ZoomValue")]
public sealed class PlayScriptStepsTests : IDisposable
{
    private const string Mech = "first";
    private const string Planet = "second";
    private readonly VirtualDesk desk = new();
    private readonly AppHarness play;
    /// <summary>
    /// The random part gives each test object its own script file; every Run overwrites it and
    /// Dispose deletes it.
    /// </summary>
    private readonly string script = Path.Combine(Path.GetTempPath(), "kirnavel-steps-" + Guid.NewGuid().ToString("N") + ".txt");

    public PlayScriptStepsTests()
    {
        play = new AppHarness(camera: new VirtualDeskSource(desk)).StartHome();
        var product = play.Product("MachinesSpaceDinos");
        play.WriteDataSet(product, new[] { Mech, Planet });
        play.WriteBundle(product, w => GameTemplates.AddView<CDMGameView>(w, product.ProductGamePrefabName, false, new[] { Mech, Planet }, (card, model) =>
        {
            var target = model.Parent!;
            // The card's face takes taps, as the products' content does.
            var ground = new SceneObject("Ground");
            ground.SetParent(target);
            ground.AddComponent<BoxCollider>().Size = new Vector3(0.4f, 0.001f, 0.4f);
            // Only the first card's model gets UnitGotoBehaviour and only the second's can be
            // dragged, which is why "expect-walking second" fails with its own message.
            if (card == Mech)
            {
                target.GetComponent<BaseARItem>()!.TargetType = TargetTypes.TargetMech;
                model.AddComponent<UnitGotoBehaviour>().MoveSpeed = 0.02f;
            }
            else
            {
                target.GetComponent<BaseARItem>()!.TargetType = TargetTypes.TargetCosmos;
                model.AddComponent<RigidBody>();
                model.AddComponent<DragObjectBehaviour>();
            }
        }));
        Assert.NotNull(play.Play(product));
    }

    private string? Run(params string[] lines)
    {
        File.WriteAllLines(script, new[] { "desk-card first 0 0 0", "desk-card second 12 0 0", "desk-camera 6 0 35 0 0", "expect-found first 10", "expect-found second 10" }.Concat(lines));
        var runner = ScriptRunner.Load(play.World, script, DesktopSession.CreateSteps(() => null));
        var clock = Stopwatch.StartNew();
        while (!runner.IsFinished)
        {
            // The limit is real time, not world time, so a script that waits for something that
            // never comes fails the test instead of hanging it.
            Assert.True(clock.Elapsed.TotalSeconds < 60, "the script did not finish");
            runner.BeforeFrame();
            play.World.Step(AppHarness.FRAME);
        }

        return runner.Error;
    }

    [Fact]
    public void A_tap_on_the_desk_sends_the_unit_there_the_action_shows_the_description_and_a_drag_turns_the_planet()
    {
        // Once the cards' poses have settled, the goal keeps its place on the card.
        var error = Run("wait 1", "tap 2 -2", "expect-walking first 1", "press ActionButton", "expect-param second HasDescription true",
            "expect-param first HasDescription false");

        Assert.True(error == null, error);
        var unit = play.Item(Mech).AugmentableObject!.GetComponent<UnitGotoBehaviour>()!;
        var camera = Camera.MainOf(play.World)!;
        var pixel = desk.ProjectDeskPoint(2, -2)!.Value;
        var tapped = camera.PictureToScreen(new Vector2(pixel.X, pixel.Y));
        // The unit walks at its own height: its goal is above the tapped point along its up axis.
        var up = unit.Transform.Up;
        Assert.True(Physics.Raycast(play.World, camera.ScreenPointToRay(tapped), out var hit));
        // Takes away the part of the offset that runs along the up axis, leaving the point under
        // the goal level with the hit. With up (0, 1, 0), a hit at (1, 0, 2) and a goal at (1,
        // 0.3, 2), the dot product is 0.3 and the result is (1, 0, 2).
        var below = unit.TargetPosition - up * Vector3.Dot(unit.TargetPosition - hit.Point, up);
        var goal = camera.WorldToScreenPoint(below);
        Assert.True(Vector2.Distance(tapped, new Vector2(goal.X, goal.Y)) < 2f, $"walking to {goal}, tapped at {tapped}");

        // A drag that turns the planet is no tap: the mech stays where it stopped.
        error = Run("expect-still first 10", "drag-model second 300 0 0.3", "wait 0.2", "expect-still first");
        Assert.True(error == null, error);
        var spin = play.Item(Planet).AugmentableObject!.GetComponent<DragObjectBehaviour>()!;
        // The tap test below reads 0 here, so -1 shows that the drag was not taken for a tap.
        Assert.Equal(-1, spin.RotationSpeed);
        Assert.True(spin.CanMove);
    }

    [Fact]
    public void A_tap_on_the_planet_stops_its_spin_and_a_card_put_onto_another_lies_on_top()
    {
        var error = Run("wait 0.5", "tap-model second", "wait 0.2", "desk-card first 12 0 0");

        Assert.True(error == null, error);
        Assert.Equal(0, play.Item(Planet).AugmentableObject!.GetComponent<DragObjectBehaviour>()!.RotationSpeed);
        // The last entry of Cards is the topmost one. Both cards now lie at (12, 0), and CardAt
        // must answer with the one moved there last.
        Assert.Equal(Mech, desk.Cards[^1].Name);
        Assert.Equal(Mech, desk.CardAt(12, 0));
    }

    [Theory]
    [InlineData("expect-walking first", "line 6: the model of 'first' is not walking.")]
    [InlineData("expect-walking second", "line 6: the model of 'second' has no UnitGotoBehaviour: it cannot walk.")]
    [InlineData("tap 2 -2\nexpect-still first", "line 7: the model of 'first' is still walking.")]
    [InlineData("tap-model third", "line 6: no card 'third' is in play.")]
    [InlineData("expect-param first Walk true 0.2", "line 6: the model of 'first' has Walk = false, not true within 0.2 s.")]
    [InlineData("expect-param first Jump 1", "line 6: the animator of 'first' has no parameter 'Jump'.")]
    [InlineData("drag-model third 10 0 1", "line 6: no card 'third' is in play.")]
    [InlineData("tap 0 500", "line 6: the desk point (0, 500) cm is outside the picture.")]
    [InlineData("desk-hand-move 0 0 1", "line 6: There is no hand over the desk to move: put one there first.")]
    [InlineData("desk-hand 0 0 0 30", "line 6: A hand is held 0 to 20 cm above the desk, not 30 cm.")]
    [InlineData("desk-hand 40 40\nexpect-covered first 10 20", "line 7: 0.0 % of the card 'first' is hidden, not 10 to 20 %.")]
    [InlineData("desk-card first 200 200 0\nexpect-kept first 2 0.3", "line 7: the card 'first' was lost for more than 0.3 s.")]
    public void A_step_that_does_not_hold_stops_the_script_with_its_reason(string lines, string expected)
    {
        Assert.Equal(expected, Run(lines.Split('\n')));
    }

    public void Dispose()
    {
        play.Dispose();
        File.Delete(script);
    }
}
