/*
 * Builds the skinned character mesh from an outfit and a rig's bind pose, and shares the result
 * between characters that look alike. For looks the mesh up under a lock and calls Build on a
 * miss; Build turns the outfit into a Look, lets the part methods append rings and solids to one
 * MeshKit, then converts the kit's lists into the arrays of a SkinnedMesh. Parts are placed in
 * root space from the bones' positions, with Y up, Z forward and the ground at zero. Bone order is
 * the contract throughout: the bind array, the index constants and BoneNames must agree.
 */
using System.Numerics;
using RoninCity.Engine;

namespace RoninCity.Packages.Character;

/// <summary>
/// Generates the one skinned body every character wears: a torso and neck lofted up the spine, arms and legs lofted
/// along their bones with weights blended across the joints, hands with thumbs, shoes, and a head with a face and hair
/// or headgear (<see cref="BodyMesh"/>.Head). Proportions follow the rig's bone positions; colours, build, hair and
/// headgear follow the <see cref="Outfit"/>. Meshes are cached per look, so a street of thugs shares one.
/// </summary>
public static partial class BodyMesh
{
    /// <summary>The rig's bones, in the order the mesh's bone indices count them.</summary>
    public static readonly string[] BoneNames =
    [
        "mixamorig:Hips", "mixamorig:Spine", "mixamorig:Spine1", "mixamorig:Neck", "mixamorig:Head",
        "mixamorig:LeftArm", "mixamorig:LeftForeArm", "mixamorig:LeftHand",
        "mixamorig:RightArm", "mixamorig:RightForeArm", "mixamorig:RightHand",
        "mixamorig:LeftUpLeg", "mixamorig:LeftLeg", "mixamorig:LeftFoot",
        "mixamorig:RightUpLeg", "mixamorig:RightLeg", "mixamorig:RightFoot",
    ];

    /// <summary>
    /// Positions in BoneNames; reordering that array means changing these too.
    /// </summary>
    private const int Hips = 0, Spine = 1, Spine1 = 2, Neck = 3, Head = 4;
    /// <summary>
    /// First bone of each limb. Arm and Leg reach the next two joints by adding 1 and 2, so a
    /// limb's three bones must stay consecutive: RUpLeg = 14 implies the shin at 15 and the foot at
    /// 16.
    /// </summary>
    private const int LArm = 5, RArm = 8, LUpLeg = 11, RUpLeg = 14;

    /// <summary>
    /// Holds meshes for the life of the process, with no eviction here. Callers with the same look
    /// receive the same object, so altering a returned mesh alters it for all of them.
    /// </summary>
    private static readonly Dictionary<string, SkinnedMesh> Cache = new(StringComparer.Ordinal);
    private static readonly object CacheLock = new();

    /// <summary>
    /// The mesh for <paramref name="outfit"/> on a rig whose bones stand at <paramref name="bind"/> (root-space bind
    /// matrices, in <see cref="BoneNames"/> order). The same look on the same rig returns the same mesh.
    /// <paramref name="far"/> asks for the version seen from afar: fewer sides to every part, no face or thumbs.
    /// </summary>
    public static SkinnedMesh For(Outfit outfit, Matrix4x4[] bind, bool far = false)
    {
        var key = outfit.LookKey() + "|" + BindKey(bind) + (far ? "|far" : "");
        // The build happens inside the lock, so two threads wanting the same new look produce one
        // mesh; the price is that requests for other looks wait meanwhile.
        lock (CacheLock)
        {
            if (Cache.TryGetValue(key, out var mesh)) return mesh;
            mesh = Build(outfit, bind, far);
            Cache[key] = mesh;
            return mesh;
        }
    }

    /// <summary>
    /// Reduces each bone to its position in whole millimetres, so 0.9514 m becomes 951 and tiny
    /// float differences do not cause a rebuild. Rotation and scale are not part of the key.
    /// </summary>
    private static string BindKey(Matrix4x4[] bind)
    {
        var sb = new System.Text.StringBuilder(bind.Length * 12);
        foreach (var m in bind) sb.Append((int)MathF.Round(m.M41 * 1000)).Append(',').Append((int)MathF.Round(m.M42 * 1000)).Append(',').Append((int)MathF.Round(m.M43 * 1000)).Append(';');
        return sb.ToString();
    }

