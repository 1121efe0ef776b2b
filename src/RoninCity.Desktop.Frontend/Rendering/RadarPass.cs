using Raylib_cs;
using RoninCity.Engine;

namespace RoninCity.Desktop.Rendering;

/// <summary>
/// The cameras that draw into a render texture (the radar), drawn before the window's cameras so the UI and later
/// cameras can show their picture; their work is charged to the profile's radar phase.
/// </summary>
internal sealed class RadarPass
{
    private readonly RenderFrame _frame;
    private readonly TextureCache _textures;
    private readonly CameraPass _camera;

    public RadarPass(RenderFrame frame, TextureCache textures, CameraPass camera)
    {
        _frame = frame;
        _textures = textures;
        _camera = camera;
    }

    /// <summary>Draws every render-texture camera among <paramref name="cameras"/>; returns whether there was one.</summary>
    public bool Draw(Runtime rt, List<Camera> cameras)
    {
        bool any = false;
        foreach (var cam in cameras)
        {
            if (cam.targetTexture.Length == 0) continue;
            any = true;
            _frame.TargetPass = true;
            var rtex = _textures.Target(cam.targetTexture, Math.Max(8, cam.targetWidth), Math.Max(8, cam.targetHeight));
            Rlgl.DrawRenderBatchActive();
            Raylib.BeginTextureMode(rtex);
            var ts = new RenderSurface(0, 0, rtex.Texture.Width, rtex.Texture.Height, rtex.Texture.Width, rtex.Texture.Height, rtex.Id);
            _camera.Draw(rt, cam, ts);
            Raylib.EndTextureMode();
            _frame.Profile.Mark(FramePhase.Radar);
            _frame.TargetPass = false;
        }
        return any;
    }
}
