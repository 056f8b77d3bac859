/*
 * Converts animator controllers to and from versioned JSON, replacing object references with
 * names: clips go through a caller's asset lookup and behaviour types through the
 * ComponentRegistry. Read takes the parameters first, then builds one layer at a time and checks
 * its links once its states are known. Names that do not resolve stop the work in both directions,
 * with NotSupportedException when writing and ContentFormatException when reading.
 * WriteTransitions and ReadTransitions serve both the transitions of a state and the any-state
 * transitions of a layer.
 */
using System.Text.Json;
using Kirnavel.Engine.Animation;

namespace Kirnavel.Engine.Content;

/// <summary>
/// An animator controller as JSON: parameters, then layers with their states (clip by asset name, speed,
/// behaviours by registered name, transitions) and any-state transitions.
/// </summary>
internal static class AnimatorControllerFormat
{
    public const string Format = "kirnavel-animator";

    /// <summary>
    /// The assetName callback gives the name under which a clip is stored, or null if it has none.
    /// A null ends the write, since a file with an unresolved clip could not be read back.
    /// </summary>
    public static byte[] Write(AnimatorController controller, ComponentRegistry registry, Func<IAsset, string?> assetName) => JsonWrite.Document(w =>
    {
        w.WriteStartObject();
        w.WriteString("format", Format);
        w.WriteNumber("version", 1);
        w.WriteStartArray("parameters");
        foreach (var p in controller.Parameters)
        {
            w.WriteStartObject();
            w.WriteString("name", p.Name);
            w.WriteString("type", p.Type == AnimatorParameterType.Bool ? "bool" : "int");
            if (p.Type == AnimatorParameterType.Bool)
            {
                // A parameter's default is held as a number whatever its type, so for a bool zero
                // is written as false and anything else as true.
                w.WriteBoolean("default", p.DefaultValue != 0);
            }
            else
            {
                w.WriteNumber("default", p.DefaultValue);
            }

            w.WriteEndObject();
        }

        w.WriteEndArray();
        w.WriteStartArray("layers");
        foreach (var layer in controller.Layers)
        {
            w.WriteStartObject();
            w.WriteString("name", layer.Name);
            // The field is left out when no default state is set; Read takes it as optional and
            // then skips the check that the state exists.
            if (layer.DefaultState != null)
            {
                w.WriteString("defaultState", layer.DefaultState);
            }

            w.WriteStartArray("states");
            foreach (var state in layer.States)
            {
                w.WriteStartObject();
                w.WriteString("name", state.Name);
                if (state.Clip != null)
                {
                    w.WriteString("clip", assetName(state.Clip)
                        ?? throw new NotSupportedException($"Animator '{controller.Name}': state '{state.Name}' uses clip '{state.Clip.Name}', which was not added to the bundle."));
                }

                w.WriteNumber("speed", state.Speed);
                w.WriteStartArray("behaviours");
                foreach (var type in state.Behaviours)
                {
                    // Behaviours are stored under their registered names, not their type names, so
                    // the registry used for reading must know the same names.
                    w.WriteStringValue(registry.NameOf(type)
                        ?? throw new NotSupportedException($"Animator '{controller.Name}': behaviour {type.FullName} is not in the component registry."));
                }

                w.WriteEndArray();
                WriteTransitions(w, "transitions", state.Transitions, anyState: false);
                w.WriteEndObject();
            }

            w.WriteEndArray();
            WriteTransitions(w, "anyStateTransitions", layer.AnyStateTransitions, anyState: true);
            w.WriteEndObject();
        }

        w.WriteEndArray();
        w.WriteEndObject();
    });

