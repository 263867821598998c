/*
 * Turns the JSON text of a controller asset into parameters, layers, states and transitions that
 * refer to each other directly. Read parses the parameters first and then each layer; within a
 * layer, the states are built before the transitions, because conditions look up parameters and
 * transitions look up states by name. A location string grows on the way down, so the
 * InvalidDataException thrown for a broken rule says where in the asset it was broken. The first
 * such error ends the read and no partial controller is returned, while a clip that isn't found
 * only logs a warning.
 */
using System.Text.Json;

namespace PetRoom.Engine;

/// <summary>Builds an <see cref="AnimatorController"/> from its asset file (format on that class).</summary>
internal static class AnimatorControllerReader
{
    /// <summary>
    /// The "from" value that stands for whatever state is playing. It is matched exactly, including
    /// case, so "any state" would be looked up as an ordinary state name.
    /// </summary>
    public const string AnyState = "Any State";

    /// <summary>
    /// The name only labels the controller and its error messages; it isn't read from the JSON. The
    /// JSON elements are valid only until the document is disposed on return, so the helpers copy
    /// strings and numbers out of them and keep no element.
    /// </summary>
    public static AnimatorController Read(string json, string name, Func<string, AnimationClip?> loadClip)
    {
        ArgumentNullException.ThrowIfNull(json);
        ArgumentNullException.ThrowIfNull(loadClip);
        var what = $"controller {name}";
        using var doc = AnimationJson.ParseObject(json, what);
        var root = doc.RootElement;
        var parameters = ReadParameters(root, what);
        var layers = new List<AnimatorControllerLayer>();
        foreach (var l in AnimationJson.Array(root, "layers", what, required: true))
        {
            // The count is taken before the layer is added, so positions in messages start at 0: a
            // fault in the second state of the first layer is reported under "layer 0", then
            // "state 1".
            var layer = ReadLayer(l, $"{what}, layer {layers.Count}", parameters, loadClip);
            if (layers.Exists(x => x.Name == layer.Name)) throw new InvalidDataException($"{what}: two layers are named \"{layer.Name}\"");
            layers.Add(layer);
        }
        if (layers.Count == 0) throw new InvalidDataException($"{what}: \"layers\" is empty");
        return new AnimatorController(name, [.. parameters], [.. layers]);
    }

    /// <summary>
    /// The list order matters: conditions store a parameter's position in it, and the controller
    /// receives the parameters in the same order. Sorting or filtering the list after conditions
    /// are read would make them test the wrong parameter.
    /// </summary>
    private static List<AnimatorControllerParameter> ReadParameters(JsonElement root, string what)
    {
        var list = new List<AnimatorControllerParameter>();
        foreach (var p in AnimationJson.Array(root, "parameters", what, required: false))
        {
            var where = $"{what}, parameter {list.Count}";
            AnimationJson.RequireObject(p, where);
            var name = AnimationJson.String(p, "name", where);
            if (name.Length == 0) throw new InvalidDataException($"{where}: \"name\" is empty");
            if (list.Exists(x => x.Name == name)) throw new InvalidDataException($"{where}: \"{name}\" is declared twice");
            var typeName = AnimationJson.String(p, "type", where);
            // Type names match in any case, so "Int" and "int" are the same. Lowering is invariant
            // because a culture such as Turkish would turn "INT" into something that doesn't
            // match.
            var type = typeName.ToLowerInvariant() switch
            {
                "int" => AnimatorControllerParameterType.Int,
                "float" => AnimatorControllerParameterType.Float,
                "bool" => AnimatorControllerParameterType.Bool,
                "trigger" => AnimatorControllerParameterType.Trigger,
                _ => throw new InvalidDataException($"{where}: unknown type \"{typeName}\" (int, float, bool or trigger)"),
            };
            float value;
            // All defaults are stored as floats. A bool becomes 1 only when its default is true; a
            // trigger starts at 0 and its "default" is not even read.
            if (type == AnimatorControllerParameterType.Bool) value = AnimationJson.Bool(p, "default", where) == true ? 1f : 0f;
            else if (type == AnimatorControllerParameterType.Trigger) value = 0f;
            else value = AnimationJson.Number(p, "default", where, fallback: 0f);
            // Rejects fractions rather than rounding them: 2 passes, 2.5 rounds to 2 and so
            // throws.
            if (type == AnimatorControllerParameterType.Int && value != MathF.Round(value))
                throw new InvalidDataException($"{where}: the default of an int must be a whole number");
            list.Add(new AnimatorControllerParameter(name, type, value));
        }
        return list;
    }

