using RoninCity.Engine;

namespace RoninCity.Game.Enemies;

/// <summary>
/// A prop that breaks under the baton: every blow takes half a point with a knock, and the blow that finds it at
/// 1 or less breaks it, swapping its intact and broken objects and hiding its radar blip.
/// </summary>
public sealed class PropHealth : Behaviour
{
    public float propHealth;
    public List<SceneObject> enabledObjects = new();
    public List<SceneObject> disabledObjects = new();
    private readonly List<SpriteRenderer> s = new();
    public bool isDestroyed = false;
    public AudioClip? hitSound;

    private void OnTriggerEnter(Collider other)
    {
        // The baton's strike volume sits two levels below the weapon object.
        var weapon = other.Transform.Parent?.Parent;
        if (weapon == null || !weapon.SceneObject.Name.Contains("baton_weapon", StringComparison.Ordinal) || isDestroyed) return;
        if (propHealth > 1.0f)
        {
            propHealth -= 0.5f;
            GetComponent<AudioSource>()?.PlayOneShot(hitSound);
            return;
        }
        for (int i = 0; i < enabledObjects.Count; i++) enabledObjects[i]?.SetActive(true);
        for (int i = 0; i < disabledObjects.Count; i++) disabledObjects[i]?.SetActive(false);
        s.Clear();
        GetComponentsInChildren(s, includeInactive: true);
        for (int i = 0; i < s.Count; i++)
            if (s[i].SceneObject.Name == "radarSprite") s[i].SceneObject.SetActive(false);
        isDestroyed = true;
    }
}
