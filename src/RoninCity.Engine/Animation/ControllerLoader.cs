/*
 * Builds an AnimatorController from JSON text and checks every name in it on the way. Parse reads
 * the parameters first, since states and conditions refer to them by name and are stored with
 * their list index. ParseLayer then reads all states of a layer before its transitions, so a
 * transition may name any state of its layer. ParseState fetches clips through the callback given
 * to Parse, and ParseCondition turns strings into tests. A problem throws an error tied to the
 * field where it was found, so a graph is returned complete or not at all.
 */
using System.Globalization;

namespace RoninCity.Engine.Animation;

/// <summary>
/// Reads a controller file:
/// <code>
/// { "parameters": [ { "name": "InputMagnitude", "type": "float" }, { "name": "HitReaction", "type": "trigger" } ],
///   "layers": [ { "name": "Base Layer", "default": "Free Movement",
///     "states": [ { "name": "Free Movement", "blend": { "parameter": "InputMagnitude",
///                     "motions": [ { "clip": "idle", "threshold": 0 }, { "clip": "run", "threshold": 1 } ] } },
///                 { "name": "Hit", "clip": "hit_reaction", "loop": false } ],
///     "transitions": [ { "from": "Any State", "to": "Hit", "duration": 0.1, "conditions": ["HitReaction"] },
///                      { "from": "Hit", "to": "Free Movement", "exitTime": 0.9, "duration": 0.2 } ] } ] }
/// </code>
/// Conditions: "Name" (bool true or trigger set), "!Name" (bool false), "Name &gt; 0.1", "Name &lt; 0.1", "Name == 2", "Name != 2".
/// </summary>
internal static class ControllerLoader
{
    /// <summary>
    /// Written in a transition's "from" to make it an any-state transition. ParseLayer refuses a
    /// state of this name, so the word has one meaning.
    /// </summary>
    public const string AnyState = "Any State";

    /// <summary>
    /// The callback is asked for a clip each time a state names one, so the same name can be
    /// requested repeatedly during one parse. Its missing-clip and bad-content exceptions are
    /// turned into errors of this file by Clip.
    /// </summary>
    public static AnimatorController Parse(string name, string text, string file, Func<string, AnimationClip> clips)
    {
        var root = AnimJson.Parse(text, file);
        var r = new FieldReader(file, root, "");
        r.Only("parameters", "layers");

        var parameters = new List<AnimatorParameter>();
        var pList = r.Array("parameters");
        for (int i = 0; i < pList.Items.Count; i++)
        {
            var p = pList.Items[i];
            var pr = r.Child(p, $"parameters[{i}]");
            pr.Only("name", "type", "default");
            string pname = pr.String("name");
            // Conditions, blends and speeds look parameters up by name, so a second one of the
            // same name could not be reached.
            if (parameters.Any(x => x.Name == pname)) throw pr.Error(p["name"]!, "name", $"parameter '{pname}' is declared twice");
            var typeText = pr.String("type");
            AnimatorParameterType type = typeText switch
            {
                "float" => AnimatorParameterType.Float,
                "int" => AnimatorParameterType.Int,
                "bool" => AnimatorParameterType.Bool,
                "trigger" => AnimatorParameterType.Trigger,
                _ => throw pr.Error(p["type"]!, "type", $"'{typeText}' is not float, int, bool or trigger"),
            };
            // All types start at 0 unless a default is given: false for a bool, not set for a
            // trigger.
            float def = 0f;
            if (p["default"] is { } d)
            {
                // A bool takes only true or false and a number type only a number. A trigger
                // matches neither branch, so any default on it is refused.
                if (d.Type == AnimJson.Kind.Bool && type == AnimatorParameterType.Bool) def = d.Bool ? 1f : 0f;
                else if (d.Type == AnimJson.Kind.Number && type is AnimatorParameterType.Float or AnimatorParameterType.Int) def = (float)d.Num;
                else throw pr.Error(d, "default", $"does not suit a {typeText} parameter");
            }
            parameters.Add(new AnimatorParameter(pname, type, def));
        }

        var layersNode = r.Array("layers", required: true);
        if (layersNode.Items.Count == 0) throw r.Error(layersNode, "layers", "a controller needs at least one layer");
        var layers = new List<AnimatorLayer>();
        // A layer's place in the file is its index at run time; the first is the base and later
        // ones lie over it.
        for (int li = 0; li < layersNode.Items.Count; li++)
            layers.Add(ParseLayer(r.Child(layersNode.Items[li], $"layers[{li}]"), li, parameters, clips));
        return new AnimatorController(name, parameters.ToArray(), layers.ToArray());
    }

