using Raylib_cs;

namespace RoninCity.Desktop.Rendering;

/// <summary>
/// Float textures the renderer keeps its own data in (the shadow maps' depth, the light grid): one channel, read
/// nearest and clamped to the edge, and for the shadow maps a framebuffer of one over a depth buffer.
/// </summary>
internal static unsafe class FloatTargets
{
    private const int WrapS = 0x2802, WrapT = 0x2803, MagFilter = 0x2800, MinFilter = 0x2801, ClampToEdge = 0x812F, Nearest = 0x2600;

    public static uint LoadTexture(int width, int height)
    {
        uint tex = Rlgl.LoadTexture(null, width, height, PixelFormat.UncompressedR32, 1);
        Rlgl.TextureParameters(tex, WrapS, ClampToEdge);
        Rlgl.TextureParameters(tex, WrapT, ClampToEdge);
        Rlgl.TextureParameters(tex, MagFilter, Nearest);
        Rlgl.TextureParameters(tex, MinFilter, Nearest);
        return tex;
    }

    /// <summary>A square framebuffer drawing into a float texture over a depth buffer; false when it is incomplete.</summary>
    public static bool LoadFramebuffer(int size, out uint fbo, out uint tex, out uint depth)
    {
        fbo = Rlgl.LoadFramebuffer();
        Rlgl.EnableFramebuffer(fbo);
        tex = LoadTexture(size, size);
        depth = Rlgl.LoadTextureDepth(size, size, true);
        Rlgl.FramebufferAttach(fbo, tex, FramebufferAttachType.ColorChannel0, FramebufferAttachTextureType.Texture2D, 0);
        Rlgl.FramebufferAttach(fbo, depth, FramebufferAttachType.Depth, FramebufferAttachTextureType.Renderbuffer, 0);
        bool complete = Rlgl.FramebufferComplete(fbo);
        Rlgl.DisableFramebuffer();
        return complete;
    }
}
