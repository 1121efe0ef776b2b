/*
 * Turns the layers' state times into bone placements and object movement. Bind matches the
 * controller's bone names to transforms and stores their rest pose; the sampling pass then builds
 * each layer in scratch arrays, folds it into one output pose in layer order and writes that to
 * the bones. Root motion works apart from the pose, from the base layer's previous and current
 * times. The pose arrays share one index per controller bone, so bones must be bound before
 * sampling.
 */
using System.Numerics;
using RoninCity.Engine.Animation;

namespace RoninCity.Engine;

public sealed partial class Animator
{
    private sealed partial class Run
    {
        /// <summary>
        /// An entry is null when no object has that bone's name; the bone is still sampled but
        /// skipped on writing.
        /// </summary>
        public readonly Transform?[] Bones;
        public readonly Quaternion[] RestRot, OutRot, ARot, BRot;
        public readonly Vector3[] RestPos, OutPos, APos, BPos;
        private bool _bound;

        /// <summary>Finds each bone of the controller by name below the animator (or the animator's object itself) and
        /// keeps its current local placement as the rest pose that unkeyed bones return to.</summary>
        public void Bind()
        {
            _bound = true;
            var root = Owner.Transform;
            var names = Controller.Bones;
            for (int i = 0; i < names.Length; i++)
            {
                var t = root.SceneObject.Name == names[i] ? root : root.FindDeep(names[i]);
                Bones[i] = t;
                // Whatever pose the bones hold at this moment becomes the rest pose, so binding
                // after a pose was written would keep that pose as rest.
                RestRot[i] = t?.LocalRotation ?? Quaternion.Identity;
                RestPos[i] = t?.LocalPosition ?? Vector3.Zero;
            }
        }

        /// <summary>Samples every layer into the output pose and writes it to the bones.</summary>
        private void SamplePose()
        {
            int n = Bones.Length;
            if (n == 0) return;
            for (int li = 0; li < Layers.Length; li++)
            {
                var layer = Layers[li];
                float weight = li == 0 ? 1f : layer.Weight;
                if (weight <= 0f) continue;
                // The base layer starts from the rest pose; higher layers override only what their clips key.
                var baseRot = li == 0 ? RestRot : OutRot;
                var basePos = li == 0 ? RestPos : OutPos;
                // Starting from a full copy means bones the clip leaves unkeyed hold the base
                // value, so the later blend by layer weight leaves them unmoved.
                Array.Copy(baseRot, ARot, n);
                Array.Copy(basePos, APos, n);
                SampleState(layer.Current, layer.Time, ARot, APos);
                if (layer.Next != null)
                {
                    Array.Copy(baseRot, BRot, n);
                    Array.Copy(basePos, BPos, n);
                    SampleState(layer.Next, layer.NextTime, BRot, BPos);
                    Blend(ARot, APos, BRot, BPos, layer.TransitionWeight, n);
                }
                // The base layer must replace the output outright, since that still holds last
                // frame's pose.
                if (li == 0 || weight >= 1f)
                {
                    Array.Copy(ARot, OutRot, n);
                    Array.Copy(APos, OutPos, n);
                }
                else Blend(OutRot, OutPos, ARot, APos, weight, n);
            }
            var posAnimated = Controller.BonePositionAnimated;
            for (int i = 0; i < n; i++)
            {
                var t = Bones[i];
                if (t == null) continue;
                t.SetLocalPose(OutRot[i], OutPos[i], posAnimated[i]);
            }
        }

        private static void Blend(Quaternion[] rot, Vector3[] pos, Quaternion[] toRot, Vector3[] toPos, float w, int n)
        {
            if (w <= 0f) return;
            if (w >= 1f)
            {
                Array.Copy(toRot, rot, n);
                Array.Copy(toPos, pos, n);
                return;
            }
            for (int i = 0; i < n; i++)
            {
                rot[i] = Quaternion.Slerp(rot[i], toRot[i], w);
                pos[i] = Vector3.Lerp(pos[i], toPos[i], w);
            }
        }

        private void SampleState(AnimatorState state, float normalizedTime, Quaternion[] rot, Vector3[] pos)
        {
            var m = state.Motions;
            if (m.Length == 0) return;
            // Without a blend parameter only the first motion plays, even if the state lists
            // several.
            if (m.Length == 1 || state.BlendParameter < 0)
            {
                m[0].Clip.SampleInto(ClipSeconds(m[0].Clip, normalizedTime, state.Loop), m[0].BoneMap, rot, pos, 1f);
                return;
            }
            BlendPair(state, out int a, out int b, out float w);
            // Blended clips play in step: the same normalised time in each.
            m[a].Clip.SampleInto(ClipSeconds(m[a].Clip, normalizedTime, state.Loop), m[a].BoneMap, rot, pos, 1f);
            if (b != a && w > 0f) m[b].Clip.SampleInto(ClipSeconds(m[b].Clip, normalizedTime, state.Loop), m[b].BoneMap, rot, pos, w);
        }

        /// <summary>
        /// Time 2.25 in a 2-second clip gives 0.5 s when looping, but 2 s, the held end, when not.
        /// A looping time of exactly 1 gives 0 s.
        /// </summary>
        private static float ClipSeconds(AnimationClip clip, float normalizedTime, bool loop)
        {
            float t = loop ? normalizedTime - MathF.Floor(normalizedTime) : MathX.Clamp01(normalizedTime);
            return t * clip.Length;
        }

        /// <summary>Moves the animator's object by the base layer's root curve over this frame, in the object's own frame.</summary>
        private void ApplyRootMotion()
        {
            var layer = Layers[0];
            // Root motion is not blended: the side showing at least half supplies all of it, and
            // from its first motion only.
            bool useNext = layer.Next != null && layer.TransitionWeight >= 0.5f;
            var state = useNext ? layer.Next! : layer.Current;
            if (state.Motions.Length == 0) return;
            var clip = state.Motions[0].Clip;
            if (clip.RootPositions == null) return;
            float from = useNext ? layer.NextPrevTime : layer.PrevTime;
            float to = useNext ? layer.NextTime : layer.Time;
            if (to <= from) return;
            Vector3 delta;
            if (state.Loop)
            {
                // Each wrap adds one whole pass. At 2 units per pass, going from 0.9 to 1.2 gives
                // 0.4 - 1.8 + 2 = 0.6. A newly entered state's previous time can lie just below 0,
                // so both uses of it are clamped alike; clamping only one would miscount a pass.
                float passes = MathF.Floor(to) - MathF.Floor(MathF.Max(from, 0f));
                var whole = clip.RootAt(clip.Length) - clip.RootAt(0f);
                delta = clip.RootAt(ClipSeconds(clip, to, true)) - clip.RootAt(ClipSeconds(clip, MathF.Max(from, 0f), true)) + whole * passes;
            }
            else delta = clip.RootAt(ClipSeconds(clip, to, false)) - clip.RootAt(ClipSeconds(clip, MathF.Max(from, 0f), false));
            var t = Owner.Transform;
            t.Position += Vector3.Transform(delta, t.Rotation);
        }
    }
}
