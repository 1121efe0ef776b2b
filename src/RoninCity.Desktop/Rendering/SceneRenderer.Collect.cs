/*
 * Gathers what a frame draws and turns it into instance data. Collect empties the shared lists,
 * then walks the active and the persistent scene, multiplying each object's local transform by its
 * parent's and filing enabled renderers as meshes, sprites or trails. Meshes and particles get
 * their final matrices here because these do not depend on a camera. Sprites keep only a world
 * matrix, and AddSprites turns them into quads for one camera at a time, so it needs Collect to
 * have run first.
 */
using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using RoninCity.Engine;

namespace RoninCity.Desktop.Rendering;

/// <summary>Per-instance data as the shaders read it (96 bytes).</summary>
[StructLayout(LayoutKind.Sequential)]
public struct InstanceData
{
    /// <summary>
    /// A 64-byte matrix and two 16-byte vectors make up the 96 bytes, in declaration order;
    /// changing a field means changing how the shaders read it.
    /// </summary>
    public Matrix4x4 Model;
    public Vector4 Color;
    /// <summary>Texture tiling x and y, flags (1 emissive, 2 receives shadows), pattern offset.</summary>
    public Vector4 Params;
}

public sealed partial class SceneRenderer
{
    private struct MeshItem
    {
        public GpuMesh Mesh;
        public uint Texture;
        public int Layer;
        public bool Transparent, CastShadows;
        public InstanceData Data;
        /// <summary>The renderer that drew it, for the shadow cache (null: a character, always moving).</summary>
        public object? Owner;
    }

    private struct SpriteItem
    {
        /// <summary>
        /// Keeps the world matrix rather than a finished model, since the way a billboard faces is
        /// known only once a camera is chosen.
        /// </summary>
        public SpriteRenderer Sprite;
        public Matrix4x4 World;
        public int Layer;
    }

    private readonly List<MeshItem> _items = new(1024);
    private readonly List<SpriteItem> _sprites = new(64);
    /// <summary>
    /// No matrix is stored: DrawTrails uses the points as world positions.
    /// </summary>
    private readonly List<(TrailRenderer trail, int layer)> _trails = new(8);

    /// <summary>Walks the active scene graph once per frame; only active objects and enabled renderers are drawn.</summary>
    private void Collect(Runtime rt)
    {
        // Clearing keeps each list's capacity, so later frames refill the same storage.
        _items.Clear();
        _sprites.Clear();
        _trails.Clear();
        PruneSkinned();
        _renderTime = rt.Time.Time;
        WalkRoots(rt.Scenes.ActiveScene.Roots);
        WalkRoots(rt.Scenes.PersistentScene.Roots);
    }

    private void WalkRoots(IReadOnlyList<SceneObject> roots)
    {
        for (int i = 0; i < roots.Count; i++) Walk(roots[i], Matrix4x4.Identity);
    }

    private void Walk(SceneObject o, in Matrix4x4 parentWorld)
    {
        // Returning before the children are visited hides the whole subtree of an inactive or
        // destroyed object.
        if (!o.ActiveSelf || o.IsDestroyed) return;
        var t = o.Transform;
        // Row-vector order: scale applies first, then rotation, then translation, then the
        // parent's world. Reordering the factors would make an object orbit or shear.
        var world = Matrix4x4.CreateScale(t.LocalScale) * Matrix4x4.CreateFromQuaternion(t.LocalRotation) *
                    Matrix4x4.CreateTranslation(t.LocalPosition) * parentWorld;
        var comps = o.Components;
        for (int i = 0; i < comps.Count; i++)
        {
            switch (comps[i])
            {
                case MeshRenderer mr when mr.Enabled:
                    AddMesh(mr, o.Layer, world);
                    break;
                case SkinnedMeshRenderer smr when smr.Enabled && smr.sharedMesh != null:
                    AddSkinned(smr, o.Layer, world);
                    break;
                case SpriteRenderer sr when sr.Enabled:
                    _sprites.Add(new SpriteItem { Sprite = sr, World = world, Layer = o.Layer });
                    break;
                // A ribbon segment needs two points, and DrawTrails reads the last point without
                // checking for an empty list.
                case TrailRenderer tr when tr.Enabled && tr.Points.Count > 1:
                    _trails.Add((tr, o.Layer));
                    break;
                case ParticleBurst pb when pb.Enabled && pb.IsPlaying:
                    // The object's world matrix is not passed, because particle positions are
                    // already used as world positions.
                    AddParticles(pb, o.Layer);
                    break;
            }
        }
        var children = t.Children;
        for (int i = 0; i < children.Count; i++) Walk(children[i].SceneObject, world);
    }

