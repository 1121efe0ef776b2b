/*
 * Advances coroutine-like iterators and delayed method calls from two lists, `_running` and
 * `_calls`. Both `Start` overloads end in `Step`, which runs a sequence until it yields a wait and
 * records that wait on its runner; `Resume` later checks the recorded wait and calls `Step` again.
 * Stopping, cancelling, finishing or failing only sets a flag, so the lists can be walked while
 * sequences and callbacks start or stop others. `Compact`, at the end of `Resume`, is the one
 * place that removes entries and returns runners to the pool.
 */
using System.Collections;
using System.Collections.Concurrent;
using System.Reflection;

namespace RoninCity.Engine;

/// <summary>
/// Runs timed sequences (iterator methods yielding waits) and timed calls. Starting a sequence runs it up to its
/// first wait at once; any wait, even of 0 seconds, resumes on a later frame. Scaled waits stand still at time
/// scale 0; real-time waits do not. Both kinds end when their component's object is switched off or removed.
/// </summary>
public sealed class SequenceScheduler
{
    private const BindingFlags Flags = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic;
    /// <summary>
    /// Reflection results shared by all schedulers, keyed by type and "name/argCount". A failed
    /// lookup is cached as null too, so it is not searched again.
    /// </summary>
    private static readonly ConcurrentDictionary<(Type, string), MethodInfo?> Methods = new();

    private readonly Runtime _rt;
    private readonly List<SequenceRunner> _running = new();
    private readonly Stack<SequenceRunner> _pool = new();
    private readonly List<TimedCall> _calls = new();

    private sealed class TimedCall
    {
        public Component Owner = null!;
        public string Name = "";
        public Action<Component> Call = null!;
        public double Due;
        /// <summary>
        /// Seconds between calls; zero or less means the call runs once.
        /// </summary>
        public float Repeat;
        public long StartFrame;
        public bool Cancelled;
    }

    internal SequenceScheduler(Runtime rt) => _rt = rt;

    /// <summary>Number of sequences currently running.</summary>
    public int RunningCount
    {
        get
        {
            // Counts rather than returning the list's size, because ended runners stay in the list
            // until `Compact`.
            int n = 0;
            foreach (var r in _running) if (r.Active) n++;
            return n;
        }
    }

    /// <summary>True when the component has a running sequence of that name.</summary>
    public bool IsRunning(Component owner, string name)
    {
        foreach (var r in _running) if (r.Active && r.Owner == owner && r.Name == name) return true;
        return false;
    }

    public SequenceHandle Start(Component owner, string methodName, object?[]? args)
    {
        var m = FindMethod(owner.GetType(), methodName, args?.Length ?? 0);
        if (m == null || !typeof(IEnumerator).IsAssignableFrom(m.ReturnType))
        {
            _rt.Log.Error($"{owner.GetType().Name} has no sequence named '{methodName}' taking {args?.Length ?? 0} argument(s).");
            return default;
        }
        // Invoking an iterator method only creates its enumerator; the body first runs at the
        // `MoveNext` in `Step`.
        var routine = (IEnumerator)m.Invoke(owner, ConvertArgs(m, args))!;
        return Start(owner, routine, methodName);
    }

    public SequenceHandle Start(Component owner, IEnumerator routine, string? name)
    {
        // A sequence on an object that is switched off or being removed does not start.
        if (owner.IsDestroyed || !owner.SceneObject.ActiveInHierarchy || owner.SceneObject.IsDying) return default;
        var r = _pool.Count > 0 ? _pool.Pop() : new SequenceRunner();
        r.Owner = owner;
        r.Name = name;
        r.Active = true;
        r.Stack.Push(routine);
        _running.Add(r);
        // Taken before `Step`, which may already finish the sequence; the caller then gets a
        // handle whose `IsRunning` is false.
        var handle = new SequenceHandle(r, r.Generation);
        Step(r);
        return handle;
    }

    public void Stop(Component owner, string name)
    {
        // Ends the whole runner, nested iterators included, and does so for each match when
        // several sequences share the name.
        foreach (var r in _running) if (r.Active && r.Owner == owner && r.Name == name) r.Active = false;
    }

    public void Stop(SequenceHandle handle)
    {
        if (handle.IsRunning) handle.Runner!.Active = false;
    }

    /// <summary>Ends every sequence and timed call of the component.</summary>
    public void StopAll(Component owner)
    {
        for (int i = 0; i < _running.Count; i++)
            if (_running[i].Owner == owner) _running[i].Active = false;
        for (int i = 0; i < _calls.Count; i++)
            if (_calls[i].Owner == owner) _calls[i].Cancelled = true;
    }

    public void Invoke(Component owner, string name, float delay, float repeat)
    {
        if (owner.IsDestroyed || !owner.SceneObject.ActiveInHierarchy || owner.SceneObject.IsDying) return;
        var m = FindMethod(owner.GetType(), name, 0);
        if (m == null)
        {
            _rt.Log.Error($"{owner.GetType().Name} has no method named '{name}' to call later.");
            return;
        }
        // A negative delay counts as 0, and `StartFrame` keeps even a zero delay from firing in
        // the frame that scheduled it.
        _calls.Add(new TimedCall
        {
            Owner = owner, Name = name, Call = MessageTable.Action0(m), Due = _rt.Time.Time + Math.Max(0f, delay),
            Repeat = repeat, StartFrame = _rt.Time.FrameCount,
        });
    }

    public void CancelInvoke(Component owner, string? name)
    {
        foreach (var c in _calls) if (c.Owner == owner && (name == null || c.Name == name)) c.Cancelled = true;
    }

