using System.Numerics;

namespace RoninCity.Desktop.Rendering;

/// <summary>This frame's instances of one mesh and one texture in one ground cell, drawn in one instanced call.</summary>
internal sealed class Batch
{
    public required GpuMesh Mesh;
    public uint Texture;
    public bool Transparent, CastShadows;
    /// <summary>Out of the camera's view but casting into its shadow map: drawn in the shadow pass only.</summary>
    public bool ShadowOnly;
    public InstanceData[] Instances = new InstanceData[16];
    public int Count, Offset;
    /// <summary>Largest instance extent this frame: small things draw first so the depth test spares the big planes.</summary>
    public float Extent;
    /// <summary>World bounds of this frame's instances (which point lights reach the batch).</summary>
    public Vector3 Min, Max;
    /// <summary>Draw order within the pass: <see cref="Group"/>, then <see cref="Key"/>, then creation.</summary>
    public int Group, Serial;
    public float Key;
    /// <summary>For solid batches drawn by texture, the distance of the nearest solid batch with the same texture.</summary>
    public float TextureKey;

    public const int SolidGroup = 0, FlatGroup = 1, TransparentGroup = 2;

    /// <summary>Drawn in the lit pass's solid part.</summary>
    public bool IsSolidDraw => Count > 0 && !Transparent && !ShadowOnly;

    // Solid opaque batches strictly near to far, so the rasteriser's early depth test skips what they hide (batches
    // the eye stands in tie at 0 and go by texture). Keeping a texture's batches together (below) spared texture
    // switches but let far batches be shaded before the near ones that hide them: at 1920 x 1080 that cost the render
    // test a sixth of the rasteriser's time, for no saving on the main thread. Flat ground after them (it lies under
    // everything), smallest first; transparent ones last in their old order.
    public static readonly Comparison<Batch> DrawOrder = static (a, b) =>
        a.Group != b.Group ? a.Group.CompareTo(b.Group)
        : a.Key != b.Key ? a.Key.CompareTo(b.Key)
        : a.Texture != b.Texture ? a.Texture.CompareTo(b.Texture)
        : a.Serial.CompareTo(b.Serial);

    // A map seen from above (the radar) keeps a texture's solid batches together, textures taking turns by their
    // nearest batch: its marks lie level with each other, so the order decides which shows where they overlap, and a
    // small target has little to gain from the depth test.
    private static readonly Comparison<Batch> ByTextureOrder = static (a, b) =>
        a.Group != b.Group ? a.Group.CompareTo(b.Group)
        : a.TextureKey != b.TextureKey ? a.TextureKey.CompareTo(b.TextureKey)
        : a.Texture != b.Texture ? a.Texture.CompareTo(b.Texture)
        : a.Key != b.Key ? a.Key.CompareTo(b.Key)
        : a.Serial.CompareTo(b.Serial);

    /// <summary>Sets the batch's place in the draw order for a camera at <paramref name="eye"/>.</summary>
    public void SetDrawKey(Vector3 eye)
    {
        bool flat = Mesh.BoundsMax.Y - Mesh.BoundsMin.Y < 1e-3f;
        Group = Transparent ? TransparentGroup : flat ? FlatGroup : SolidGroup;
        Key = Group == SolidGroup ? Vector3.DistanceSquared(Vector3.Clamp(eye, Min, Max), eye) : Extent;
    }

    /// <summary>
    /// Orders <paramref name="order"/> for a camera at <paramref name="eye"/>: <see cref="DrawOrder"/>, or with
    /// <paramref name="byTexture"/> a texture's solid batches together. <paramref name="nearestOfTexture"/> is
    /// scratch space, kept by the caller so a frame allocates nothing.
    /// </summary>
    public static void SortForEye(List<Batch> order, Vector3 eye, bool byTexture, Dictionary<uint, float> nearestOfTexture)
    {
        for (int i = 0; i < order.Count; i++) order[i].SetDrawKey(eye);
        if (!byTexture)
        {
            order.Sort(DrawOrder);
            return;
        }
        nearestOfTexture.Clear();
        for (int i = 0; i < order.Count; i++)
        {
            var b = order[i];
            if (b.Group != SolidGroup || b.Count == 0) continue;
            if (!nearestOfTexture.TryGetValue(b.Texture, out var near) || b.Key < near) nearestOfTexture[b.Texture] = b.Key;
        }
        for (int i = 0; i < order.Count; i++)
        {
            var b = order[i];
            b.TextureKey = b.Group == SolidGroup && nearestOfTexture.TryGetValue(b.Texture, out var near) ? near : 0f;
        }
        order.Sort(ByTextureOrder);
    }

    /// <summary>Empties the batch for a new camera.</summary>
    public void Reset()
    {
        Count = 0;
        Extent = 0;
        Min = new Vector3(float.MaxValue);
        Max = new Vector3(float.MinValue);
    }

    public void Add(in InstanceData data)
    {
        if (Count == Instances.Length) Array.Resize(ref Instances, Count * 2);
        Instances[Count++] = data;
        var m = data.Model;
        float extent = MathF.Max(new Vector3(m.M11, m.M12, m.M13).LengthSquared(), MathF.Max(new Vector3(m.M21, m.M22, m.M23).LengthSquared(), new Vector3(m.M31, m.M32, m.M33).LengthSquared()))
                       * MathF.Max(1f, (Mesh.BoundsMax - Mesh.BoundsMin).LengthSquared());
        if (extent > Extent) Extent = extent;
        float radius = MathF.Sqrt(extent) * 0.5f;
        var c = Vector3.Transform((Mesh.BoundsMin + Mesh.BoundsMax) * 0.5f, m);
        Min = Vector3.Min(Min, c - new Vector3(radius));
        Max = Vector3.Max(Max, c + new Vector3(radius));
    }
}
