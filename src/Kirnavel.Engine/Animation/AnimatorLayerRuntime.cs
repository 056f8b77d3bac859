/*
 * Runs one layer's state machine for one animator and turns its position into pose values. Advance
 * moves the clocks, finishes or starts a transition, then calls the update hooks; Sample only
 * reads the resulting playbacks and blends them into the shared scratch values. Play jumps
 * straight to a state and drops any transition. Hooks run in the middle of these methods and may
 * call Play, so fields are set before a hook is called and read again afterwards.
 */
using System.Numerics;

namespace Kirnavel.Engine.Animation;

/// <summary>One animator's place in one layer: the current state, the transition in progress and their times.</summary>
internal sealed class AnimatorLayerRuntime
{
    /// <summary>
    /// Holds one index per track of a clip, pointing into the bindings and the pose values; a
    /// negative index marks a track to skip.
    /// </summary>
    private readonly Dictionary<AnimationClip, int[]> clipBindings;
    /// <summary>
    /// Keyed by reference and kept for the runtime's lifetime, so re-entering a state reuses its
    /// behaviour instances along with their field values.
    /// </summary>
    private readonly Dictionary<AnimatorState, StateMachineBehaviour[]> behaviours = new(ReferenceEqualityComparer.Instance);
    /// <summary>
    /// Non-null exactly while Next is, which the null-forgiving reads in Advance and Sample rely
    /// on.
    /// </summary>
    private AnimatorTransition? transition;
    private float transitionElapsed;

    public AnimatorLayerRuntime(AnimatorLayer layer, Dictionary<AnimationClip, int[]> clipBindings)
    {
        Layer = layer;
        this.clipBindings = clipBindings;
    }

    public AnimatorLayer Layer { get; }

    public StatePlayback? Current { get; private set; }

    public StatePlayback? Next { get; private set; }

    /// <summary>Enters the start state the first time the layer is used.</summary>
    public void EnsureEntered(Animator animator, int layerIndex)
    {
        // A layer without a start state stays at null, and the lookup is repeated on the next
        // call.
        if (Current != null || Layer.StartState is not { } start)
        {
            return;
        }

        Current = Playback(start);
        animator.CallHooks(Current, layerIndex, Animator.HookKind.Enter);
    }

    public void Play(Animator animator, int layerIndex, AnimatorState state)
    {
        // Not entering the start state first: a model told to play before its first update starts right there.
        var old = Current;
        var next = Next;
        // Cleared before the exit hooks run, so a hook never sees the abandoned transition. Both
        // of its states were entered, so both get an exit.
        Next = null;
        transition = null;
        if (old != null)
        {
            animator.CallHooks(old, layerIndex, Animator.HookKind.Exit);
        }

        if (next != null)
        {
            animator.CallHooks(next, layerIndex, Animator.HookKind.Exit);
        }

        Current = Playback(state);
        animator.CallHooks(Current, layerIndex, Animator.HookKind.Enter);
    }

    public void Advance(Animator animator, int layerIndex, float seconds, Dictionary<string, int> values)
    {
        EnsureEntered(animator, layerIndex);
        if (Current == null)
        {
            return;
        }

        // State speed scales playback time but not the blend: at speed 2, a step of 0.1 s adds 0.2
        // to Time and 0.1 to transitionElapsed.
        Current.Time += seconds * Current.State.Speed;
        if (Next != null)
        {
            Next.Time += seconds * Next.State.Speed;
            transitionElapsed += seconds;
            if (transitionElapsed >= transition!.Duration)
            {
                FinishTransition(animator, layerIndex);
            }
        }

        // Nothing is searched during a blend, so only Play can interrupt one. A transition
        // finished just above can be followed by a new one in the same call. An unknown
        // destination starts nothing.
        if (Next == null && FindTransition(values) is { } found && Layer.FindState(found.Destination) is { } destination)
        {
            transition = found;
            transitionElapsed = 0f;
            Next = Playback(destination);
            animator.CallHooks(Next, layerIndex, Animator.HookKind.Enter);
            // The enter hook may have called Play, which clears Next; finishing then would set
            // Current to null.
            if (found.Duration <= 0f && Next != null)
            {
                FinishTransition(animator, layerIndex);
            }
        }

        // Hooks may have called Play; update whatever is playing now.
        if (Current != null)
        {
            animator.CallHooks(Current, layerIndex, Animator.HookKind.Update);
        }

        if (Next != null)
        {
            animator.CallHooks(Next, layerIndex, Animator.HookKind.Update);
        }
    }

