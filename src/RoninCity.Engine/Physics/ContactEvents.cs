using System.Numerics;

namespace RoninCity.Engine;

/// <summary>
/// The trigger and collision calls a step collects: queued while the pairs are walked, delivered once the step is done,
/// so a receiver that switches off or removes anything never changes the step under way.
/// </summary>
internal sealed class ContactEvents
{
    internal enum Kind : byte { Enter, Stay, Exit, Collision }

    private struct PhysicsEvent
    {
        public Kind Kind;
        public Collider Self, Other;
        public Vector3 Point, Normal, RelativeVelocity;
    }

    private readonly Runtime _rt;
    private PhysicsEvent[] _events = new PhysicsEvent[1024];
    private int _eventCount;
    private bool _delivering;

    internal ContactEvents(Runtime rt) => _rt = rt;

    /// <summary>Which calls (bit per <see cref="Kind"/>) the collider's object and its body's object answer.</summary>
    private static int Listeners(Collider c)
    {
        var o = c.SceneObject;
        if (c.OwnMaskVersion != o.ComponentsVersion)
        {
            c.OwnMask = Scan(o);
            c.OwnMaskVersion = o.ComponentsVersion;
        }
        int mask = c.OwnMask;
        var bo = c.Body?.SceneObject;
        if (bo != null && bo != o)
        {
            if (c.BodyMaskObject != bo || c.BodyMaskVersion != bo.ComponentsVersion)
            {
                c.BodyMask = Scan(bo);
                c.BodyMaskObject = bo;
                c.BodyMaskVersion = bo.ComponentsVersion;
            }
            mask |= c.BodyMask;
        }
        return mask;

        static int Scan(SceneObject o)
        {
            int m = 0;
            var comps = o.ComponentList;
            for (int i = 0; i < comps.Count; i++)
            {
                var l = comps[i].Lifecycle;
                if (l.OnTriggerEnter != null) m |= 1 << (int)Kind.Enter;
                if (l.OnTriggerStay != null) m |= 1 << (int)Kind.Stay;
                if (l.OnTriggerExit != null) m |= 1 << (int)Kind.Exit;
                if (l.OnCollisionEnter != null) m |= 1 << (int)Kind.Collision;
            }
            return m;
        }
    }

    /// <summary>Queues one call for after the step, unless nothing on <paramref name="self"/> answers it.</summary>
    internal void Queue(Kind kind, Collider self, Collider other, Vector3 point, Vector3 normal, Vector3 relVel)
    {
        // Most colliders (ground, walls) have no one listening: their calls are never queued.
        if ((Listeners(self) & (1 << (int)kind)) == 0) return;
        if (_eventCount == _events.Length) Array.Resize(ref _events, _events.Length * 2);
        _events[_eventCount++] = new PhysicsEvent { Kind = kind, Self = self, Other = other, Point = point, Normal = normal, RelativeVelocity = relVel };
    }

    /// <summary>Calls the collected trigger and collision methods; receivers may switch off or remove anything.</summary>
    internal void Deliver()
    {
        if (_delivering) return;
        _delivering = true;
        try
        {
            for (int i = 0; i < _eventCount; i++)
            {
                ref readonly var e = ref _events[i];
                var self = e.Self;
                // A removed collider's object still hears its exits; a removed or switched-off object does not.
                if (!self.SceneObject.IsLive || !self.SceneObject.ActiveInHierarchy) continue;
                var obj = self.SceneObject;
                var bodyObj = self.Body?.SceneObject;
                if (e.Kind == Kind.Collision)
                {
                    var collision = new Collision(e.Other, e.Point, e.Normal, e.RelativeVelocity);
                    Send(obj, e.Kind, collision);
                    if (bodyObj != null && bodyObj != obj) Send(bodyObj, e.Kind, collision);
                }
                else
                {
                    Send(obj, e.Kind, e.Other);
                    if (bodyObj != null && bodyObj != obj) Send(bodyObj, e.Kind, e.Other);
                }
            }
        }
        finally
        {
            Array.Clear(_events, 0, _eventCount);
            _eventCount = 0;
            _delivering = false;
        }
    }

    private void Send(SceneObject obj, Kind kind, object arg)
    {
        if (obj.IsDestroyed || !obj.ActiveInHierarchy) return;
        var comps = obj.ComponentList;
        // Index loop: a receiver may add components.
        for (int i = 0; i < comps.Count; i++)
        {
            var c = comps[i];
            if (c.IsDestroyed) continue;
            var call = kind switch
            {
                Kind.Enter => c.Lifecycle.OnTriggerEnter,
                Kind.Stay => c.Lifecycle.OnTriggerStay,
                Kind.Exit => c.Lifecycle.OnTriggerExit,
                _ => c.Lifecycle.OnCollisionEnter,
            };
            if (call != null) _rt.SafeCall(c, call, arg);
        }
    }
}
