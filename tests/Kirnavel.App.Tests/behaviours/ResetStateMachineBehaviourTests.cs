/*
 * Checks how ResetStateMachineBehaviour treats the Action parameter and reports the end of an
 * action. Model builds a small animator whose Action3 state carries the behaviour, and the tests
 * set the parameter and step the world to move through it.
 */
using Kirnavel.App.Behaviours;
using Kirnavel.App.Play;
using Kirnavel.Engine.Animation;
using Kirnavel.Engine.Scene;

namespace Kirnavel.App.Tests.Behaviours;

public class ResetStateMachineBehaviourTests
{
    private const float FRAME = 1f / 60f;

    /// <summary>A card item with a model two levels below it, whose action state carries the behaviour.</summary>
    private static (World World, BaseARItem Item, Animator Animator) Model()
    {
        var world = new World();
        var card = world.CreateObject("Card");
        var item = card.AddComponent<BaseARItem>();
        // The Pivot between card and model carries no item, so the behaviour has to search upwards
        // beyond the direct parent.
        var model = world.CreateObject("Model", world.CreateObject("Pivot", card));
        var controller = new AnimatorController().AddInt("Action");
        var layer = controller.AddLayer("Base");
        layer.AddState("Idle");
        layer.AddState("Action3").AddBehaviour<ResetStateMachineBehaviour>().AddTransition("Idle").AfterExitTime(1f);
        // This condition holds again for a 3 left in the parameter, from whatever state the
        // animator is in, hence the need for a reset.
        layer.AddAnyStateTransition("Action3").When("Action", AnimatorConditionMode.Equals, 3);
        var animator = model.AddComponent<Animator>();
        animator.Controller = controller;
        return (world, item, animator);
    }

    [Fact]
    public void Entering_resets_the_action_a_repeat_of_the_same_value_is_undone_and_a_different_value_stays()
    {
        var (world, _, animator) = Model();
        animator.SetInteger("Action", 3);
        world.Step(FRAME);
        Assert.Equal(("Action3", 0), (animator.GetCurrentStateInfo().Name, animator.GetInteger("Action")));

        animator.SetInteger("Action", 3);
        world.Step(FRAME);
        Assert.Equal(0, animator.GetInteger("Action"));
        Assert.Equal("Action3", animator.GetCurrentStateInfo().Name);

        // No transition here uses 2, so the value can vanish just by being reset, which must not
        // happen to a different value.
        animator.SetInteger("Action", 2);
        world.Step(FRAME);
        Assert.Equal(2, animator.GetInteger("Action"));
    }

    [Fact]
    public void Leaving_the_state_tells_the_nearest_card_item_above_the_model()
    {
        var (world, item, animator) = Model();
        var completed = new List<BaseARItem>();
        item.OnAnimationComplete = completed.Add;
        animator.SetInteger("Action", 3);
        world.Step(FRAME);
        // Half a second is still inside Action3, so completion must not be reported yet; the 0.6
        // seconds that follow carry it past the exit time.
        world.Run(0.5f);
        Assert.Empty(completed);

        world.Run(0.6f);

        Assert.Equal("Idle", animator.GetCurrentStateInfo().Name);
        // One entry means one report for the whole visit to the state, with this card's item as
        // its argument.
        Assert.Equal(new[] { item }, completed);
    }
}