    /// <summary>Writes this layer's pose into the values: the current state, blended towards the next one during a transition.</summary>
    public void Sample(List<Animator.Binding> bindings, Animator.PoseScratch scratch, bool overrideAll)
    {
        if (Current == null)
        {
            return;
        }

        var values = scratch.Values;
        // Starting from the values so far means a property animated by only one of the two states
        // blends with what lower layers left there.
        Array.Copy(values, scratch.From, values.Length);
        Array.Clear(scratch.FromWritten);
        SampleState(Current, bindings, scratch.From, scratch.FromWritten);
        if (Next == null)
        {
            for (int i = 0; i < values.Length; i++)
            {
                if (scratch.FromWritten[i] || overrideAll)
                {
                    values[i] = scratch.From[i];
                }
            }

            return;
        }

        Array.Copy(values, scratch.To, values.Length);
        Array.Clear(scratch.ToWritten);
        SampleState(Next, bindings, scratch.To, scratch.ToWritten);
        // A blend of 0.4 s that is 0.1 s in gives a weight of 0.25; a zero duration gives 1
        // instead of dividing by zero.
        float w = transition!.Duration > 0f ? Math.Clamp(transitionElapsed / transition.Duration, 0f, 1f) : 1f;
        for (int i = 0; i < values.Length; i++)
        {
            // A property that neither state animates keeps the lower layers' value (or the rest pose on layer 0).
            if (!overrideAll && !scratch.FromWritten[i] && !scratch.ToWritten[i])
            {
                continue;
            }

            values[i] = AnimationTrack.Interpolate(bindings[i].Property, scratch.From[i], scratch.To[i], w);
        }
    }

    private void SampleState(StatePlayback playback, List<Animator.Binding> bindings, Vector4[] values, bool[] written)
    {
        var clip = playback.State.Clip;
        if (clip == null || !clipBindings.TryGetValue(clip, out var indices))
        {
            return;
        }

        float t = clip.ClipTime(playback.Time);
        for (int i = 0; i < clip.Tracks.Count; i++)
        {
            int b = indices[i];
            if (b >= 0)
            {
                values[b] = clip.Tracks[i].Evaluate(t);
                written[b] = true;
            }
        }
    }

    private void FinishTransition(Animator animator, int layerIndex)
    {
        // The destination was entered when the blend began and keeps its running time, so only the
        // old state gets a hook. Swapping first means a Play from that hook does not exit the old
        // state twice.
        var old = Current!;
        Current = Next;
        Next = null;
        transition = null;
        animator.CallHooks(old, layerIndex, Animator.HookKind.Exit);
    }

    private AnimatorTransition? FindTransition(Dictionary<string, int> values)
    {
        var current = Current!;
        foreach (var t in Layer.AnyStateTransitions)
        {
            // Without the name check, an any-state transition whose conditions stay true would
            // keep restarting its own destination.
            if ((t.CanTransitionToSelf || t.Destination != current.State.Name) && CanFire(t, current, values))
            {
                return t;
            }
        }

        foreach (var t in current.State.Transitions)
        {
            if (CanFire(t, current, values))
            {
                return t;
            }
        }

        return null;
    }

    private static bool CanFire(AnimatorTransition t, StatePlayback source, Dictionary<string, int> values)
    {
        // For a state 2 s long, an exit time of 0.75 is reached at 1.5 s. Normalized time does not
        // wrap, so with forward playback it stays reached on later loops.
        if (t.HasExitTime && source.NormalizedTime < t.ExitTime)
        {
            return false;
        }

        // Without conditions or an exit time a transition would fire every frame; such a transition is ignored.
        if (!t.HasExitTime && t.Conditions.Count == 0)
        {
            return false;
        }

        foreach (var c in t.Conditions)
        {
            // A parameter missing from the values fails its condition, whatever the mode.
            if (!values.TryGetValue(c.Parameter, out var v) || !c.Holds(v))
            {
                return false;
            }
        }

        return true;
    }

    private StatePlayback Playback(AnimatorState state)
    {
        if (!behaviours.TryGetValue(state, out var instances))
        {
            instances = state.Behaviours.Select(t => (StateMachineBehaviour)Activator.CreateInstance(t)!).ToArray();
            behaviours[state] = instances;
        }

        return new StatePlayback(state, instances);
    }

    /// <summary>A state being played: its time in seconds (speed applied) and its behaviour instances.</summary>
    internal sealed class StatePlayback
    {
        public StatePlayback(AnimatorState state, StateMachineBehaviour[] behaviours)
        {
            State = state;
            Behaviours = behaviours;
        }

        public AnimatorState State { get; }

        public StateMachineBehaviour[] Behaviours { get; }

        public float Time { get; set; }

        /// <summary>
        /// Length falls back to 1 when there is no clip of positive length, so this never divides
        /// by zero.
        /// </summary>
        public float NormalizedTime => Time / State.Length;

        public AnimatorStateInfo Info(int layer) => new(State.Name, layer, NormalizedTime, State.Length, State.Speed);
    }
}