    /// <summary>
    /// State names are resolved inside this layer only. Two layers may use the same state name, but
    /// a transition cannot lead from one layer to another.
    /// </summary>
    private static AnimatorLayer ParseLayer(FieldReader lr, int index, List<AnimatorParameter> parameters, Func<string, AnimationClip> clips)
    {
        var node = lr.Node;
        lr.Only("name", "weight", "default", "states", "transitions");
        string lname = lr.String("name", index == 0 ? "Base Layer" : $"Layer {index}");
        float weight = lr.Float("weight", index == 0 ? 1f : 1f);
        if (weight is < 0f or > 1f) throw lr.Error(node["weight"]!, "weight", "must lie between 0 and 1");

        var statesNode = lr.Array("states", required: true);
        if (statesNode.Items.Count == 0) throw lr.Error(statesNode, "states", "a layer needs at least one state");
        var states = new List<AnimatorState>();
        for (int i = 0; i < statesNode.Items.Count; i++)
        {
            var sr = lr.Child(statesNode.Items[i], $"states[{i}]");
            var s = ParseState(sr, parameters, clips);
            if (s.Name == AnyState) throw sr.Error(sr.Node["name"]!, "name", $"'{AnyState}' is reserved for transitions from any state");
            if (states.Any(x => x.Name == s.Name)) throw sr.Error(sr.Node["name"]!, "name", $"state '{s.Name}' is declared twice in this layer");
            // Set before the state is added, so that Index equals the state's position in the
            // layer's array.
            s.Index = states.Count;
            states.Add(s);
        }

        // Reads the list filled by the loop above, so it must not be called before that loop has
        // ended. Names must match exactly, including case.
        AnimatorState Find(FieldReader at, AnimJson n, string field, string stateName) =>
            states.FirstOrDefault(s => s.Name == stateName) ?? throw at.Error(n, field, $"no state '{stateName}' in layer '{lname}'");

        // Without a "default" field the first state in the file is where the layer starts.
        var defaultState = node["default"] is { } dn ? Find(lr, dn, "default", lr.String("default")) : states[0];

        // Transitions are split here: those from any state belong to the layer, the others to
        // their source state. Both lists keep the order of the file.
        var any = new List<AnimatorTransition>();
        var perState = new Dictionary<AnimatorState, List<AnimatorTransition>>();
        var tNode = lr.Array("transitions");
        for (int i = 0; i < tNode.Items.Count; i++)
        {
            var t = tNode.Items[i];
            var tr = lr.Child(t, $"transitions[{i}]");
            tr.Only("from", "to", "duration", "exitTime", "offset", "conditions", "canTransitionToSelf");
            string fromName = tr.String("from");
            // A null source is how AnimatorTransition marks an any-state transition; the checks
            // and the sorting below test for it.
            AnimatorState? from = fromName == AnyState ? null : Find(tr, t["from"]!, "from", fromName);
            var to = Find(tr, t["to"] ?? throw tr.Error(t, "to", "missing"), "to", tr.String("to"));
            float duration = tr.Float("duration", 0.25f);
            if (duration < 0f) throw tr.Error(t["duration"]!, "duration", "must not be negative");
            // Presence decides and not the value: an "exitTime" of 0 still sets HasExitTime, and
            // so is allowed to stand without conditions.
            bool hasExit = t["exitTime"] != null;
            float exitTime = tr.Float("exitTime", 0f);
            if (exitTime < 0f) throw tr.Error(t["exitTime"]!, "exitTime", "must not be negative");
            float offset = tr.Float("offset", 0f);
            var conds = new List<AnimatorCondition>();
            var cNode = tr.Array("conditions");
            foreach (var c in cNode.Items) conds.Add(ParseCondition(tr, c, parameters));
            // An empty condition list counts as fulfilled in Run.ConditionsHold, so nothing would
            // hold such a transition back. An exit time does not replace the condition here,
            // unlike for transitions from a single state.
            if (from == null && conds.Count == 0)
                throw tr.Error(t, "conditions", "a transition from any state needs at least one condition");
            if (!hasExit && conds.Count == 0)
                throw tr.Error(t, "conditions", "a transition needs conditions or an exit time");
            var transition = new AnimatorTransition(from, to, conds.ToArray(), duration, hasExit, exitTime, offset, tr.Bool("canTransitionToSelf", false));
            if (from == null) any.Add(transition);
            else
            {
                if (!perState.TryGetValue(from, out var list)) perState[from] = list = new();
                list.Add(transition);
            }
        }
        // Done once all transitions are read, as each state takes a finished array. States that
        // are no transition's source keep their empty one.
        foreach (var (s, list) in perState) s.Transitions = list.ToArray();
        return new AnimatorLayer(lname, weight, states.ToArray(), defaultState, any.ToArray());
    }

