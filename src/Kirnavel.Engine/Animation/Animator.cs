using System.Numerics;
using Kirnavel.Engine.Platform;
using Kirnavel.Engine.Scene;

namespace Kirnavel.Engine.Animation;

/// <summary>
/// Runs a controller on a model: holds its parameter values and each layer's current state, moves through
/// transitions, calls state behaviours and writes the clips' poses into the child transforms every frame.
/// Transform properties that any clip of the controller animates are written every frame: a state whose clip
/// leaves one of them alone puts it back to the pose the object had when the animator started.
/// </summary>
public sealed class Animator : Component
{
    public AnimatorController? Controller;

    // Runtime state lives in one object tagged with its owner, so a template copy (which starts as a field copy)
    // never shares the original's parameters or states: a copy finds a foreign owner and builds its own.
    private AnimatorRuntime? runtime;

    public int LayerCount => Runtime()?.Layers.Length ?? 0;

    public bool HasParameter(string name) => Runtime()?.Values.ContainsKey(name) ?? false;

    public bool GetBool(string name) => Get(name, AnimatorParameterType.Bool) != 0;

    public void SetBool(string name, bool value) => Set(name, AnimatorParameterType.Bool, value ? 1 : 0);

    public int GetInteger(string name) => Get(name, AnimatorParameterType.Int);

    public void SetInteger(string name, int value) => Set(name, AnimatorParameterType.Int, value);

    /// <summary>Plays the named state from its start on whichever layer holds it, ending any transition there.</summary>
    public void Play(string stateName)
    {
        var rt = Runtime();
        if (rt == null)
        {
            Log.Warning($"Animator on '{SceneObject.Path}' has no controller; cannot play '{stateName}'.");
            return;
        }

        for (int i = 0; i < rt.Layers.Length; i++)
        {
            if (rt.Layers[i].Layer.FindState(stateName) is { } state)
            {
                Play(rt, i, state);
                return;
            }
        }

        Log.Warning($"Animator on '{SceneObject.Path}': no state '{stateName}'.");
    }

    public void Play(string stateName, int layer)
    {
        var rt = Runtime();
        if (rt == null || layer < 0 || layer >= rt.Layers.Length || rt.Layers[layer].Layer.FindState(stateName) is not { } state)
        {
            Log.Warning($"Animator on '{Name}': no state '{stateName}' on layer {layer}.");
            return;
        }

        Play(rt, layer, state);
    }

    public AnimatorStateInfo GetCurrentStateInfo(int layer = 0)
    {
        var rt = Runtime();
        if (rt == null || layer < 0 || layer >= rt.Layers.Length)
        {
            return default;
        }

        var l = rt.Layers[layer];
        l.EnsureEntered(this, layer);
        return l.Current?.Info(layer) ?? default;
    }

    /// <summary>The destination of the layer's transition, or null when it is not in one.</summary>
    public AnimatorStateInfo? GetNextStateInfo(int layer = 0)
    {
        var rt = Runtime();
        return rt != null && layer >= 0 && layer < rt.Layers.Length ? rt.Layers[layer].Next?.Info(layer) : null;
    }

    public bool IsInTransition(int layer = 0) => GetNextStateInfo(layer) != null;

    protected internal override void OnEnabled() => AnimationSystem.Of(World);

    /// <summary>One animator update by this many seconds: transitions, behaviours, then the pose.</summary>
    internal void Advance(float seconds)
    {
        var rt = Runtime();
        if (rt == null)
        {
            return;
        }

        for (int i = 0; i < rt.Layers.Length; i++)
        {
            rt.Layers[i].Advance(this, i, seconds, rt.Values);
        }

        rt.ApplyPose();
    }

    internal void CallHooks(AnimatorLayerRuntime.StatePlayback playback, int layer, HookKind kind)
    {
        var info = playback.Info(layer);
        foreach (var behaviour in playback.Behaviours)
        {
            try
            {
                switch (kind)
                {
                    case HookKind.Enter:
                        behaviour.OnStateEnter(this, info, layer);
                        break;
                    case HookKind.Update:
                        behaviour.OnStateUpdate(this, info, layer);
                        break;
                    default:
                        behaviour.OnStateExit(this, info, layer);
                        break;
                }
            }
            catch (Exception ex)
            {
                Log.Error($"{behaviour.GetType().Name} of state '{info.Name}' on '{SceneObject.Path}' failed: {ex}");
            }
        }
    }

    internal enum HookKind
    {
        Enter,
        Update,
        Exit,
    }

    private void Play(AnimatorRuntime rt, int layer, AnimatorState state) => rt.Layers[layer].Play(this, layer, state);

    private int Get(string name, AnimatorParameterType type)
    {
        var rt = Runtime();
        if (rt != null && rt.Values.TryGetValue(name, out var value) && rt.Types[name] == type)
        {
            return value;
        }

        WarnMissing(rt, name, type);
        return 0;
    }

    private void Set(string name, AnimatorParameterType type, int value)
    {
        var rt = Runtime();
        if (rt != null && rt.Types.TryGetValue(name, out var t) && t == type)
        {
            rt.Values[name] = value;
            return;
        }

        WarnMissing(rt, name, type);
    }