    /// <summary>Builds a fresh mesh (no cache).</summary>
    public static SkinnedMesh Build(Outfit o, Matrix4x4[] bind, bool far = false)
    {
        var kit = new MeshKit();
        // The part methods read bones up to index 16, so the bind array needs the full set of 17.
        var p = new Vector3[bind.Length];
        for (int i = 0; i < bind.Length; i++) p[i] = bind[i].Translation;
        var look = new Look(o, far);
        Torso(kit, p, look);
        // The last argument is the arm's side along X: -1 for the left, 1 for the right.
        Arm(kit, p, look, LArm, -1f);
        Arm(kit, p, look, RArm, 1f);
        Leg(kit, p, look, LUpLeg);
        Leg(kit, p, look, RUpLeg);
        HeadAndFace(kit, p, look);

        int n = kit.Positions.Count;
        // Two influences per vertex are filled in; the remaining slots keep bone 0 with weight 0
        // and so add nothing. The step of 4 below must equal SkinnedMesh.Influences.
        var bones = new byte[n * SkinnedMesh.Influences];
        var weights = new float[n * SkinnedMesh.Influences];
        for (int v = 0; v < n; v++)
        {
            var (b0, b1, w1) = kit.Bones[v];
            bones[v * 4] = b0;
            bones[v * 4 + 1] = b1;
            // The two weights sum to 1: a ring with w1 = 0.3 follows its first bone by 0.7 and its
            // second by 0.3.
            weights[v * 4] = 1f - w1;
            weights[v * 4 + 1] = w1;
        }
        var inverse = new Matrix4x4[bind.Length];
        // Skinning needs the inverse to take a vertex from root space into its bone's space before
        // the bone's current pose is applied.
        for (int i = 0; i < bind.Length; i++) Matrix4x4.Invert(bind[i], out inverse[i]);
        var indices = new ushort[kit.Indices.Count];
        // Indices are 16-bit; the checked cast throws on a vertex number above 65535 instead of
        // wrapping round and joining the wrong vertices.
        for (int i = 0; i < indices.Length; i++) indices[i] = checked((ushort)kit.Indices[i]);
        return new SkinnedMesh
        {
            BoneNames = BoneNames,
            InverseBind = inverse,
            Positions = kit.Positions.ToArray(),
            Normals = kit.Normals(),
            Colors = kit.Colors.ToArray(),
            BoneIndices = bones,
            Weights = weights,
            Indices = indices,
        };
    }

    /// <summary>The outfit turned into packed colours and size factors.</summary>
    private readonly struct Look
    {
        public readonly uint Skin, Hair, Shirt, Sleeves, Forearm, Trousers, Shoes, Accent, Gear, Sole, Lips, Dark, White;
        /// <summary>
        /// Multipliers on the rings' radii. Belly acts on the depth of the waist: a Heavy build's
        /// 1.3 takes the 0.104 m ring above the hips to about 0.135 m. Builds without a case of
        /// their own use 1 throughout.
        /// </summary>
        public readonly float Torso, Belly, Limb, Shoulder;
        public readonly Outfit O;
        public readonly bool Far;

        /// <summary>Sides round a part: the near count, or fewer from afar.</summary>
        public int Sides(int near) => Far ? Math.Max(4, near * 3 / 5) : near;

        public Look(Outfit o, bool far)
        {
            O = o;
            Far = far;
            Skin = MeshKit.Rgba(o.skin);
            Hair = MeshKit.Rgba(o.hair);
            Shirt = MeshKit.Rgba(o.shirt);
            Sleeves = MeshKit.Rgba(o.sleeves);
            // Bare arms are the same geometry in skin colour. Sleeves and Skin must be set before
            // this line reads them.
            Forearm = o.longSleeves ? Sleeves : Skin;
            Trousers = MeshKit.Rgba(o.trousers);
            Shoes = MeshKit.Rgba(o.shoes);
            Accent = MeshKit.Rgba(o.accent);
            Gear = MeshKit.Rgba(o.headgearColor);
            Sole = MeshKit.Rgba(Color.Lerp(o.shoes, new Color(0.9f, 0.9f, 0.88f), 0.15f));
            Lips = MeshKit.Rgba(Color.Lerp(o.skin, new Color(0.45f, 0.12f, 0.12f), 0.45f));
            Dark = MeshKit.Rgba(new Color(0.06f, 0.05f, 0.05f));
            White = MeshKit.Rgba(new Color(0.93f, 0.92f, 0.88f));
            (Torso, Belly, Limb, Shoulder) = o.build switch
            {
                Outfit.Build.Slim => (0.9f, 0.88f, 0.88f, 0.95f),
                Outfit.Build.Heavy => (1.12f, 1.3f, 1.12f, 1.06f),
                Outfit.Build.Broad => (1.1f, 1.02f, 1.14f, 1.12f),
                _ => (1f, 1f, 1f, 1f),
            };
        }
    }

