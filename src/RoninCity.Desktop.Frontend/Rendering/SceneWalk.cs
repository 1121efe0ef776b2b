using System.Numerics;
using RoninCity.Engine;

namespace RoninCity.Desktop.Rendering;

/// <summary>
/// Walks the active scene graph once per frame into the frame's lists; only active objects and enabled renderers
/// are drawn. Characters are skinned on the way (<see cref="SkinnedMeshes"/>).
/// </summary>
internal sealed class SceneWalk
{
    private readonly RenderFrame _frame;
    private readonly MeshCache _meshes;
    private readonly TextureCache _textures;
    private readonly SkinnedMeshes _skinned;

    public SceneWalk(RenderFrame frame, MeshCache meshes, TextureCache textures, SkinnedMeshes skinned)
    {
        _frame = frame;
        _meshes = meshes;
        _textures = textures;
        _skinned = skinned;
    }

    /// <summary>Fills the frame's lists; <paramref name="lastMain"/> (last frame's main camera) picks the characters' detail.</summary>
    public void Collect(Runtime rt, Camera? lastMain)
    {
        _frame.ClearScene();
        _skinned.BeginFrame(lastMain);
        _frame.Time = rt.Time.Time;
        WalkRoots(rt.Scenes.ActiveScene.Roots);
        WalkRoots(rt.Scenes.PersistentScene.Roots);
    }

    private void WalkRoots(IReadOnlyList<SceneObject> roots)
    {
        for (int i = 0; i < roots.Count; i++) Walk(roots[i], Matrix4x4.Identity);
    }

    private void Walk(SceneObject o, in Matrix4x4 parentWorld)
    {
        if (!o.ActiveSelf || o.IsDestroyed) return;
        var t = o.Transform;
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
                    _frame.Items.Add(_skinned.Skin(smr, o.Layer, world, _frame.Time));
                    _frame.Stats.Renderers++;
                    break;
                case SpriteRenderer sr when sr.Enabled:
                    _frame.Sprites.Add(new SpriteItem { Sprite = sr, World = world, Layer = o.Layer });
                    break;
                case TrailRenderer tr when tr.Enabled && tr.Points.Count > 1:
                    _frame.Trails.Add((tr, o.Layer));
                    break;
                case ParticleBurst pb when pb.Enabled && pb.IsPlaying:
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
        float ratio = size.X > 1e-6f ? size.Y / size.X : 1f;
        var scale = mr.mesh == MeshKind.Capsule ? new Vector3(size.X, size.X, size.Z) : size;
        var mesh = _meshes.Get(mr.mesh, mr.meshName, ratio);
        var model = Matrix4x4.CreateScale(scale) * Matrix4x4.CreateTranslation(mr.offset) * world;
        int flags = (mr.emissive ? 1 : 0) | (mr.receiveShadows ? 2 : 0);
        if (mr.patternOffset < 0) mr.patternOffset = PatternAt(world.Translation);
        float pattern = mr.patternOffset & 7;
        _frame.Items.Add(new MeshItem
        {
            Mesh = mesh,
            Texture = _textures.Get(mr.texture).Id,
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
        _frame.Stats.Renderers++;
    }

    // Picked from the place rather than the object's identity, so the same street lights the same windows in every
    // run and every build (screenshots compare); kept once picked, so a moving textured mesh never shifts.
    private static int PatternAt(Vector3 p)
    {
        unchecked
        {
            uint h = 2166136261u;
            h = (h ^ (uint)(int)MathF.Round(p.X * 2f)) * 16777619u;
            h = (h ^ (uint)(int)MathF.Round(p.Y * 2f)) * 16777619u;
            h = (h ^ (uint)(int)MathF.Round(p.Z * 2f)) * 16777619u;
            return (int)((h ^ (h >> 13)) & 7);
        }
    }

    // Particles are small boxes; bright ones (sparks, muzzle flash) glow, dark ones (blood) are lit.
    private void AddParticles(ParticleBurst pb, int layer)
    {
        var mesh = _meshes.Get(MeshKind.Box, "", 1);
        var c = pb.color;
        bool glow = 0.3f * c.R + 0.59f * c.G + 0.11f * c.B > 0.55f;
        var ps = pb.Particles;
        float life = MathF.Max(pb.lifetime, 1e-3f);
        for (int i = 0; i < ps.Length; i++)
        {
            float s = pb.size * (1f - 0.6f * ps[i].Age / life);
            _frame.Items.Add(new MeshItem
            {
                Mesh = mesh,
                Texture = _textures.White.Id,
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
        _frame.Stats.Particles += ps.Length;
    }
}