    public bool IsInvoking(Component owner, string name)
    {
        foreach (var c in _calls) if (!c.Cancelled && c.Owner == owner && c.Name == name) return true;
        return false;
    }

    /// <summary>Resumes every sequence whose wait is over, then runs due timed calls. Called once per frame after Update.</summary>
    internal void Resume()
    {
        long frame = _rt.Time.FrameCount;
        // Sequences started during this pass already ran to their first wait; they wait for a later frame.
        for (int i = 0, n = _running.Count; i < n; i++)
        {
            var r = _running[i];
            // A removed component's sequence ends here whatever started it, or it would run (and be kept) for ever.
            if (r.Active && r.Owner.IsDestroyed) r.Active = false;
            if (!r.Active || r.WaitStartFrame >= frame) continue;
            // The 1e-9 tolerance keeps floating-point rounding from pushing a wait that is just
            // due to another frame.
            bool due = r.Kind switch
            {
                SequenceRunner.WaitKind.Frame => true,
                SequenceRunner.WaitKind.Scaled => _rt.Time.Time + 1e-9 >= r.Due,
                SequenceRunner.WaitKind.Real => _rt.Time.RealtimeSinceStartup + 1e-9 >= r.Due,
                _ => !r.WaitingOn.IsRunning,
            };
            if (due) Step(r);
        }

        for (int i = 0, n = _calls.Count; i < n; i++)
        {
            var c = _calls[i];
            if (c.Owner.IsDestroyed) c.Cancelled = true;
            if (c.Cancelled || c.StartFrame >= frame || _rt.Time.Time + 1e-9 < c.Due) continue;
            // Settled before the call, so a callback that cancels its own repeat is not overruled.
            // The next time counts from the due time, not from now: due at 1.0 with repeat 0.5 and
            // run at 1.2, it is next due at 1.5. A late call catches up by at most one run per
            // frame.
            if (c.Repeat > 0f) c.Due += c.Repeat;
            else c.Cancelled = true;
            _rt.SafeCall(c.Owner, c.Call);
        }

        Compact();
    }

    private void Compact()
    {
        // Shifts active runners down in place, keeping their order: A, ended B, C becomes A, C.
        // `Reset` raises B's generation, so old handles to it stay not running once the pool hands
        // it out again.
        int write = 0;
        for (int read = 0; read < _running.Count; read++)
        {
            var r = _running[read];
            if (r.Active) _running[write++] = r;
            else { r.Reset(); _pool.Push(r); }
        }
        if (write < _running.Count) _running.RemoveRange(write, _running.Count - write);
        _calls.RemoveAll(static c => c.Cancelled);
    }

    private void Step(SequenceRunner r)
    {
        while (r.Active)
        {
            var top = r.Stack.Peek();
            bool more;
            try { more = top.MoveNext(); }
            catch (Exception e) when (!_rt.ThrowOnCallbackError)
            {
                _rt.LogException(r.Owner, e);
                r.Active = false;
                return;
            }
            if (!r.Active) return; // stopped from inside its own step
            if (!more)
            {
                // A finished nested iterator hands control back to its parent in the same pass,
                // with no frame between them.
                r.Stack.Pop();
                if (r.Stack.Count == 0) { r.Active = false; return; }
                continue;
            }
            // Stamped at each yield; `Resume` skips the runner until the frame count has passed
            // this value, which makes even a zero-second wait last a frame.
            r.WaitStartFrame = _rt.Time.FrameCount;
            switch (top.Current)
            {
                case null:
                    r.Kind = SequenceRunner.WaitKind.Frame;
                    return;
                case WaitForSeconds w:
                    r.Kind = SequenceRunner.WaitKind.Scaled;
                    r.Due = _rt.Time.Time + w.Seconds;
                    return;
                case WaitForSecondsRealtime w:
                    r.Kind = SequenceRunner.WaitKind.Real;
                    r.Due = _rt.Time.RealtimeSinceStartup + w.Seconds;
                    return;
                // The wait is over when the other sequence finishes or is stopped. A default
                // handle, as returned by a refused `Start`, is not running, so it costs just one
                // frame.
                case SequenceHandle h:
                    r.Kind = SequenceRunner.WaitKind.Sequence;
                    r.WaitingOn = h;
                    return;
                // Runs the inner iterator at once; the outer one stays below it on the stack until
                // it ends.
                case IEnumerator nested:
                    r.Stack.Push(nested);
                    continue;
                default:
                    r.Kind = SequenceRunner.WaitKind.Frame;
                    return;
            }
        }
    }

    /// <summary>
    /// Searches from the most derived type upwards, one level at a time, because reflection leaves
    /// out a base class's private methods when asked on the derived type. Parameters are matched by
    /// count only, not by type.
    /// </summary>
    private static MethodInfo? FindMethod(Type t, string name, int argCount) =>
        Methods.GetOrAdd((t, name + "/" + argCount), key =>
        {
            string n = key.Item2[..key.Item2.LastIndexOf('/')];
            for (var type = key.Item1; type != null; type = type.BaseType)
                foreach (var m in type.GetMethods(Flags | BindingFlags.DeclaredOnly))
                    if (m.Name == n && m.GetParameters().Length == argCount) return m;
            return null;
        });

    private static object?[]? ConvertArgs(MethodInfo m, object?[]? args)
    {
        if (args == null || args.Length == 0) return null;
        var ps = m.GetParameters();
        var result = new object?[args.Length];
        // `FindMethod` matched the argument count, so `ps` has an entry for each index.
        for (int i = 0; i < args.Length; i++) result[i] = MessageTable.ConvertArg(args[i], ps[i].ParameterType);
        return result;
    }
}
