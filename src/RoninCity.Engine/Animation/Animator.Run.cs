/*
 * Holds the live state of one animator on one controller and drives it a frame at a time. Tick
 * binds the bones on its first pass, then moves each layer forward, sends its events and tries its
 * transitions, and samples the pose last. Everything the graph tests or scales by lives in Values,
 * a float array indexed like the controller's parameters. Rate turns seconds into normalised time
 * through LengthOf, which uses BlendPair when a state blends several motions. The controller is
 * shared between animators, so whatever changes during play is kept here and not there.
 */
using System.Numerics;
using RoninCity.Engine.Animation;

namespace RoninCity.Engine;

public sealed partial class Animator
{
    /// <summary>Everything that changes while an animator plays: parameter values, layer states, bound bones, pose buffers.</summary>
    private sealed partial class Run
    {
        /// <summary>
        /// Animator.State compares Owner and Controller with its own and builds a new Run when
        /// either differs, so an animator copied from a template does not drive the source's run.
        /// </summary>
        public readonly Animator Owner;
        public readonly AnimatorController Controller;
        /// <summary>
        /// One slot per controller parameter, with bools and triggers stored as zero or non-zero.
        /// Conditions, blends and speed parameters hold indexes into this array.
        /// </summary>
        public readonly float[] Values;
        public readonly LayerRun[] Layers;
        /// <summary>
        /// Names already reported, created at the first warning. They live as long as this Run, so
        /// a new controller starts with none.
        /// </summary>
        private HashSet<string>? _warnedParameters, _warnedStates;

        public Run(Animator owner, AnimatorController controller)
        {
            Owner = owner;
            Controller = controller;
            Values = new float[controller.Parameters.Length];
            for (int i = 0; i < Values.Length; i++) Values[i] = controller.Parameters[i].DefaultValue;
            Layers = new LayerRun[controller.Layers.Length];
            // Each LayerRun receives this object half built: Owner, Controller and Values are
            // filled by now, the bone and pose arrays below are not.
            for (int i = 0; i < Layers.Length; i++) Layers[i] = new LayerRun(this, controller.Layers[i]);
            int n = controller.Bones.Length;
            // These arrays share the controller's bone slots, the same numbers that each motion's
            // BoneMap yields.
            Bones = new Transform?[n];
            RestRot = new Quaternion[n]; RestPos = new Vector3[n];
            OutRot = new Quaternion[n]; OutPos = new Vector3[n];
            ARot = new Quaternion[n]; APos = new Vector3[n];
            BRot = new Quaternion[n]; BPos = new Vector3[n];
        }

        /// <summary>
        /// A negative layer searches all layers in order and the first match wins; otherwise just
        /// that layer is searched. When nothing matches, or the layer number is too high, the
        /// result is null and layerIndex is -1.
        /// </summary>
        public AnimatorState? FindState(string name, int layer, out int layerIndex)
        {
            layerIndex = -1;
            for (int i = 0; i < Layers.Length; i++)
            {
                if (layer >= 0 && i != layer) continue;
                var s = Controller.Layers[i].FindState(name);
                if (s != null) { layerIndex = i; return s; }
            }
            return null;
        }

        public void WarnParameter(string name, AnimatorParameterType type)
        {
            // Add returns false for a name seen before, so a script that sets a bad parameter
            // every frame logs one line.
            if (!(_warnedParameters ??= new()).Add(name)) return;
            Owner.SceneObject.Runtime?.Log.Warning(Controller.ParameterIndex(name) < 0
                ? $"Animator on '{Owner.SceneObject.Path}': parameter '{name}' does not exist."
                : $"Animator on '{Owner.SceneObject.Path}': parameter '{name}' is not a {type.ToString().ToLowerInvariant()}.");
        }

        public void WarnState(string name)
        {
            if (!(_warnedStates ??= new()).Add(name)) return;
            Owner.SceneObject.Runtime?.Log.Warning($"Animator on '{Owner.SceneObject.Path}': state '{name}' could not be found.");
        }

