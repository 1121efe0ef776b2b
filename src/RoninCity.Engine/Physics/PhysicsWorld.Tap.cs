using System.Numerics;

namespace RoninCity.Engine;

public sealed partial class PhysicsWorld
{
    /// <summary>The collider the last world tap picked (null when it hit nothing).</summary>
    public Collider? LastTapped { get; private set; }

    /// <summary>A press that no UI element took: the main camera's ray through it picks the first solid collider.</summary>
    private void OnWorldTap(Vector2 uiPoint)
    {
        LastTapped = null;
        var cam = Camera.Main(_rt);
        if (cam == null) return;
        var viewport = new Vector2(uiPoint.X / Canvas.ReferenceWidth, uiPoint.Y / Canvas.ReferenceHeight);
        var (origin, dir) = cam.ViewportRay(viewport, Canvas.ReferenceWidth / Canvas.ReferenceHeight);
        if (!Raycast(origin, dir, out var hit, cam.farClipPlane)) return;
        Tap(hit.collider);
    }

    /// <summary>Sends OnTap to the behaviours of the collider's object (and of its body's object when that is another one).</summary>
    public void Tap(Collider collider)
    {
        LastTapped = collider;
        var obj = collider.SceneObject;
        SendTap(obj);
        var bodyObj = collider.attachedRigidbody?.SceneObject;
        if (bodyObj != null && bodyObj != obj) SendTap(bodyObj);
    }

    private void SendTap(SceneObject obj)
    {
        if (obj.IsDestroyed || !obj.ActiveInHierarchy) return;
        var comps = obj.ComponentList;
        for (int i = 0; i < comps.Count; i++)
        {
            var c = comps[i];
            if (c.IsDestroyed || !c.IsActiveAndEnabled) continue;
            _rt.SafeCall(c, c.Lifecycle.OnTap);
        }
    }
}
