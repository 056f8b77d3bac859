using System.Numerics;
using Kirnavel.App.Behaviours;
using Kirnavel.App.Play;
using Kirnavel.Engine.Animation;
using Kirnavel.Engine.Content;

namespace Kirnavel.ContentBuilder.Models;

/// <summary>
/// The animator controller every figure of a bundle shares, and its clips. The clips move the figure's "Body" (the
/// child that carries the meshes), so the zoom and the card's pose stay on the model itself. Parameters "Walk",
/// "Action" and "IsAction"; states "Idle", "Walk" and "Action1" to "Action3", each action played once to its end
/// (its state resets "Action" and reports the end to the card's item) and then back to "Idle".
/// </summary>
public static class FigureAnimator
{
    public const string BODY = "Body";
    public const string DESCRIPTION = "Description";
    public const string HAS_DESCRIPTION = "HasDescription";
    public const int ACTIONS = 3;

    /// <summary>Adds the clips and the controller to the bundle; <paramref name="height"/> scales the hops.</summary>
    public static AnimatorController Add(ContentBundleWriter writer, float height)
    {
        var controller = new AnimatorController("figure_animator")
            .AddBool(ModelAnimation.WALK)
            .AddInt(ModelAnimation.ACTION)
            .AddBool(ModelAnimation.IS_ACTION);
        var layer = controller.AddLayer("Base");
        layer.DefaultState = ModelAnimation.IDLE_STATE;
        var idle = layer.AddState(ModelAnimation.IDLE_STATE, Add(writer, Idle("figure", height)));
        var walk = layer.AddState("Walk", Add(writer, Walk("figure", height, FigureRig.Plain)));
        idle.AddTransition("Walk").When(ModelAnimation.WALK, AnimatorConditionMode.True).Blend(0.15f);
        walk.AddTransition(ModelAnimation.IDLE_STATE).When(ModelAnimation.WALK, AnimatorConditionMode.False).Blend(0.15f);
        var actions = new[] { Jump("figure", height), Wiggle("figure", height), Flip("figure", height) };
        for (int n = 1; n <= ACTIONS; n++)
        {
            var action = layer.AddState("Action" + n, Add(writer, actions[n - 1]));
            action.AddBehaviour<ResetStateMachineBehaviour>();
            action.AddTransition(ModelAnimation.IDLE_STATE).AfterExitTime(1f).Blend(0.15f);

            // Actions start from rest or from walking; a press during an action waits for it to end.
            idle.AddTransition(action.Name).When(ModelAnimation.ACTION, AnimatorConditionMode.Equals, n).Blend(0.1f);
            walk.AddTransition(action.Name).When(ModelAnimation.ACTION, AnimatorConditionMode.Equals, n).Blend(0.1f);
        }

        writer.AddAnimatorController(controller);
        return controller;
    }

    /// <summary>
    /// A figure's own controller (its clips move its own legs): the same parameters and states as the shared one, an
    /// idle that keeps still for decorations, "HasDescription" where the view drives it, and for figures with a
    /// description panel a second layer that pops the panel up while "HasDescription" is on.
    /// </summary>
    public static AnimatorController AddRigged(ContentBundleWriter writer, string name, float height, FigureRig rig)
    {
        var controller = new AnimatorController(name + "_animator")
            .AddBool(ModelAnimation.WALK)
            .AddInt(ModelAnimation.ACTION)
            .AddBool(ModelAnimation.IS_ACTION);
        if (rig.HasDescriptionParameter)
        {
            controller.AddBool(HAS_DESCRIPTION);
        }

        var layer = controller.AddLayer("Base");
        layer.DefaultState = ModelAnimation.IDLE_STATE;
        var idle = layer.AddState(ModelAnimation.IDLE_STATE, Add(writer, rig.Still ? Still(name, rig) : JointClips.With(Idle(name, height), rig, JointClips.Move.Idle)));
        var walk = layer.AddState("Walk", Add(writer, JointClips.With(Walk(name, height, rig), rig, JointClips.Move.Walk)));
        idle.AddTransition("Walk").When(ModelAnimation.WALK, AnimatorConditionMode.True).Blend(0.15f);
        walk.AddTransition(ModelAnimation.IDLE_STATE).When(ModelAnimation.WALK, AnimatorConditionMode.False).Blend(0.15f);
        var actions = new[]
        {
            JointClips.With(Jump(name, height), rig, JointClips.Move.Jump), JointClips.With(Wiggle(name, height), rig, JointClips.Move.Wiggle),
            JointClips.With(Flip(name, height), rig, JointClips.Move.Flip),
        };
        for (int n = 1; n <= ACTIONS; n++)
        {
            var action = layer.AddState("Action" + n, Add(writer, actions[n - 1]));
            action.AddBehaviour<ResetStateMachineBehaviour>();
            action.AddTransition(ModelAnimation.IDLE_STATE).AfterExitTime(1f).Blend(0.15f);
            idle.AddTransition(action.Name).When(ModelAnimation.ACTION, AnimatorConditionMode.Equals, n).Blend(0.1f);
            walk.AddTransition(action.Name).When(ModelAnimation.ACTION, AnimatorConditionMode.Equals, n).Blend(0.1f);
        }

        if (rig.DescriptionPanel)
        {
            var panel = controller.AddLayer("Description");
            panel.DefaultState = "Hidden";
            var hidden = panel.AddState("Hidden", Add(writer, Panel(name + "_description_hidden", shown: false)));
            var shown = panel.AddState("Shown", Add(writer, Panel(name + "_description_shown", shown: true)));
            hidden.AddTransition("Shown").When(HAS_DESCRIPTION, AnimatorConditionMode.True).Blend(0.05f);
            shown.AddTransition("Hidden").When(HAS_DESCRIPTION, AnimatorConditionMode.False).Blend(0.2f);
        }

        writer.AddAnimatorController(controller);
        return controller;
    }

