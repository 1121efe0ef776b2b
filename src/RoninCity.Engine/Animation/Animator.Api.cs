using RoninCity.Engine.Animation;

namespace RoninCity.Engine;

public sealed partial class Animator
{
    // ---------- parameters ----------

    /// <summary>Index of a parameter for the fast overloads, or -1.</summary>
    public int GetParameterIndex(string name) => Controller?.ParameterIndex(name) ?? -1;

    public void SetFloat(string name, float value) => Set(name, AnimatorParameterType.Float, value);
    public void SetInteger(string name, int value) => Set(name, AnimatorParameterType.Int, value);
    public void SetBool(string name, bool value) => Set(name, AnimatorParameterType.Bool, value ? 1f : 0f);

    /// <summary>Sets a trigger; it stays set until a transition that tests it fires (or <see cref="ResetTrigger"/>).</summary>
    public void SetTrigger(string name) => Set(name, AnimatorParameterType.Trigger, 1f);
    public void ResetTrigger(string name) => Set(name, AnimatorParameterType.Trigger, 0f);

    public void SetFloat(int index, float value) => SetAt(index, value);
    public void SetBool(int index, bool value) => SetAt(index, value ? 1f : 0f);

    public float GetFloat(string name) => Get(name, AnimatorParameterType.Float);
    public int GetInteger(string name) => (int)Get(name, AnimatorParameterType.Int);
    public bool GetBool(string name) => Get(name, AnimatorParameterType.Bool) != 0f;
    /// <summary>Whether a trigger is set and not yet consumed.</summary>
    public bool GetTrigger(string name) => Get(name, AnimatorParameterType.Trigger) != 0f;

    private void Set(string name, AnimatorParameterType type, float value)
    {
        var run = State;
        if (run == null) return;
        int i = run.Controller.ParameterIndex(name);
        if (i < 0 || run.Controller.Parameters[i].Type != type) { run.WarnParameter(name, type); return; }
        run.Values[i] = type == AnimatorParameterType.Int ? MathF.Round(value) : value;
    }

    private void SetAt(int index, float value)
    {
        var run = State;
        if (run == null || (uint)index >= (uint)run.Values.Length) return;
        run.Values[index] = value;
    }

    private float Get(string name, AnimatorParameterType type)
    {
        var run = State;
        if (run == null) return 0f;
        int i = run.Controller.ParameterIndex(name);
        if (i < 0 || run.Controller.Parameters[i].Type != type) { run.WarnParameter(name, type); return 0f; }
        return run.Values[i];
    }

    // ---------- states ----------

    /// <summary>Name of the layer's current state ("" without a controller); the source state while a transition runs.</summary>
    public string GetCurrentStateName(int layer = 0)
    {
        var run = State;
        return run == null || (uint)layer >= (uint)run.Layers.Length ? "" : run.Layers[layer].Current.Name;
    }

    /// <summary>Destination of the running transition of the layer, or "" when none runs.</summary>
    public string GetNextStateName(int layer = 0)
    {
        var run = State;
        return run == null || (uint)layer >= (uint)run.Layers.Length ? "" : run.Layers[layer].Next?.Name ?? "";
    }

    /// <summary>True when the layer's current state has that name.</summary>
    public bool IsInState(string stateName, int layer = 0) => GetCurrentStateName(layer) == stateName;

    public bool IsInTransition(int layer = 0)
    {
        var run = State;
        return run != null && (uint)layer < (uint)run.Layers.Length && run.Layers[layer].Next != null;
    }

    /// <summary>Normalised time of the layer's current state: 0 at its start, 1 at the end of one pass, growing past 1.</summary>
    public float GetCurrentNormalizedTime(int layer = 0)
    {
        var run = State;
        return run == null || (uint)layer >= (uint)run.Layers.Length ? 0f : run.Layers[layer].Time;
    }

    public float GetLayerWeight(int layer)
    {
        var run = State;
        return run == null || (uint)layer >= (uint)run.Layers.Length ? 0f : run.Layers[layer].Weight;
    }

    /// <summary>Weight of a layer above the base (the base layer always weighs 1).</summary>
    public void SetLayerWeight(int layer, float weight)
    {
        var run = State;
        if (run == null || layer <= 0 || layer >= run.Layers.Length) return;
        run.Layers[layer].Weight = MathX.Clamp01(weight);
    }

    public int GetLayerIndex(string layerName)
    {
        var c = Controller;
        if (c == null) return -1;
        for (int i = 0; i < c.Layers.Length; i++) if (c.Layers[i].Name == layerName) return i;
        return -1;
    }

    public bool HasState(string stateName, int layer = -1) => State?.FindState(stateName, layer, out _) != null;

    /// <summary>
    /// Switches to a state at once, without blending. With <paramref name="layer"/> -1 the first layer that has the state
    /// is used. With no <paramref name="normalizedTime"/> a state that already plays keeps playing; otherwise it
    /// (re)starts at that normalised time. An unknown state is logged and ignored.
    /// </summary>
    public void Play(string stateName, int layer = -1, float normalizedTime = float.NegativeInfinity)
    {
        var run = State;
        if (run == null) return;
        var state = run.FindState(stateName, layer, out int li);
        if (state == null) { run.WarnState(stateName); return; }
        run.Layers[li].Play(state, normalizedTime);
    }

    /// <summary>
    /// Blends from the layer's current pose to a state over <paramref name="normalizedDuration"/> (a fraction of the
    /// current state's length), the destination starting at <paramref name="normalizedTimeOffset"/>. Cross-fading to the
    /// state that already plays, or that a running transition already goes to, changes nothing.
    /// </summary>
    public void CrossFade(string stateName, float normalizedDuration, int layer = -1, float normalizedTimeOffset = 0f)
    {
        var run = State;
        if (run == null) return;
        var state = run.FindState(stateName, layer, out int li);
        if (state == null) { run.WarnState(stateName); return; }
        var l = run.Layers[li];
        if (l.Next == state || (l.Next == null && l.Current == state)) return;
        l.StartTransition(state, MathF.Max(0f, normalizedDuration) * run.LengthOf(l.Current), normalizedTimeOffset);
    }

    /// <summary>Advances this animator by <paramref name="deltaSeconds"/> of game time now (the animation system calls this each frame).</summary>
    public void Evaluate(float deltaSeconds)
    {
        if (!IsActiveAndEnabled) return;
        State?.Tick(deltaSeconds);
    }
}
