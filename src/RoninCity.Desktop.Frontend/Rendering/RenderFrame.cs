using System.Numerics;
using System.Runtime.InteropServices;
using RoninCity.Engine;

namespace RoninCity.Desktop.Rendering;

/// <summary>Per-instance data as the shaders read it (96 bytes).</summary>
[StructLayout(LayoutKind.Sequential)]
public struct InstanceData
{
    public Matrix4x4 Model;
    public Vector4 Color;
    /// <summary>Texture tiling x and y, flags (1 emissive, 2 receives shadows), pattern offset.</summary>
    public Vector4 Params;
}

/// <summary>One mesh instance the scene walk found this frame.</summary>
internal struct MeshItem
{
    public GpuMesh Mesh;
    public uint Texture;
    public int Layer;
    public bool Transparent, CastShadows;
    public InstanceData Data;
    /// <summary>The renderer that drew it, for the shadow cache (null: a character, always moving).</summary>
    public object? Owner;
}

/// <summary>A sprite and where it stands; it is turned to each camera when that camera's batches are built.</summary>
internal struct SpriteItem
{
    public SpriteRenderer Sprite;
    public Matrix4x4 World;
    public int Layer;
}

/// <summary>
/// What the passes of one frame share: what the scene walk found, the frame's counts and profile, and the main
/// camera as the frame drew it. Each pass keeps its own GPU state; this holds only what more than one reads.
/// </summary>
internal sealed class RenderFrame
{
    public readonly List<MeshItem> Items = new(1024);
    public readonly List<SpriteItem> Sprites = new(64);
    public readonly List<(TrailRenderer trail, int layer)> Trails = new(8);

    public FrameStats Stats { get; } = new();
    public FrameProfile Profile { get; set; } = new();

    /// <summary>Game time of the frame (the hit flash reads it).</summary>
    public double Time;

    /// <summary>Set while a render-texture camera (the radar) draws: its work is charged to a phase of its own.</summary>
    public bool TargetPass;

    public Camera? MainCamera;
    public Matrix4x4 MainViewProjection;
    public (int x, int y, int w, int h) MainViewport;

    public void Mark(FramePhase p) => Profile.Mark(TargetPass ? FramePhase.Radar : p);

    public void ClearScene()
    {
        Items.Clear();
        Sprites.Clear();
        Trails.Clear();
    }
}

/// <summary>What the last frame drew (the F3 overlay shows it).</summary>
public sealed class FrameStats
{
    public int Cameras, Renderers, Instances, DrawCalls, ShadowCasters, PointLights, Triangles, Sprites, Particles, Trails;

    public void BeginFrame() => Cameras = Renderers = Instances = DrawCalls = ShadowCasters = PointLights = Triangles = Sprites = Particles = Trails = 0;
}
