using System.Numerics;
using RoninCity.Engine;

namespace RoninCity.Packages.Character;

/// <summary>
/// The look of a character on the shared humanoid rig: colours, build, hair, headgear and face. When the character
/// first wakes it generates (or takes from the cache) the skinned body for this look and draws it with a
/// <see cref="SkinnedMeshRenderer"/> on the same object; each prefab variant sets these fields.
/// </summary>
public sealed class Outfit : Component
{
    public enum Build { Average, Slim, Heavy, Broad }
    public enum HairStyle { Short, Buzz, Long, Ponytail, Bald }
    public enum Headgear { None, Cap, Beanie, Bandana, Headband }
    /// <summary>A shirt tucked in over a belt, or a jacket (or suit) over the hips.</summary>
    public enum Top { Shirt, Jacket, Suit }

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
    public Build build;
    public HairStyle hairStyle;
    public Headgear headgear;
    public Color headgearColor = new(0.2f, 0.2f, 0.22f);
    public Top top;
    /// <summary>Degrees the brows slope down towards the nose (a frown); negative looks worried.</summary>
    public float browTilt = 6f;
    public bool glasses;
    public bool beard;

    private readonly Matrix4x4[] _bind = new Matrix4x4[BodyMesh.BoneNames.Length];

    private void Awake() => Apply();

    /// <summary>(Re)builds the body for the current fields and hands it to this object's skinned renderer.</summary>
    public void Apply()
    {
        if (!ReadBind()) return;
        var mesh = BodyMesh.For(this, _bind);
        var renderer = GetComponent<SkinnedMeshRenderer>() ?? SceneObject.AddComponent<SkinnedMeshRenderer>();
        renderer.farMesh = BodyMesh.For(this, _bind, far: true);
        if (!ReferenceEquals(renderer.sharedMesh, mesh) || renderer.bones.Length != mesh.BoneNames.Length)
        {
            renderer.sharedMesh = mesh;
            renderer.BindBones();
        }
    }

    /// <summary>Root-space matrices of the rig's bones as they stand now (the rest pose when the character wakes).</summary>
    private bool ReadBind()
    {
        Matrix4x4.Invert(Transform.LocalToWorld, out var rootInverse);
        var names = BodyMesh.BoneNames;
        for (int i = 0; i < names.Length; i++)
        {
            var bone = Transform.FindDeep(names[i]);
            if (bone == null) return false;
            _bind[i] = bone.LocalToWorld * rootInverse;
        }
        return true;
    }

    /// <summary>Every field that changes the mesh, as one text (the mesh cache's key).</summary>
    public string LookKey() =>
        $"{skin}|{hair}|{shirt}|{sleeves}|{longSleeves}|{trousers}|{shoes}|{accent}|{build}|{hairStyle}|{headgear}|{headgearColor}|{top}|{browTilt}|{glasses}|{beard}";
}