    /// <summary>
    /// Describes one cross-section: centre, half width, half depth and the two bones it follows, w1
    /// being the share of b1. Where both bones are the same the ring is rigid and w1 is passed as
    /// 0.
    /// </summary>
    private static MeshKit.Ring R(float x, float y, float z, float rx, float rz, int b0, int b1, float w1, uint color, float square = 2f) =>
        new() { C = new Vector3(x, y, z), Rx = rx, Rz = rz, B0 = b0, B1 = b1, W1 = w1, Color = color, Square = square };

    private static void Torso(MeshKit kit, Vector3[] p, in Look l)
    {
        // Heights alone are taken from the rig: the torso is centred on x = 0, so the spine must
        // stand on the body's centre line. The rings below are listed from the crotch upwards,
        // matching the tube's axis.
        float hy = p[Hips].Y, sy = p[Spine].Y, s1 = p[Spine1].Y, ny = p[Neck].Y, hd = p[Head].Y;
        float t = l.Torso, b = l.Belly, sh = l.Shoulder;
        bool jacket = l.O.top != Outfit.Top.Shirt;
        // A top other than Shirt hangs over the hips, so the two rings there take its colour; with
        // a plain shirt they show trousers and a belt in the accent colour.
        uint low = jacket ? l.Shirt : l.Trousers;
        uint belt = jacket ? l.Shirt : l.Accent;
        Span<MeshKit.Ring> rings =
        [
            R(0, hy - 0.14f, -0.005f, 0.12f * t, 0.09f * t, Hips, Hips, 0, l.Trousers, 2.4f),
            R(0, hy - 0.06f, -0.012f, 0.165f * t, 0.11f * t, Hips, Hips, 0, low, 2.6f),
            R(0, hy + 0.01f, -0.01f, (jacket ? 0.168f : 0.16f) * t, (jacket ? 0.11f : 0.105f) * t, Hips, Hips, 0, belt, 2.6f),
            R(0, hy + 0.05f, -0.005f, 0.155f * t, 0.104f * b, Hips, Spine, 0.3f, l.Shirt, 2.5f),
            R(0, sy + 0.03f, 0.005f * b, 0.15f * t, 0.102f * b, Spine, Spine, 0, l.Shirt, 2.5f),
            R(0, sy + 0.1f, 0.012f * b, 0.157f * t, 0.108f * b, Spine, Spine1, 0.5f, l.Shirt, 2.5f),
            R(0, s1 + 0.07f, 0.012f, 0.175f * t * sh, 0.118f * t, Spine1, Spine1, 0, l.Shirt, 2.6f),
            R(0, s1 + 0.15f, 0.004f, 0.188f * t * sh, 0.112f * t, Spine1, Spine1, 0, l.Shirt, 2.9f),
            R(0, ny - 0.035f, -0.005f, 0.192f * t * sh, 0.098f * t, Spine1, Spine1, 0, l.Shirt, 3.2f),
            R(0, ny + 0.012f, -0.01f, 0.125f * t, 0.078f * t, Spine1, Neck, 0.3f, l.Shirt, 2.5f),
            R(0, ny + 0.035f, -0.008f, 0.062f, 0.062f, Neck, Neck, 0, l.Skin),
            R(0, ny + 0.08f, -0.006f, 0.05f, 0.054f, Neck, Head, 0.3f, l.Skin),
            R(0, hd + 0.06f, 0f, 0.046f, 0.05f, Head, Head, 0, l.Skin),
        ];
        // Ten sides near, six from afar (10 * 3 / 5).
        kit.Tube(rings, Vector3.UnitY, Vector3.UnitX, l.Sides(10), 0.035f, 0f);
    }