    private void WarnMissing(AnimatorRuntime? rt, string name, AnimatorParameterType type)
    {
        // Once per name: behaviours ask every frame, and one line is enough to find the content fault.
        if (rt == null || rt.Warned.Add(name))
        {
            Log.Warning($"Animator on '{(rt == null ? Name : SceneObject.Path)}' has no {type.ToString().ToLowerInvariant()} parameter '{name}'.");
        }
    }

    private AnimatorRuntime? Runtime()
    {
        if (Controller == null || Controller.IsDestroyed)
        {
            return null;
        }

        if (runtime == null || runtime.Owner != this || runtime.Controller != Controller)
        {
            runtime = new AnimatorRuntime(this, Controller);
        }

        return runtime;
    }

    /// <summary>Per-animator state of a controller: parameter values, layers, behaviour instances and the bound transforms.</summary>
    private sealed class AnimatorRuntime
    {
        private readonly List<Binding> bindings = new();
        private PoseScratch? scratch;

        public AnimatorRuntime(Animator owner, AnimatorController controller)
        {
            Owner = owner;
            Controller = controller;
            foreach (var p in controller.Parameters)
            {
                Values[p.Name] = p.DefaultValue;
                Types[p.Name] = p.Type;
            }

            var bindingIndex = new Dictionary<(Transform, AnimatedProperty), int>();
            var clipBindings = new Dictionary<AnimationClip, int[]>(ReferenceEqualityComparer.Instance);
            foreach (var clip in controller.Clips)
            {
                var indices = new int[clip.Tracks.Count];
                for (int i = 0; i < clip.Tracks.Count; i++)
                {
                    var track = clip.Tracks[i];
                    var target = track.Path.Length == 0 ? owner.SceneObject : owner.SceneObject.Find(track.Path);
                    if (target == null)
                    {
                        indices[i] = -1;
                        Log.Warning($"Animation '{clip.Name}' on '{owner.SceneObject.Path}': no child '{track.Path}'.");
                        continue;
                    }

                    var key = (target.Transform, track.Property);
                    if (!bindingIndex.TryGetValue(key, out var index))
                    {
                        index = bindings.Count;
                        bindingIndex[key] = index;
                        bindings.Add(new Binding(target.Transform, track.Property, Read(target.Transform, track.Property)));
                    }

                    indices[i] = index;
                }

                clipBindings[clip] = indices;
            }

            Layers = controller.Layers.Select(l => new AnimatorLayerRuntime(l, clipBindings)).ToArray();
        }

        public Animator Owner { get; }

        public AnimatorController Controller { get; }

        public Dictionary<string, int> Values { get; } = new(StringComparer.Ordinal);

        public Dictionary<string, AnimatorParameterType> Types { get; } = new(StringComparer.Ordinal);

        public HashSet<string> Warned { get; } = new(StringComparer.Ordinal);

        public AnimatorLayerRuntime[] Layers { get; }

        public void ApplyPose()
        {
            if (bindings.Count == 0)
            {
                return;
            }

            // Buffers live as long as the animator: posing runs every frame for every model.
            scratch ??= new PoseScratch(bindings.Count);
            var values = scratch.Values;
            for (int i = 0; i < bindings.Count; i++)
            {
                values[i] = bindings[i].Rest;
            }

            for (int l = 0; l < Layers.Length; l++)
            {
                Layers[l].Sample(bindings, scratch, overrideAll: l == 0);
            }

            for (int i = 0; i < bindings.Count; i++)
            {
                Write(bindings[i].Transform, bindings[i].Property, values[i]);
            }
        }

        private static Vector4 Read(Transform t, AnimatedProperty property) => property switch
        {
            AnimatedProperty.Position => new Vector4(t.LocalPosition, 0f),
            AnimatedProperty.Rotation => new Vector4(t.LocalRotation.X, t.LocalRotation.Y, t.LocalRotation.Z, t.LocalRotation.W),
            _ => new Vector4(t.LocalScale, 0f),
        };

        private static void Write(Transform t, AnimatedProperty property, Vector4 v)
        {
            switch (property)
            {
                case AnimatedProperty.Position:
                    t.LocalPosition = new Vector3(v.X, v.Y, v.Z);
                    break;
                case AnimatedProperty.Rotation:
                    t.LocalRotation = new Quaternion(v.X, v.Y, v.Z, v.W);
                    break;
                default:
                    t.LocalScale = new Vector3(v.X, v.Y, v.Z);
                    break;
            }
        }
    }

    internal readonly record struct Binding(Transform Transform, AnimatedProperty Property, Vector4 Rest);

    /// <summary>Working arrays of one pose: the result so far, and each state's sample with the properties it wrote.</summary>
    internal sealed class PoseScratch
    {
        public PoseScratch(int count)
        {
            Values = new Vector4[count];
            From = new Vector4[count];
            To = new Vector4[count];
            FromWritten = new bool[count];
            ToWritten = new bool[count];
        }

        public Vector4[] Values { get; }

        public Vector4[] From { get; }

        public Vector4[] To { get; }

        public bool[] FromWritten { get; }

        public bool[] ToWritten { get; }
    }
}
