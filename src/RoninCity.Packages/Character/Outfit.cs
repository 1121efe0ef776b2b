using RoninCity.Engine;

namespace RoninCity.Packages.Character;

/// <summary>
/// Colours the body shapes of the humanoid rig by role, so one rig prefab serves the fighter, thugs, gunmen and
/// pedestrians: each prefab variant sets these colours. Applied when the character first wakes (and by <see cref="Apply"/>).
/// Body shapes are the rig's MeshRenderer objects, found by name.
/// </summary>
public sealed class Outfit : Component
{
    public Color skin = new(0.85f, 0.66f, 0.52f);
    public Color hair = new(0.1f, 0.08f, 0.07f);
    public Color shirt = new(0.8f, 0.8f, 0.8f);
    /// <summary>Upper arms; the forearms show skin unless <see cref="longSleeves"/>.</summary>
    public Color sleeves = new(0.8f, 0.8f, 0.8f);
    public bool longSleeves;
    public Color trousers = new(0.2f, 0.25f, 0.4f);
    public Color shoes = new(0.12f, 0.1f, 0.1f);
    /// <summary>Belt or sash.</summary>
    public Color accent = new(0.3f, 0.2f, 0.1f);

    private enum Slot { Skin, Hair, Shirt, Sleeves, Forearm, Trousers, Shoes, Accent }

    private static readonly Dictionary<string, Slot> Parts = new()
    {
        ["Head"] = Slot.Skin, ["Neck"] = Slot.Skin, ["Hand_L"] = Slot.Skin, ["Hand_R"] = Slot.Skin,
        ["Hair"] = Slot.Hair,
        ["Chest"] = Slot.Shirt, ["Belly"] = Slot.Shirt,
        ["UpperArm_L"] = Slot.Sleeves, ["UpperArm_R"] = Slot.Sleeves,
        ["ForeArm_L"] = Slot.Forearm, ["ForeArm_R"] = Slot.Forearm,
        ["Pelvis"] = Slot.Trousers, ["Thigh_L"] = Slot.Trousers, ["Thigh_R"] = Slot.Trousers,
        ["Shin_L"] = Slot.Trousers, ["Shin_R"] = Slot.Trousers,
        ["Foot_L"] = Slot.Shoes, ["Foot_R"] = Slot.Shoes,
        ["Belt"] = Slot.Accent,
    };

    private void Awake() => Apply();

    /// <summary>Paints every body shape below this object in the outfit's colours.</summary>
    public void Apply()
    {
        var renderers = new List<MeshRenderer>();
        SceneObject.GetComponentsInChildren(renderers, includeInactive: true);
        foreach (var r in renderers)
            if (Parts.TryGetValue(r.SceneObject.Name, out var slot)) r.color = ColorOf(slot);
    }

    private Color ColorOf(Slot slot) => slot switch
    {
        Slot.Skin => skin,
        Slot.Hair => hair,
        Slot.Shirt => shirt,
        Slot.Sleeves => sleeves,
        Slot.Forearm => longSleeves ? sleeves : skin,
        Slot.Trousers => trousers,
        Slot.Shoes => shoes,
        _ => accent,
    };
}