    private static void Arm(MeshKit kit, Vector3[] p, in Look l, int arm, float side)
    {
        int fore = arm + 1, hand = arm + 2;
        // X and Y of the joints are used but not their Z, and the rings run down -Y, so the bind
        // pose is expected to have the arms hanging beside the body.
        var a = p[arm]; var f = p[fore]; var h = p[hand];
        float k = l.Limb;
        float x = a.X, fx = f.X, hx = h.X;
        float Lerp(float u, float v, float s) => u + (v - u) * s;
        // The first ring lies inside the torso and follows Spine1 by 0.4, which keeps the shoulder
        // closed when the arm lifts. At the elbow the forearm's share grows from 0.35 to 0.7
        // across two rings, spreading the bend. Short sleeves end between 0.4 and 0.58 of the way
        // down the upper arm, where the colour changes to Forearm.
        Span<MeshKit.Ring> rings =
        [
            R(x * 0.82f, a.Y - 0.012f, -0.005f, 0.044f * k, 0.05f * k, Spine1, arm, 0.6f, l.Sleeves),
            R(x * 0.97f, a.Y - 0.035f, 0f, 0.056f * k, 0.06f * k, arm, arm, 0, l.Sleeves),
            R(Lerp(x, fx, 0.4f), Lerp(a.Y, f.Y, 0.4f), 0f, 0.05f * k, 0.052f * k, arm, arm, 0, l.Sleeves),
            R(Lerp(x, fx, 0.58f), Lerp(a.Y, f.Y, 0.58f), 0f, 0.047f * k, 0.049f * k, arm, arm, 0, l.Forearm),
            R(fx, f.Y + 0.03f, 0f, 0.043f * k, 0.044f * k, arm, fore, 0.35f, l.Forearm),
            R(fx, f.Y - 0.02f, 0.003f, 0.042f * k, 0.046f * k, arm, fore, 0.7f, l.Forearm),
            R(Lerp(fx, hx, 0.45f), Lerp(f.Y, h.Y, 0.45f), 0.003f, 0.038f * k, 0.042f * k, fore, fore, 0, l.Forearm),
            R(hx, h.Y + 0.025f, 0f, 0.029f * k, 0.034f * k, fore, hand, 0.3f, l.Forearm),
            R(hx, h.Y - 0.005f, 0f, 0.026f, 0.032f, hand, hand, 0, l.Forearm),
        ];
        kit.Tube(rings, -Vector3.UnitY, Vector3.UnitX, l.Sides(7), 0.012f, 0f);

        // The hand: palm towards the body, fingers slightly curled, a thumb pointing forward.
        float inward = -side * 0.006f;
        // The palm begins above the last wrist ring and is narrower there, so its open start is
        // hidden in the cuff. The rings are thin across X and wide along Z, which turns the flat
        // of the hand to the body. For the left arm inward is +0.006, and the fingertips end about
        // 11 mm closer to the body than the wrist.
        Span<MeshKit.Ring> palm =
        [
            R(hx, h.Y + 0.012f, 0f, 0.017f, 0.029f, fore, hand, 0.7f, l.Skin, 2.6f),
            R(hx, h.Y - 0.02f, 0.004f, 0.021f, 0.041f, hand, hand, 0, l.Skin, 2.8f),
            R(hx + inward * 0.3f, h.Y - 0.06f, 0.008f, 0.021f, 0.044f, hand, hand, 0, l.Skin, 2.8f),
            R(hx + inward, h.Y - 0.09f, 0.012f, 0.017f, 0.039f, hand, hand, 0, l.Skin, 2.6f),
            R(hx + inward * 1.8f, h.Y - 0.112f, 0.014f, 0.013f, 0.031f, hand, hand, 0, l.Skin, 2.4f),
        ];
        // From afar 6 * 3 / 5 gives 3, which Sides raises to its minimum of 4.
        kit.Tube(palm, -Vector3.UnitY, Vector3.UnitX, l.Sides(6), 0f, 0.012f);
        if (l.Far) return;
        // Multiplying by side mirrors the sideways tilt, so the two thumbs match.
        var thumbFrame = Quaternion.CreateFromAxisAngle(Vector3.UnitX, 0.7f) * Quaternion.CreateFromAxisAngle(Vector3.UnitZ, side * 0.3f);
        kit.Ellipsoid(new Vector3(hx + inward * 2.5f, h.Y - 0.045f, 0.04f), new Vector3(0.011f, 0.026f, 0.012f), thumbFrame, l.Skin, hand, 2, 5);
    }