    /// <summary>
    /// A state with neither clip nor blend is valid: it has no motions, loops by default and is
    /// timed as one second long at run time.
    /// </summary>
    private static AnimatorState ParseState(FieldReader sr, List<AnimatorParameter> parameters, Func<string, AnimationClip> clips)
    {
        var node = sr.Node;
        sr.Only("name", "clip", "blend", "speed", "speedParameter", "loop");
        string name = sr.String("name");
        float speed = sr.Float("speed", 1f);
        if (speed < 0f) throw sr.Error(node["speed"]!, "speed", "must not be negative");
        int speedParam = -1;
        if (node["speedParameter"] is { } spn) speedParam = FloatParam(sr, spn, "speedParameter", sr.String("speedParameter"), parameters);

        var motions = new List<AnimatorMotion>();
        int blendParam = -1;
        // Both fields fill the same motion list, and only a blend has a parameter to choose by, so
        // a mix of the two is refused.
        if (node["clip"] != null && node["blend"] != null) throw sr.Error(node["blend"]!, "blend", "a state has either a clip or a blend, not both");
        // The threshold of 0 is only a filler here: blendParam stays -1, so Run.LengthOf uses this
        // clip's length directly.
        if (node["clip"] is { } cn) motions.Add(new AnimatorMotion(Clip(sr, cn, "clip", sr.String("clip"), clips), 0f));
        if (node["blend"] is { } bn)
        {
            var br = sr.Child(bn, "blend");
            br.Only("parameter", "motions");
            blendParam = FloatParam(br, bn["parameter"] ?? throw br.Error(bn, "parameter", "missing"), "parameter", br.String("parameter"), parameters);
            var ms = br.Array("motions", required: true);
            if (ms.Items.Count == 0) throw br.Error(ms, "motions", "a blend needs at least one motion");
            for (int i = 0; i < ms.Items.Count; i++)
            {
                var mr = br.Child(ms.Items[i], $"motions[{i}]");
                mr.Only("clip", "threshold");
                var clip = Clip(mr, ms.Items[i]["clip"] ?? throw mr.Error(ms.Items[i], "clip", "missing"), "clip", mr.String("clip"), clips);
                float th = mr.Float("threshold");
                // Two motions at one threshold would leave no distance to blend across. The
                // motions may be listed in any order, because the AnimatorState constructor sorts
                // them by threshold.
                if (motions.Any(m => m.Threshold == th)) throw mr.Error(ms.Items[i]["threshold"]!, "threshold", "two motions share this threshold");
                motions.Add(new AnimatorMotion(clip, th));
            }
        }
        // An explicit "loop" wins over the clip's own flag. For a blend the flag comes from the
        // motion listed first in the file, which need not be the one with the lowest threshold, as
        // sorting happens later.
        bool loop = sr.Bool("loop", motions.Count == 0 || motions[0].Clip.Loop);
        return new AnimatorState(name, motions, speed, loop, blendParam, speedParam);
    }

    private static AnimationClip Clip(FieldReader r, AnimJson at, string field, string clipName, Func<string, AnimationClip> clips)
    {
        // Both failures are thrown again as errors at the field that names the clip, so the
        // message leads to the controller using it. Other exceptions pass through unchanged.
        try { return clips(clipName); }
        catch (AnimationContentException e) { throw r.Error(at, field, $"clip '{clipName}' could not be loaded: {e.Message}"); }
        catch (FileNotFoundException) { throw r.Error(at, field, $"no clip named '{clipName}'"); }
    }

