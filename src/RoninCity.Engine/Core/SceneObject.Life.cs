/*
 * Moves scene objects between scenes and runs their wake, disable and removal callbacks.
 * Activation and deactivation walk a subtree parent first and hand each component to the runtime.
 * Removal disables what was active, calls OnDestroy, detaches the root and only then marks the
 * subtree destroyed, so handlers still find its components.
 */
namespace RoninCity.Engine;

public sealed partial class SceneObject
{
    /// <summary>
    /// Sets the scene on the whole subtree but leaves the root lists alone; callers pair it with
    /// AddRoot or RemoveRoot.
    /// </summary>
    internal void AssignScene(Scene? scene)
    {
        Scene = scene;
        var children = Transform.Children;
        for (int i = 0; i < children.Count; i++) children[i].SceneObject.AssignScene(scene);
    }

    internal void MoveToScene(Scene scene)
    {
        if (Scene == scene) return;
        Scene?.RemoveRoot(this);
        scene.AddRoot(this);
        AssignScene(scene);
    }

    internal void OnParentChanged()
    {
        var parent = Parent;
        if (parent != null)
        {
            // Runs before AssignScene, while Scene still names the old scene whose root list holds
            // this object.
            Scene?.RemoveRoot(this);
            if (parent.Scene != Scene) AssignScene(parent.Scene);
        }
        else if (Scene != null && !Scene.ContainsRoot(this)) Scene.AddRoot(this);
    }

    internal void OnBehaviourEnabledChanged(Behaviour b)
    {
        if (!IsLive || !ActiveInHierarchy || b.IsDestroyed) return;
        // Disabling one behaviour leaves its sequences running; switching the whole object off, in
        // DeactivateSubtree, ends them.
        if (b.EnabledRaw) Scene!.Runtime.Activate(b);
        else Scene!.Runtime.Deactivate(b, stopSequences: false);
    }

    /// <summary>Wakes and enables every component in the active part of the subtree, parents first.</summary>
    internal static void ActivateSubtree(SceneObject root)
    {
        if (!root._activeSelf || root.IsDestroyed || root.IsDying) return;
        var rt = root.Scene!.Runtime;
        // Index loops: a callback may add components or children; new ones are activated by their own add.
        for (int i = 0; i < root._components.Count; i++)
        {
            // Checked before each component, since the previous one's callback may have switched
            // this object or a parent off; the rest then stay asleep.
            if (!root._activeSelf || !root.ActiveInHierarchy) return;
            rt.Activate(root._components[i]);
        }
        var children = root.Transform.Children;
        for (int i = 0; i < children.Count; i++) ActivateSubtree(children[i].SceneObject);
    }

    /// <summary>Disables every enabled component of the previously active subtree and ends its sequences.</summary>
    internal static void DeactivateSubtree(SceneObject root)
    {
        // Callers only pass a subtree that was active; the root itself may already be flagged off (SetActive).
        var rt = root.Scene!.Runtime;
        for (int i = 0; i < root._components.Count; i++) rt.Deactivate(root._components[i], stopSequences: true);
        var children = root.Transform.Children;
        for (int i = 0; i < children.Count; i++)
        {
            var child = children[i].SceneObject;
            // A child that is itself off was not active before, so its branch has nothing to
            // disable.
            if (child._activeSelf) DeactivateSubtree(child);
        }
    }

    /// <summary>Immediate removal, used by the runtime at the end of the frame and for templates.</summary>
    internal void DestroyNow()
    {
        if (IsDestroyed) return;
        var rt = Runtime;
        bool wasActive = IsLive && ActiveInHierarchy;
        // Set before any handler runs, so ActivateSubtree refuses to wake anything in this
        // subtree.
        _dying = true;
        if (rt != null && wasActive) DeactivateSubtree(this);
        CallOnDestroy(this, rt);
        if (Transform.Parent != null) Transform.UnlinkFromParent();
        else Scene?.RemoveRoot(this);
        MarkDestroyed(this);
    }

    private static void CallOnDestroy(SceneObject o, Runtime? rt)
    {
        for (int i = 0; i < o._components.Count; i++)
        {
            var c = o._components[i];
            if (c.IsDestroyed) continue;
            // Only components that woke get OnDestroy; those of a never-activated object are just
            // unregistered.
            if (rt != null && c.Awoken) rt.SafeCall(c, c.Lifecycle.OnDestroy);
            // Comes after OnDestroy, so a sequence started there is ended too.
            rt?.Sequences.StopAll(c);
            rt?.Unregister(c);
        }
        var children = o.Transform.Children;
        for (int i = 0; i < children.Count; i++) CallOnDestroy(children[i].SceneObject, rt);
    }

    private static void MarkDestroyed(SceneObject o)
    {
        o.IsDestroyed = true;
        foreach (var c in o._components) c.IsDestroyed = true;
        foreach (var child in o.Transform.Children) MarkDestroyed(child.SceneObject);
    }

    /// <summary>
    /// Follows DestroyNow's order for a single component; the object itself stays.
    /// </summary>
    internal void RemoveComponentNow(Component c)
    {
        if (c.IsDestroyed) return;
        var rt = Runtime;
        if (rt != null && IsLive && ActiveInHierarchy) rt.Deactivate(c, stopSequences: true);
        if (rt != null && c.Awoken) rt.SafeCall(c, c.Lifecycle.OnDestroy);
        rt?.Sequences.StopAll(c);
        rt?.Unregister(c);
        c.IsDestroyed = true;
        _components.Remove(c);
        ComponentsVersion++;
        SceneStructure.Changed();
    }

    /// <summary>
    /// Empties the list without OnDestroy and without marking the components destroyed.
    /// </summary>
    internal void ClearComponentsForClone()
    {
        _components.Clear();
        ComponentsVersion++;
        SceneStructure.Changed();
    }
    internal List<Component> ComponentList => _components;
    /// <summary>
    /// Sets the flag alone; unlike SetActive, no OnEnable or OnDisable follows.
    /// </summary>
    internal void SetActiveSelfQuiet(bool value)
    {
        _activeSelf = value;
        SceneStructure.Changed();
    }
}
