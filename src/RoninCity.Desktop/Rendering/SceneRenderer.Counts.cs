namespace RoninCity.Desktop.Rendering;

/// <summary>What a renderer holds on the GPU at one moment; the window soak watches these stay flat.</summary>
public readonly record struct GpuResources(int Textures, int RenderTargets, int Meshes, int SkinnedMeshes, int Shaders, int ShadowMaps, int InstanceBuffers)
{
    public override string ToString() =>
        $"textures {Textures}, render targets {RenderTargets}, meshes {Meshes}, skinned meshes {SkinnedMeshes}, shaders {Shaders}, shadow maps {ShadowMaps}, instance buffers {InstanceBuffers}";
}

public sealed partial class SceneRenderer
{
    /// <summary>Counts of the GPU objects alive now (not per frame: it walks the caches).</summary>
    public GpuResources Resources
    {
        get
        {
            int skinned = 0;
            foreach (var e in _skinned.Values) skinned += e.Ring.Length;
            int buffers = 0;
            foreach (var vbo in _instanceVbos) if (vbo != 0) buffers++;
            foreach (var vbo in _shadowVbos) if (vbo != 0) buffers++;
            return new GpuResources(Textures.TextureCount, Textures.RenderTargetCount, Meshes.Count, skinned, _shader.ProgramCount,
                (_shadowFbo != 0 ? 1 : 0) + (_staticFbo != 0 ? 1 : 0) + (_workFbo != 0 ? 1 : 0), buffers);
        }
    }
}