    /// <summary>
    /// Returns the parameter's position in the list, which becomes its index in Run.Values. Only
    /// floats are accepted, because the result drives a blend or a speed.
    /// </summary>
    private static int FloatParam(FieldReader r, AnimJson at, string field, string pname, List<AnimatorParameter> parameters)
    {
        int i = parameters.FindIndex(p => p.Name == pname);
        if (i < 0) throw r.Error(at, field, $"no parameter '{pname}'");
        if (parameters[i].Type != AnimatorParameterType.Float) throw r.Error(at, field, $"parameter '{pname}' must be a float");
        return i;
    }

    private static AnimatorCondition ParseCondition(FieldReader r, AnimJson c, List<AnimatorParameter> parameters)
    {
        if (c.Type != AnimJson.Kind.String) throw r.Error(c, "conditions", "each condition is a string such as \"Crouch\", \"!Crouch\" or \"Speed > 0.1\"");
        // The spaces decide how a condition is read: "Speed > 0.1" gives three parts, while
        // "Speed>0.1" is one part and is looked up as a parameter of that name. A parameter name
        // containing a space cannot be used in a condition.
        var parts = c.Str.Split(' ', StringSplitOptions.RemoveEmptyEntries);
        if (parts.Length == 1)
        {
            // The "!" must touch the name: "!Crouch" is one part and becomes IfNot on Crouch,
            // whereas "! Crouch" is two parts and ends in the error at the bottom.
            bool not = parts[0].StartsWith('!');
            string pname = not ? parts[0][1..] : parts[0];
            int i = parameters.FindIndex(p => p.Name == pname);
            if (i < 0) throw r.Error(c, "conditions", $"no parameter '{pname}'");
            var type = parameters[i].Type;
            // A trigger can be tested for being set but not for being clear; numbers need a
            // comparison instead.
            if (type is not (AnimatorParameterType.Bool or AnimatorParameterType.Trigger) || (not && type == AnimatorParameterType.Trigger))
                throw r.Error(c, "conditions", $"'{c.Str}' needs a bool (or a trigger without '!'); '{pname}' is a {type.ToString().ToLowerInvariant()}");
            return new AnimatorCondition(i, not ? AnimatorConditionMode.IfNot : AnimatorConditionMode.If, 0f);
        }
        if (parts.Length == 3)
        {
            int i = parameters.FindIndex(p => p.Name == parts[0]);
            if (i < 0) throw r.Error(c, "conditions", $"no parameter '{parts[0]}'");
            var type = parameters[i].Type;
            if (type is not (AnimatorParameterType.Float or AnimatorParameterType.Int))
                throw r.Error(c, "conditions", $"'{parts[0]}' is a {type.ToString().ToLowerInvariant()}; comparisons need a float or int");
            // The invariant culture makes "0.1" read the same on a machine whose own decimal sign
            // is a comma.
            if (!float.TryParse(parts[2], NumberStyles.Float, CultureInfo.InvariantCulture, out float v))
                throw r.Error(c, "conditions", $"'{parts[2]}' is not a number");
            // Equality is limited to ints, since the run-time test compares floats exactly. Both >
            // and < are strict, so "at least 2" for an int is written as "> 1".
            var mode = parts[1] switch
            {
                ">" => AnimatorConditionMode.Greater,
                "<" => AnimatorConditionMode.Less,
                "==" when type == AnimatorParameterType.Int => AnimatorConditionMode.Equals,
                "!=" when type == AnimatorParameterType.Int => AnimatorConditionMode.NotEqual,
                _ => throw r.Error(c, "conditions", $"'{parts[1]}' is not a comparison for a {type.ToString().ToLowerInvariant()} (use >, <{(type == AnimatorParameterType.Int ? ", == or !=" : "")})"),
            };
            return new AnimatorCondition(i, mode, v);
        }
        // Reached with no parts, two parts or more than three, such as an empty string or "Speed
        // >".
        throw r.Error(c, "conditions", $"cannot read condition '{c.Str}'");
    }
}