        /// <summary>Seconds of one pass of a state at speed 1 (a blend's length follows its blend weights).</summary>
        public float LengthOf(AnimatorState s)
        {
            var m = s.Motions;
            if (m.Length == 0) return 1f;
            // The blend test comes before BlendPair because that method indexes Values with
            // BlendParameter, which is -1 for a single clip.
            if (m.Length == 1 || s.BlendParameter < 0) return m[0].Clip.Length;
            BlendPair(s, out int a, out int b, out float w);
            // With clips of 2 s and 1 s and w = 0.25 the pass lasts 2 + (1 - 2) * 0.25 = 1.75 s.
            return m[a].Clip.Length + (m[b].Clip.Length - m[a].Clip.Length) * w;
        }

        /// <summary>The two motions around the blend parameter's value and the weight of the second.</summary>
        public void BlendPair(AnimatorState s, out int a, out int b, out float w)
        {
            var m = s.Motions;
            float v = Values[s.BlendParameter];
            // Needs at least one motion, sorted by threshold as the AnimatorState constructor
            // leaves them. Values outside the thresholds hold the first or last motion alone, with
            // a equal to b and w at 0.
            if (v <= m[0].Threshold) { a = b = 0; w = 0f; return; }
            for (int i = 0; i < m.Length - 1; i++)
            {
                if (v <= m[i + 1].Threshold)
                {
                    a = i; b = i + 1;
                    // With thresholds 0, 1 and 3 and v = 1.5, i is 1 and w is (1.5 - 1) / (3 - 1)
                    // = 0.25. The earlier tests ensure v lies above m[i].Threshold, so the divisor
                    // is above zero.
                    w = (v - m[i].Threshold) / (m[i + 1].Threshold - m[i].Threshold);
                    return;
                }
            }
            a = b = m.Length - 1;
            w = 0f;
        }

        /// <summary>Normalised time gained per second of animator time.</summary>
        public float Rate(AnimatorState s)
        {
            float speed = s.Speed;
            if (s.SpeedParameter >= 0) speed *= Values[s.SpeedParameter];
            // Written as a negated test so that NaN also stops the state, as zero and negative
            // speeds do.
            if (!(speed > 0f)) return 0f;
            return speed / MathF.Max(LengthOf(s), 1e-4f);
        }

        /// <summary>
        /// An empty condition list holds, which lets a transition depend on its exit time alone.
        /// </summary>
        public bool ConditionsHold(AnimatorTransition t)
        {
            var conds = t.Conditions;
            for (int i = 0; i < conds.Length; i++)
            {
                var c = conds[i];
                float v = Values[c.Parameter];
                bool ok = c.Mode switch
                {
                    AnimatorConditionMode.If => v != 0f,
                    AnimatorConditionMode.IfNot => v == 0f,
                    AnimatorConditionMode.Greater => v > c.Threshold,
                    AnimatorConditionMode.Less => v < c.Threshold,
                    AnimatorConditionMode.Equals => v == c.Threshold,
                    _ => v != c.Threshold,
                };
                if (!ok) return false;
            }
            return true;
        }

        /// <summary>Clears the triggers a transition tested: a trigger is used up by the transition it fires.</summary>
        public void ConsumeTriggers(AnimatorTransition t)
        {
            // Bools and numbers keep their values; only trigger parameters fall back to 0.
            var conds = t.Conditions;
            for (int i = 0; i < conds.Length; i++)
                if (Controller.Parameters[conds[i].Parameter].Type == AnimatorParameterType.Trigger) Values[conds[i].Parameter] = 0f;
        }

        /// <summary>One frame: advance, events, transitions per layer; then the pose.</summary>
        public void Tick(float dt)
        {
            if (!_bound) Bind();
            // A negative speed counts as 0. With a step of 0 no events or root motion happen, but
            // transitions are still tested and the pose is still sampled.
            float step = MathF.Max(0f, dt * Owner.speed);
            for (int i = 0; i < Layers.Length; i++)
            {
                var layer = Layers[i];
                layer.Advance(step);
                // Returning here also skips the remaining layers, the root motion and the pose of
                // this frame.
                if (step > 0f && !layer.SendEvents()) return; // an event switched the animator off or removed it
                layer.UpdateTransitions();
            }
            if (Owner.applyRootMotion && step > 0f) ApplyRootMotion();
            SamplePose();
        }
    }
}