    /// <summary>
    /// The loadAsset callback resolves clip names, and may load another asset of the bundle while
    /// this controller is still being read. The controller is returned only after its layers pass
    /// their checks, so a caller does not receive a partly read one.
    /// </summary>
    public static AnimatorController Read(string name, byte[] data, ComponentRegistry registry, Func<string, object?> loadAsset)
    {
        var what = $"Animator '{name}'";
        using var document = JsonRead.Parse(data, what);
        var root = document.RootElement;
        JsonRead.RequireFormat(root, Format, 1, what);
        var controller = new AnimatorController(name);
        foreach (var p in JsonRead.Array(root, "parameters", what))
        {
            var pName = JsonRead.String(p, "name", $"{what}: a parameter");
            var pWhat = $"{what}: parameter '{pName}'";
            // FindParameter looks in the controller being built, so it sees the parameters added
            // by earlier passes of this loop.
            if (controller.FindParameter(pName) != null)
            {
                throw new ContentFormatException($"{pWhat} is defined twice.");
            }

            switch (JsonRead.String(p, "type", pWhat))
            {
                case "bool":
                    controller.AddBool(pName, JsonRead.Bool(p, "default", false, pWhat));
                    break;
                case "int":
                    controller.AddInt(pName, JsonRead.OptionalInt(p, "default", 0, pWhat));
                    break;
                case var other:
                    throw new ContentFormatException($"{pWhat}: unknown type '{other}' (bool or int).");
            }
        }

        foreach (var l in JsonRead.Array(root, "layers", what))
        {
            var layer = controller.AddLayer(JsonRead.String(l, "name", $"{what}: a layer"));
            var lWhat = $"{what}: layer '{layer.Name}'";
            layer.DefaultState = JsonRead.OptionalString(l, "defaultState", lWhat);
            foreach (var s in JsonRead.Array(l, "states", lWhat))
            {
                var stateName = JsonRead.String(s, "name", $"{lWhat}: a state");
                var sWhat = $"{lWhat}: state '{stateName}'";
                // Transitions and the default state refer to states by name, so a name must mean
                // one state within its layer. Another layer may use the same name.
                if (layer.FindState(stateName) != null)
                {
                    throw new ContentFormatException($"{sWhat} is defined twice.");
                }

                var state = layer.AddState(stateName, speed: JsonRead.Float(s, "speed", 1f, sWhat));
                if (JsonRead.OptionalString(s, "clip", sWhat) is { } clipName)
                {
                    // The cast turns a null result and an asset of another kind, such as a
                    // texture, into the same error. When ContentBundle supplies the callback, a
                    // clip that fails to decode is logged there and comes back as null, so the
                    // controller fails with it.
                    state.Clip = loadAsset(clipName) as AnimationClip
                        ?? throw new ContentFormatException($"{sWhat} uses clip '{clipName}', which the bundle does not hold as an animation.");
                }

                foreach (var b in JsonRead.Array(s, "behaviours", sWhat))
                {
                    var behaviourName = b.ValueKind == JsonValueKind.String ? b.GetString()! : throw new ContentFormatException($"{sWhat}: behaviours must be names.");
                    // Only state behaviours are accepted: a name registered for a component also
                    // returns false here, so it cannot slip into the list.
                    if (!registry.TryGetBehaviourType(behaviourName, out var type))
                    {
                        throw new ContentFormatException($"{sWhat} uses behaviour '{behaviourName}', which is not registered.");
                    }

                    state.Behaviours.Add(type);
                }

                ReadTransitions(s, "transitions", state.Transitions, sWhat);
            }

            ReadTransitions(l, "anyStateTransitions", layer.AnyStateTransitions, lWhat);
            // Tested only after the states are read, because the default state's name comes before
            // them and may belong to any of them.
            if (layer.DefaultState != null && layer.FindState(layer.DefaultState) == null)
            {
                throw new ContentFormatException($"{lWhat}: default state '{layer.DefaultState}' does not exist.");
            }

            // Destinations are checked in a second pass so that a transition may lead to a state
            // listed later: with "idle" before "run", idle can already go to run. The search stays
            // within the layer, so a transition cannot cross into another one.
            foreach (var t in layer.States.SelectMany(st => st.Transitions).Concat(layer.AnyStateTransitions))
            {
                if (layer.FindState(t.Destination) == null)
                {
                    throw new ContentFormatException($"{lWhat}: a transition leads to '{t.Destination}', which is not a state of the layer.");
                }

                foreach (var c in t.Conditions)
                {
                    // Parameters belong to the whole controller and were read before the layers,
                    // so this lookup covers the full list.
                    if (controller.FindParameter(c.Parameter) == null)
                    {
                        throw new ContentFormatException($"{lWhat}: a transition tests '{c.Parameter}', which is not a parameter.");
                    }
                }
            }
        }

        return controller;
    }