    /// <summary>Standing still: the body, legs and other parts held at rest.</summary>
    private static AnimationClip Still(string prefix, FigureRig rig)
    {
        var clip = new AnimationClip(prefix + "_still", 1f, loop: true);
        clip.AddTrack(BODY, AnimatedProperty.Position, AnimationKey.Of(0f, Vector3.Zero), AnimationKey.Of(1f, Vector3.Zero));
        clip.AddTrack(BODY, AnimatedProperty.Rotation, AnimationKey.Of(0f, Quaternion.Identity), AnimationKey.Of(1f, Quaternion.Identity));
        foreach (var leg in rig.Legs.Select(l => l.Name))
        {
            clip.AddTrack(BODY + "/" + leg, AnimatedProperty.Rotation, AnimationKey.Of(0f, Quaternion.Identity), AnimationKey.Of(1f, Quaternion.Identity));
        }

        foreach (var joint in rig.Joints)
        {
            clip.AddTrack(BODY + "/" + joint.Path, AnimatedProperty.Rotation, AnimationKey.Of(0f, joint.Rest), AnimationKey.Of(1f, joint.Rest));
        }

        return clip;
    }

    /// <summary>The description panel folded away, or popping up with a little overshoot.</summary>
    private static AnimationClip Panel(string name, bool shown)
    {
        var clip = new AnimationClip(name, shown ? 0.35f : 0.2f, loop: !shown);
        var away = new Vector3(0.001f);
        if (shown)
        {
            clip.AddTrack(DESCRIPTION, AnimatedProperty.Scale,
                AnimationKey.Of(0f, away), AnimationKey.Of(0.22f, new Vector3(1.12f)), AnimationKey.Of(0.35f, Vector3.One));
        }
        else
        {
            clip.AddTrack(DESCRIPTION, AnimatedProperty.Scale, AnimationKey.Of(0f, away), AnimationKey.Of(0.2f, away));
        }

        return clip;
    }

    private static AnimationClip Add(ContentBundleWriter writer, AnimationClip clip)
    {
        writer.AddAnimationClip(clip);
        return clip;
    }

    private static Quaternion Yaw(float degrees) => Quaternion.CreateFromAxisAngle(Vector3.UnitY, degrees * MathF.PI / 180f);

    private static Quaternion Roll(float degrees) => Quaternion.CreateFromAxisAngle(Vector3.UnitZ, degrees * MathF.PI / 180f);

    private static Quaternion Pitch(float degrees) => Quaternion.CreateFromAxisAngle(Vector3.UnitX, degrees * MathF.PI / 180f);

    /// <summary>Breathing: a slow bob and a small sway.</summary>
    private static AnimationClip Idle(string prefix, float h)
    {
        var clip = new AnimationClip(prefix + "_idle", 2f, loop: true);
        clip.AddTrack(BODY, AnimatedProperty.Position,
            AnimationKey.Of(0f, Vector3.Zero), AnimationKey.Of(1f, new Vector3(0, h * 0.04f, 0)), AnimationKey.Of(2f, Vector3.Zero));
        clip.AddTrack(BODY, AnimatedProperty.Rotation,
            AnimationKey.Of(0f, Yaw(0)), AnimationKey.Of(0.5f, Yaw(6)), AnimationKey.Of(1.5f, Yaw(-6)), AnimationKey.Of(2f, Yaw(0)));
        return clip;
    }