    private static AnimatorControllerLayer ReadLayer(JsonElement l, string where, List<AnimatorControllerParameter> parameters,
        Func<string, AnimationClip?> loadClip)
    {
        AnimationJson.RequireObject(l, where);
        var layerName = AnimationJson.String(l, "name", where);
        where = $"{where} \"{layerName}\"";
        var weight = AnimationJson.Number(l, "weight", where, fallback: 1f);
        if (weight is < 0f or > 1f) throw new InvalidDataException($"{where}: \"weight\" must be between 0 and 1");
        var states = new List<AnimatorState>();
        foreach (var s in AnimationJson.Array(l, "states", where, required: true))
        {
            var state = ReadState(s, $"{where}, state {states.Count}", layerName, loadClip);
            if (state.Name == AnyState) throw new InvalidDataException($"{where}: \"{AnyState}\" is not a state name");
            if (states.Exists(x => x.Name == state.Name)) throw new InvalidDataException($"{where}: two states are named \"{state.Name}\"");
            states.Add(state);
        }
        if (states.Count == 0) throw new InvalidDataException($"{where}: \"states\" is empty");
        // The fallback to the first state relies on the empty check just above.
        var defaultName = AnimationJson.String(l, "defaultState", where, fallback: states[0].Name);
        var defaultState = states.Find(x => x.Name == defaultName)
            ?? throw new InvalidDataException($"{where}: default state \"{defaultName}\" is not one of its states");
        var any = new List<AnimatorStateTransition>();
        // Counts every transition of the layer, from any state or not, so the number in a message
        // is the position in the file's array.
        var index = 0;
        foreach (var t in AnimationJson.Array(l, "transitions", where, required: false))
        {
            var tw = $"{where}, transition {index++}";
            AnimationJson.RequireObject(t, tw);
            var fromName = AnimationJson.String(t, "from", tw);
            // Null means any state from here on; an unknown name throws instead, so it can't be
            // mistaken for one. File order is kept within each list, and that order decides which
            // transition is tried first.
            var from = fromName == AnyState ? null
                : states.Find(x => x.Name == fromName) ?? throw new InvalidDataException($"{tw}: \"from\" names no state: \"{fromName}\"");
            var transition = ReadTransition(t, tw, states, parameters, fromAnyState: from is null);
            if (from is null) any.Add(transition);
            else from.TransitionList.Add(transition);
        }
        return new AnimatorControllerLayer(layerName, weight, [.. states], defaultState, [.. any]);
    }

    private static AnimatorState ReadState(JsonElement s, string where, string layerName, Func<string, AnimationClip?> loadClip)
    {
        AnimationJson.RequireObject(s, where);
        var name = AnimationJson.String(s, "name", where);
        if (name.Length == 0) throw new InvalidDataException($"{where}: \"name\" is empty");
        where = $"{where} \"{name}\"";
        var clipPath = AnimationJson.String(s, "clip", where, fallback: string.Empty);
        AnimationClip? clip = null;
        if (clipPath.Length > 0)
        {
            // A broken clip costs only its state's motion; the rest of the controller still plays.
            clip = loadClip(clipPath);
            if (clip is null) Log.Warning($"[Animation] {where}: clip {clipPath} not found; the state plays no motion");
        }
        var speed = AnimationJson.Number(s, "speed", where, fallback: 1f);
        // The state's own "loop" wins, then the clip's setting, then false. With a looping clip,
        // "loop": false still plays once.
        var loop = AnimationJson.Bool(s, "loop", where) ?? clip?.Loop ?? false;
        return new AnimatorState(layerName, name, AnimationJson.String(s, "tag", where, fallback: string.Empty), clip, speed, loop);
    }

