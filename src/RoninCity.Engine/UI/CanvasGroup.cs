namespace RoninCity.Engine;

/// <summary>
/// Group settings for a UI subtree: an alpha that multiplies every graphic below it, and whether the subtree takes
/// clicks and pointer presses. Groups nest (alphas multiply; any group that refuses wins). The tween package fades
/// panels through it and keeps a closing panel from being clicked.
/// </summary>
public sealed class CanvasGroup : Component
{
    public float alpha = 1f;
    public bool interactable = true;
    public bool blocksRaycasts = true;

    /// <summary>The product of the alphas of every group on the object and its ancestors (1 with none).</summary>
    public static float AlphaOf(SceneObject obj)
    {
        float a = 1f;
        for (var t = obj.Transform; t != null; t = t.Parent)
        {
            var g = t.SceneObject.GetComponent<CanvasGroup>();
            if (g != null) a *= Math.Clamp(g.alpha, 0f, 1f);
        }
        return a;
    }

    /// <summary>False when a group on the object or an ancestor refuses interaction (buttons do not click).</summary>
    public static bool AllowsInteraction(SceneObject obj)
    {
        for (var t = obj.Transform; t != null; t = t.Parent)
            if (t.SceneObject.GetComponent<CanvasGroup>() is { interactable: false }) return false;
        return true;
    }

    /// <summary>False when a group on the object or an ancestor lets presses pass through.</summary>
    public static bool BlocksPointer(SceneObject obj)
    {
        for (var t = obj.Transform; t != null; t = t.Parent)
            if (t.SceneObject.GetComponent<CanvasGroup>() is { blocksRaycasts: false }) return false;
        return true;
    }
}