    /// <summary>Hopping along, rocking from side to side.</summary>
    private static AnimationClip Walk(string prefix, float h, FigureRig rig)
    {
        // Legged figures step and bob a little; the others hop along. A side view turns so its head leads.
        float hop = rig.Legs.Count > 0 ? 0.04f : 0.1f;
        var face = Yaw(-90 * rig.Facing);
        var clip = new AnimationClip(prefix + "_walk", 0.6f, loop: true);
        clip.AddTrack(BODY, AnimatedProperty.Position,
            AnimationKey.Of(0f, Vector3.Zero), AnimationKey.Of(0.15f, new Vector3(0, h * hop, 0)), AnimationKey.Of(0.3f, Vector3.Zero),
            AnimationKey.Of(0.45f, new Vector3(0, h * hop, 0)), AnimationKey.Of(0.6f, Vector3.Zero));
        float rock = rig.Legs.Count > 0 ? 4 : 8;
        clip.AddTrack(BODY, AnimatedProperty.Rotation,
            AnimationKey.Of(0f, face * Roll(0)), AnimationKey.Of(0.15f, face * Roll(rock)), AnimationKey.Of(0.3f, face * Roll(0)),
            AnimationKey.Of(0.45f, face * Roll(-rock)), AnimationKey.Of(0.6f, face * Roll(0)));
        foreach (var (leg, step) in rig.Legs)
        {
            float swing = step == 0 ? 28 : -28;
            Func<float, Quaternion> turn = rig.Facing != 0 ? Roll : Pitch;
            clip.AddTrack(BODY + "/" + leg, AnimatedProperty.Rotation,
                AnimationKey.Of(0f, turn(swing)), AnimationKey.Of(0.3f, turn(-swing)), AnimationKey.Of(0.6f, turn(swing)));
        }

        return clip;
    }

    /// <summary>A jump with a full turn.</summary>
    private static AnimationClip Jump(string prefix, float h)
    {
        var clip = new AnimationClip(prefix + "_jump", 1.2f);
        clip.AddTrack(BODY, AnimatedProperty.Position,
            AnimationKey.Of(0f, Vector3.Zero), AnimationKey.Of(0.15f, new Vector3(0, -h * 0.05f, 0)), AnimationKey.Of(0.6f, new Vector3(0, h * 0.6f, 0)),
            AnimationKey.Of(1.05f, Vector3.Zero), AnimationKey.Of(1.2f, Vector3.Zero));
        clip.AddTrack(BODY, AnimatedProperty.Rotation,
            AnimationKey.Of(0.15f, Yaw(0)), AnimationKey.Of(0.38f, Yaw(90)), AnimationKey.Of(0.6f, Yaw(180)), AnimationKey.Of(0.83f, Yaw(270)), AnimationKey.Of(1.05f, Yaw(360)));
        clip.AddTrack(BODY, AnimatedProperty.Scale,
            AnimationKey.Of(0f, Vector3.One), AnimationKey.Of(0.15f, new Vector3(1.15f, 0.85f, 1.15f)), AnimationKey.Of(0.35f, new Vector3(0.92f, 1.1f, 0.92f)),
            AnimationKey.Of(1.05f, new Vector3(1.1f, 0.9f, 1.1f)), AnimationKey.Of(1.2f, Vector3.One));
        return clip;
    }

    /// <summary>Squash, stretch and a happy wiggle.</summary>
    private static AnimationClip Wiggle(string prefix, float h)
    {
        var clip = new AnimationClip(prefix + "_wiggle", 1.2f);
        clip.AddTrack(BODY, AnimatedProperty.Scale,
            AnimationKey.Of(0f, Vector3.One), AnimationKey.Of(0.2f, new Vector3(1.25f, 0.75f, 1.25f)), AnimationKey.Of(0.45f, new Vector3(0.85f, 1.3f, 0.85f)),
            AnimationKey.Of(0.7f, new Vector3(1.1f, 0.9f, 1.1f)), AnimationKey.Of(1.2f, Vector3.One));
        clip.AddTrack(BODY, AnimatedProperty.Rotation,
            AnimationKey.Of(0.3f, Roll(0)), AnimationKey.Of(0.5f, Roll(15)), AnimationKey.Of(0.7f, Roll(-15)), AnimationKey.Of(0.9f, Roll(10)),
            AnimationKey.Of(1.05f, Roll(-5)), AnimationKey.Of(1.2f, Roll(0)));
        clip.AddTrack(BODY, AnimatedProperty.Position, AnimationKey.Of(0f, Vector3.Zero), AnimationKey.Of(1.2f, Vector3.Zero));
        return clip;
    }

    /// <summary>A high hop and a somersault forward about the feet, landing where it started.</summary>
    private static AnimationClip Flip(string prefix, float h)
    {
        var clip = new AnimationClip(prefix + "_flip", 1.5f);
        clip.AddTrack(BODY, AnimatedProperty.Position,
            AnimationKey.Of(0f, Vector3.Zero), AnimationKey.Of(0.2f, new Vector3(0, -h * 0.05f, 0)), AnimationKey.Of(0.75f, new Vector3(0, h * 1.15f, 0)),
            AnimationKey.Of(1.3f, Vector3.Zero), AnimationKey.Of(1.5f, Vector3.Zero));
        clip.AddTrack(BODY, AnimatedProperty.Rotation,
            AnimationKey.Of(0.2f, Pitch(0)), AnimationKey.Of(0.47f, Pitch(90)), AnimationKey.Of(0.75f, Pitch(180)), AnimationKey.Of(1.02f, Pitch(270)), AnimationKey.Of(1.3f, Pitch(360)));
        return clip;
    }
}