    /// <summary>
    /// The destination may be any state of the same layer, including one listed later or the source
    /// itself, since all of them exist by now.
    /// </summary>
    private static AnimatorStateTransition ReadTransition(JsonElement t, string where, List<AnimatorState> states,
        List<AnimatorControllerParameter> parameters, bool fromAnyState)
    {
        var toName = AnimationJson.String(t, "to", where);
        var to = states.Find(x => x.Name == toName) ?? throw new InvalidDataException($"{where}: \"to\" names no state: \"{toName}\"");
        var conditions = new List<AnimatorCondition>();
        foreach (var c in AnimationJson.Array(t, "conditions", where, required: false))
            conditions.Add(ReadCondition(c, $"{where}, condition {conditions.Count}", parameters));
        var hasExitTime = AnimationJson.Bool(t, "hasExitTime", where) ?? false;
        var exitTime = AnimationJson.Number(t, "exitTime", where, fallback: 1f);
        var duration = AnimationJson.Number(t, "duration", where, fallback: 0f);
        var offset = AnimationJson.Number(t, "offset", where, fallback: 0f);
        // The range checks below also apply to values that won't be used, such as a negative
        // "exitTime" without "hasExitTime". An exit time above 1 is accepted, but an offset is
        // not.
        if (!hasExitTime && conditions.Count == 0) throw new InvalidDataException($"{where}: a transition needs conditions or an exit time");
        if (exitTime < 0f) throw new InvalidDataException($"{where}: \"exitTime\" must not be negative");
        if (duration < 0f) throw new InvalidDataException($"{where}: \"duration\" must not be negative");
        if (offset is < 0f or > 1f) throw new InvalidDataException($"{where}: \"offset\" must be between 0 and 1");
        // Kept nullable so that a missing key differs from false: writing it on a transition from
        // a named state throws, even with the value false.
        var toSelf = AnimationJson.Bool(t, "canTransitionToSelf", where);
        if (toSelf is not null && !fromAnyState) throw new InvalidDataException($"{where}: \"canTransitionToSelf\" applies only from \"{AnyState}\"");
        return new AnimatorStateTransition(to, [.. conditions], hasExitTime, exitTime, duration, offset, toSelf ?? false);
    }

    private static AnimatorCondition ReadCondition(JsonElement c, string where, List<AnimatorControllerParameter> parameters)
    {
        AnimationJson.RequireObject(c, where);
        var name = AnimationJson.String(c, "parameter", where);
        var index = parameters.FindIndex(p => p.Name == name);
        if (index < 0) throw new InvalidDataException($"{where}: no parameter \"{name}\"");
        var type = parameters[index].Type;
        var modeName = AnimationJson.String(c, "mode", where);
        // TryParse also accepts numeric text, so "2" would pass as Greater without the digit test.
        // Empty text fails the parse first, so modeName[0] is never reached with it.
        if (!Enum.TryParse<AnimatorConditionMode>(modeName, ignoreCase: true, out var mode) || !Enum.IsDefined(mode) || char.IsDigit(modeName[0]))
            throw new InvalidDataException($"{where}: unknown mode \"{modeName}\" (Equals, NotEqual, Greater, Less, If or IfNot)");
        var flag = mode is AnimatorConditionMode.If or AnimatorConditionMode.IfNot;
        var isFlag = type is AnimatorControllerParameterType.Bool or AnimatorControllerParameterType.Trigger;
        // If and IfNot fit bools and triggers; an int takes all four comparisons, a float only
        // Greater and Less. Equals on a float therefore throws.
        var fits = flag ? isFlag : type == AnimatorControllerParameterType.Int
            || (type == AnimatorControllerParameterType.Float && mode is AnimatorConditionMode.Greater or AnimatorConditionMode.Less);
        if (!fits) throw new InvalidDataException($"{where}: mode {mode} does not apply to the {type.ToString().ToLowerInvariant()} \"{name}\"");
        // If and IfNot store 0 and ignore any "threshold" in the file; the comparisons read it
        // with no fallback.
        var threshold = flag ? 0f : AnimationJson.Number(c, "threshold", where);
        if (type == AnimatorControllerParameterType.Int && threshold != MathF.Round(threshold))
            throw new InvalidDataException($"{where}: the threshold of an int must be a whole number");
        return new AnimatorCondition(mode, name, index, threshold);
    }
}
