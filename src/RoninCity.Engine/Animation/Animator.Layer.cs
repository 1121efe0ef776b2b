using RoninCity.Engine.Animation;

namespace RoninCity.Engine;

public sealed partial class Animator
{
    /// <summary>The state machine of one layer: current state and time, and the running transition if any.</summary>
    private sealed class LayerRun
    {
        private const int MaxEventPasses = 8;
        private readonly Run _run;
        private readonly AnimatorLayer _layer;

        public AnimatorState Current;
        public float Time, PrevTime;
        public AnimatorState? Next;
        public float NextTime, NextPrevTime;
        public float TransitionElapsed, TransitionDuration;
        public float Weight;
        /// <summary>Bumped on every state change, so event dispatch notices a handler that changed the state.</summary>
        public int Version;
        private bool _fresh = true, _nextFresh;

        public LayerRun(Run run, AnimatorLayer layer)
        {
            _run = run;
            _layer = layer;
            Current = layer.DefaultState;
            Weight = layer.DefaultWeight;
        }

        /// <summary>Blend weight of the destination while a transition runs.</summary>
        public float TransitionWeight => Next == null ? 0f : TransitionDuration <= 0f ? 1f : MathX.Clamp01(TransitionElapsed / TransitionDuration);

        public void Play(AnimatorState state, float normalizedTime)
        {
            if (float.IsNegativeInfinity(normalizedTime))
            {
                if (Current == state && Next == null) return;
                normalizedTime = 0f;
            }
            Current = state;
            Time = PrevTime = MathF.Max(0f, normalizedTime);
            _fresh = true;
            Next = null;
            Version++;
        }

        public void StartTransition(AnimatorState to, float seconds, float offset)
        {
            if (Next != null)
            {
                // Interrupted: carry on from whichever side shows most.
                if (TransitionWeight >= 0.5f) { Current = Next; Time = NextTime; PrevTime = NextPrevTime; }
            }
            if (seconds <= 0f)
            {
                Next = null;
                Current = to;
                Time = PrevTime = MathF.Max(0f, offset);
                _fresh = true;
            }
            else
            {
                Next = to;
                NextTime = NextPrevTime = MathF.Max(0f, offset);
                _nextFresh = true;
                TransitionElapsed = 0f;
                TransitionDuration = seconds;
            }
            Version++;
        }

        public void Advance(float dt)
        {
            if (!(dt > 0f))
            {
                // Frozen: nothing passes, and a state entered meanwhile still sends its time-0 events later.
                if (!_fresh) PrevTime = Time;
                if (Next != null && !_nextFresh) NextPrevTime = NextTime;
                return;
            }
            PrevTime = _fresh ? Time - 1e-5f : Time;
            _fresh = false;
            Time += dt * _run.Rate(Current);
            if (Next != null)
            {
                NextPrevTime = _nextFresh ? NextTime - 1e-5f : NextTime;
                _nextFresh = false;
                NextTime += dt * _run.Rate(Next);
                TransitionElapsed += dt;
            }
        }

        /// <summary>Sends the events passed this frame; false when the animator may no longer run this frame.</summary>
        public bool SendEvents()
        {
            int version = Version;
            if (!Send(Current, PrevTime, Time, version)) return false;
            if (Version == version && Next != null && !Send(Next, NextPrevTime, NextTime, version)) return false;
            return true;
        }

        private bool Send(AnimatorState state, float from, float to, int version)
        {
            if (to <= from || state.Motions.Length == 0) return true;
            var motion = state.Motions[0];
            if (state.Motions.Length > 1 && state.BlendParameter >= 0)
            {
                // A blend sends the events of the clip that shows most.
                _run.BlendPair(state, out int a, out int b, out float w);
                motion = state.Motions[w > 0.5f ? b : a];
            }
            var events = motion.Clip.Events;
            if (events.Length == 0) return true;
            float length = motion.Clip.Length;
            var owner = _run.Owner;
            int firstPass = state.Loop ? (int)MathF.Floor(from) : 0;
            int lastPass = state.Loop ? Math.Min((int)MathF.Floor(to), firstPass + MaxEventPasses) : 0;
            for (int pass = firstPass; pass <= lastPass; pass++)
            {
                for (int i = 0; i < events.Length; i++)
                {
                    float at = pass + events[i].Time / length;
                    if (at <= from || at > to) continue;
                    owner.SceneObject.SendMessage(events[i].Function, events[i].Argument);
                    if (!owner.IsActiveAndEnabled) return false;
                    if (Version != version) return true; // a handler changed the state: the rest of this pass is void
                }
            }
            return true;
        }

        /// <summary>Finishes a transition that has run its course, or starts the first transition whose conditions hold.</summary>
        public void UpdateTransitions()
        {
            if (Next != null)
            {
                if (TransitionElapsed >= TransitionDuration)
                {
                    Current = Next;
                    Time = NextTime;
                    PrevTime = NextPrevTime;
                    Next = null;
                    Version++;
                }
                return;
            }
            var any = _layer.AnyStateTransitions;
            for (int i = 0; i < any.Length; i++)
            {
                var t = any[i];
                if (!t.CanTransitionToSelf && Current == t.To) continue;
                if (Ready(t)) { Fire(t); return; }
            }
            var own = Current.Transitions;
            for (int i = 0; i < own.Length; i++)
                if (Ready(own[i])) { Fire(own[i]); return; }
        }

        private bool Ready(AnimatorTransition t)
        {
            if (t.HasExitTime && !ExitTimeReached(t.ExitTime)) return false;
            return _run.ConditionsHold(t);
        }

        private bool ExitTimeReached(float exit)
        {
            if (!Current.Loop || exit >= 1f) return Time >= exit;
            // A looping state offers the exit once per pass: reached in this pass, or crossed at the wrap.
            float pass = MathF.Floor(Time);
            if (Time - pass >= exit) return true;
            float previousMark = pass - 1f + exit;
            return PrevTime < previousMark && previousMark <= Time;
        }

        private void Fire(AnimatorTransition t)
        {
            _run.ConsumeTriggers(t);
            StartTransition(t.To, t.Duration * _run.LengthOf(Current), t.Offset);
        }
    }
}
