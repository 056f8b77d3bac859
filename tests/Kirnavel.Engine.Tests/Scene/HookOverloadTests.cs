/*
 * Checks that the world calls the parameterless hooks of a component that also declares overloads
 * with the same names.
 */
using Kirnavel.Engine.Scene;

namespace Kirnavel.Engine.Tests.Scene;

public class HookOverloadTests
{
    private sealed class Overloaded : Component
    {
        public int Updates;
        public int Fixed;

        public void OnUpdate(int times) => Updates += times;

        /// <summary>
        /// The cast turns 0.02 into 0, so a call landing here would leave Fixed at 0.
        /// </summary>
        public void OnFixedStep(float dt) => Fixed += (int)dt;

        protected internal override void OnUpdate() => Updates++;

        protected internal override void OnFixedStep() => Fixed++;
    }

    [Fact]
    public void A_component_with_overloads_of_hook_names_still_gets_its_hooks()
    {
        var world = new World();
        var c = world.CreateObject("o").AddComponent<Overloaded>();
        world.Step(0.02f);
        Assert.Equal(1, c.Updates);
        Assert.Equal(1, c.Fixed);
    }
}
