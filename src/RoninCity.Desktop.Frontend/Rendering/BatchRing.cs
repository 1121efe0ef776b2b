using System.Runtime.InteropServices;
using Raylib_cs;

namespace RoninCity.Desktop.Rendering;

/// <summary>
/// Gives raylib's immediate-mode batch (UI, sky, trails) several vertex buffers to cycle through. With one buffer,
/// every flush (each texture switch in the UI) overwrites a buffer the software rasteriser may still be reading,
/// and it has to finish all queued drawing first; with a ring, the flushes overlap the rasterising.
/// </summary>
public sealed unsafe class BatchRing : IDisposable
{
    private RenderBatch* _batch;

    public BatchRing(int buffers = 16, int quadsPerBuffer = 4096)
    {
        _batch = (RenderBatch*)NativeMemory.Alloc((nuint)sizeof(RenderBatch));
        *_batch = Rlgl.LoadRenderBatch(buffers, quadsPerBuffer);
        Rlgl.SetRenderBatchActive(_batch);
    }

    public void Dispose()
    {
        if (_batch == null) return;
        Rlgl.SetRenderBatchActive(null);
        Rlgl.UnloadRenderBatch(*_batch);
        NativeMemory.Free(_batch);
        _batch = null;
    }
}