    /// <summary>
    /// With anyState set, the flag that lets a state be re-entered is written too; for transitions
    /// of a single state it is left out.
    /// </summary>
    private static void WriteTransitions(Utf8JsonWriter w, string name, List<AnimatorTransition> transitions, bool anyState)
    {
        w.WriteStartArray(name);
        foreach (var t in transitions)
        {
            w.WriteStartObject();
            w.WriteString("to", t.Destination);
            w.WriteStartArray("conditions");
            foreach (var c in t.Conditions)
            {
                w.WriteStartObject();
                w.WriteString("parameter", c.Parameter);
                w.WriteString("mode", ModeName(c.Mode));
                // True and False compare against nothing, so their value is omitted;
                // ReadTransitions then falls back to 0.
                if (c.Mode is not (AnimatorConditionMode.True or AnimatorConditionMode.False))
                {
                    w.WriteNumber("value", c.Value);
                }

                w.WriteEndObject();
            }

            w.WriteEndArray();
            w.WriteBoolean("hasExitTime", t.HasExitTime);
            w.WriteNumber("exitTime", t.ExitTime);
            w.WriteNumber("duration", t.Duration);
            if (anyState)
            {
                w.WriteBoolean("canTransitionToSelf", t.CanTransitionToSelf);
            }

            w.WriteEndObject();
        }

        w.WriteEndArray();
    }

    /// <summary>
    /// Appends to the list it is given, which belongs to the state or layer being built.
    /// Destinations and parameter names are taken as they stand, because states may still be
    /// missing at this point; Read checks them afterwards.
    /// </summary>
    private static void ReadTransitions(JsonElement owner, string name, List<AnimatorTransition> into, string what)
    {
        foreach (var t in JsonRead.Array(owner, name, what))
        {
            var tWhat = $"{what}: a transition";
            // Absent timing fields fall back to no exit time and a duration of 0, and a negative
            // duration is raised to 0, so -0.5 reads as 0. The self-transition flag is read for
            // both kinds of transition and is false when absent.
            var transition = new AnimatorTransition(JsonRead.String(t, "to", tWhat))
            {
                HasExitTime = JsonRead.Bool(t, "hasExitTime", false, tWhat),
                ExitTime = JsonRead.Float(t, "exitTime", 0f, tWhat),
                Duration = Math.Max(0f, JsonRead.Float(t, "duration", 0f, tWhat)),
                CanTransitionToSelf = JsonRead.Bool(t, "canTransitionToSelf", false, tWhat),
            };
            foreach (var c in JsonRead.Array(t, "conditions", tWhat))
            {
                // Matching is exact and case-sensitive, so "Equals" is refused where "equals" is
                // accepted.
                var mode = JsonRead.String(c, "mode", tWhat) switch
                {
                    "true" => AnimatorConditionMode.True,
                    "false" => AnimatorConditionMode.False,
                    "equals" => AnimatorConditionMode.Equals,
                    "notEquals" => AnimatorConditionMode.NotEquals,
                    "greater" => AnimatorConditionMode.Greater,
                    "less" => AnimatorConditionMode.Less,
                    var other => throw new ContentFormatException($"{tWhat}: unknown condition mode '{other}'."),
                };
                transition.Conditions.Add(new AnimatorCondition(JsonRead.String(c, "parameter", tWhat), mode, JsonRead.OptionalInt(c, "value", 0, tWhat)));
            }

            into.Add(transition);
        }
    }

    /// <summary>
    /// The reverse of the switch in ReadTransitions. The last arm catches any other mode as "less",
    /// so a new mode needs an arm in both places.
    /// </summary>
    private static string ModeName(AnimatorConditionMode mode) => mode switch
    {
        AnimatorConditionMode.True => "true",
        AnimatorConditionMode.False => "false",
        AnimatorConditionMode.Equals => "equals",
        AnimatorConditionMode.NotEquals => "notEquals",
        AnimatorConditionMode.Greater => "greater",
        _ => "less",
    };
}