    /// <summary>
    /// Needs no side argument: left and right follow from the sign of the bones' X.
    /// </summary>
    private static void Leg(MeshKit kit, Vector3[] p, in Look l, int up)
    {
        int knee = up + 1, foot = up + 2;
        var u = p[up]; var kn = p[knee]; var ft = p[foot];
        float k = l.Limb;
        float Lerp(float a, float b, float s) => a + (b - a) * s;
        // The top ring starts above the hip joint, inside the torso, and shares its weight with
        // Hips so no gap opens when the thigh swings. Around the knee the shin's share rises from
        // 0.3 to 0.8. The calf ring is set 8 mm back and is deeper than its neighbours at the knee
        // and ankle.
        Span<MeshKit.Ring> rings =
        [
            R(u.X * 0.9f, u.Y + 0.045f, -0.01f, 0.085f * k, 0.088f * k, Hips, up, 0.6f, l.Trousers),
            R(u.X, u.Y - 0.06f, 0f, 0.09f * k, 0.093f * k, up, up, 0, l.Trousers),
            R(Lerp(u.X, kn.X, 0.5f), Lerp(u.Y, kn.Y, 0.5f), 0.004f, 0.075f * k, 0.08f * k, up, up, 0, l.Trousers),
            R(kn.X, kn.Y + 0.05f, 0.006f, 0.061f * k, 0.066f * k, up, knee, 0.3f, l.Trousers),
            R(kn.X, kn.Y - 0.02f, 0.006f, 0.058f * k, 0.064f * k, up, knee, 0.8f, l.Trousers),
            R(Lerp(kn.X, ft.X, 0.3f), Lerp(kn.Y, ft.Y, 0.3f), -0.008f, 0.059f * k, 0.069f * k, knee, knee, 0, l.Trousers),
            R(Lerp(kn.X, ft.X, 0.7f), Lerp(kn.Y, ft.Y, 0.7f), 0f, 0.046f * k, 0.049f * k, knee, knee, 0, l.Trousers),
            R(ft.X, ft.Y + 0.05f, 0f, 0.043f * k, 0.045f * k, knee, foot, 0.3f, l.Trousers),
        ];
        kit.Tube(rings, -Vector3.UnitY, Vector3.UnitX, l.Sides(7), 0f, 0.01f);

        // The shoe, heel to toe along +Z, its sole on the ground at the bind pose.
        float g = ft.Y;
        // Heights are written relative to the ankle here and made absolute by the loop below. Four
        // of the rings have a centre height equal to their half height, so they touch y = 0; the
        // heel ring clears it by 5 mm.
        Span<MeshKit.Ring> shoe =
        [
            R(ft.X, 0.05f - g, -0.065f, 0.044f, 0.045f, foot, foot, 0, l.Shoes, 2.6f),
            R(ft.X, 0.056f - g, -0.03f, 0.05f, 0.056f, foot, foot, 0, l.Shoes, 2.8f),
            R(ft.X, 0.05f - g, 0.035f, 0.052f, 0.05f, foot, foot, 0, l.Shoes, 2.8f),
            R(ft.X, 0.036f - g, 0.1f, 0.05f, 0.036f, foot, foot, 0, l.Shoes, 2.8f),
            R(ft.X, 0.029f - g, 0.15f, 0.043f, 0.029f, foot, foot, 0, l.Shoes, 2.6f),
        ];
        // Adds the ankle's height back, in place. With an ankle at 0.09 m, a centre of 0.05 is
        // stored as -0.04 and returns to 0.05, so the sole's level does not depend on the rig's
        // ankle height.
        for (int i = 0; i < shoe.Length; i++) shoe[i].C.Y += g;
        kit.Tube(shoe, Vector3.UnitZ, Vector3.UnitX, l.Sides(7), 0.02f, 0.025f);
    }
}