    private void AddMesh(MeshRenderer mr, int layer, in Matrix4x4 world)
    {
        var size = mr.size;
        // Height over width, with 1 standing in when the width is too near zero to divide by.
        float ratio = size.X > 1e-6f ? size.Y / size.X : 1f;
        // A capsule's height goes into the mesh request, not the scale: size (0.5, 2, 0.5) asks
        // for ratio 4 and scales by 0.5 on each axis, so the height does not stretch it twice.
        var scale = mr.mesh == MeshKind.Capsule ? new Vector3(size.X, size.X, size.Z) : size;
        var mesh = Meshes.Get(mr.mesh, mr.meshName, ratio);
        var model = Matrix4x4.CreateScale(scale) * Matrix4x4.CreateTranslation(mr.offset) * world;
        // Bit 1 is emissive and bit 2 receives shadows, so a renderer with both sends 3.
        int flags = (mr.emissive ? 1 : 0) | (mr.receiveShadows ? 2 : 0);
        // The identity hash stays the same for an object's lifetime, so its offset, 0 to 7, does
        // not flicker between frames; two renderers may share one.
        float pattern = (RuntimeHelpers.GetHashCode(mr) >> 3) & 7;
        _items.Add(new MeshItem
        {
            Mesh = mesh,
            Texture = Textures.Get(mr.texture).Id,
            Layer = layer,
            Transparent = mr.color.A < 0.999f,
            // A plane is ground: it receives shadows, and casting it would only fill the shadow map.
            CastShadows = mr.castShadows && mr.mesh != MeshKind.Plane,
            Owner = mr,
            Data = new InstanceData
            {
                Model = model,
                Color = new Vector4(mr.color.R, mr.color.G, mr.color.B, mr.color.A),
                Params = new Vector4(mr.textureTiling.X, mr.textureTiling.Y, flags, pattern),
            },
        });
        Stats.Renderers++;
    }

    // Particles are small boxes; bright ones (sparks, muzzle flash) glow, dark ones (blood) are lit.
    private void AddParticles(ParticleBurst pb, int layer)
    {
        var mesh = Meshes.Get(MeshKind.Box, "", 1);
        var c = pb.color;
        // Weighted brightness decides: (1, 0.6, 0.1) gives about 0.67 and glows, while (0.6, 0, 0)
        // gives 0.18 and is lit.
        bool glow = 0.3f * c.R + 0.59f * c.G + 0.11f * c.B > 0.55f;
        var ps = pb.Particles;
        // The floor keeps the division by life below from hitting zero.
        float life = MathF.Max(pb.lifetime, 1e-3f);
        for (int i = 0; i < ps.Length; i++)
        {
            // Particles shrink with age: full size when new, 0.7 of it at half life, 0.4 at the
            // end.
            float s = pb.size * (1f - 0.6f * ps[i].Age / life);
            _items.Add(new MeshItem
            {
                Mesh = mesh,
                Texture = Textures.White.Id,
                Layer = layer,
                Transparent = false,
                CastShadows = false,
                Data = new InstanceData
                {
                    Model = Matrix4x4.CreateScale(s) * Matrix4x4.CreateTranslation(ps[i].Position),
                    Color = new Vector4(c.R, c.G, c.B, 1f),
                    Params = new Vector4(1, 1, glow ? 1 : 0, 0),
                },
            });
        }
        Stats.Particles += ps.Length;
    }

    /// <summary>Sprites face the camera (or lie flat, for radar blips seen from above); computed per camera.</summary>
    private void AddSprites(Camera cam, int mask)
    {
        var quad = Meshes.GetNamed("quad");
        var camRot = cam.Transform.Rotation;
        for (int i = 0; i < _sprites.Count; i++)
        {
            var s = _sprites[i];
            // Layer 3 tests bit 8 of the mask; a clear bit skips the sprite for this camera only.
            if ((mask & (1 << s.Layer)) == 0) continue;
            var sr = s.Sprite;
            Matrix4x4.Decompose(s.World, out var scale, out var rot, out var pos);
            // The right-hand rotation applies first, so a flat sprite is tipped a quarter turn
            // about X and then turned with its object. A billboard drops its own rotation but
            // keeps scale and position.
            var face = sr.billboard ? camRot : rot * Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2f);
            var model = Matrix4x4.CreateScale(sr.size.X * scale.X, sr.size.Y * scale.Y, 1f) * Matrix4x4.CreateFromQuaternion(face) * Matrix4x4.CreateTranslation(pos);
            var tex = Textures.Get(sr.sprite.Length > 0 ? sr.sprite : "circle");
            AddToBatch(quad, tex.Id, transparent: true, casts: false, new InstanceData
            {
                Model = model,
                Color = new Vector4(sr.color.R, sr.color.G, sr.color.B, sr.color.A),
                Params = new Vector4(1, 1, 1, 0),
            });
            Stats.Sprites++;
        }
    }
}
