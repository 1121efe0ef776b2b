using System.Numerics;

namespace RoninCity.Engine;

public enum CameraClearFlags { Skybox, SolidColor, Depth, Nothing }

/// <summary>A camera: what it draws (culling mask), how (projection), where (viewport or a render texture).</summary>
public sealed class Camera : Behaviour
{
    public float depth;
    public int cullingMask = Layers.Everything & ~(1 << Layers.Radar) & ~(1 << Layers.Invisible);
    public CameraClearFlags clearFlags = CameraClearFlags.Skybox;
    public Color backgroundColor = new(0.2f, 0.25f, 0.3f);
    public bool orthographic;
    public float fieldOfView = 60f;
    public float orthographicSize = 5f;
    public float nearClipPlane = 0.1f;
    public float farClipPlane = 500f;
    /// <summary>Normalised viewport (x, y, width, height), origin bottom-left.</summary>
    public Vector4 rect = new(0, 0, 1, 1);
    /// <summary>Name of the render texture drawn into (a UI image with the same texture name shows it), or empty.</summary>
    public string targetTexture = "";
    public int targetWidth = 256;
    public int targetHeight = 256;

    /// <summary>The main camera: the enabled, tagged "MainCamera" camera with the lowest depth drawing to the screen.</summary>
    public static Camera? Main(Runtime rt)
    {
        Camera? best = null;
        var list = rt.CameraList;
        for (int i = 0; i < list.Count; i++)
        {
            var c = list[i];
            if (!c.IsActiveAndEnabled || c.targetTexture.Length > 0 || !c.CompareTag("MainCamera")) continue;
            if (best == null || c.depth < best.depth) best = c;
        }
        return best;
    }

    private void OnEnable() => Runtime.CameraList.Add(this);
    private void OnDisable() => Runtime.CameraList.Remove(this);

    /// <summary>Aspect ratio of what the camera draws into.</summary>
    public float Aspect(float screenAspect) => targetTexture.Length > 0 ? (float)targetWidth / targetHeight : screenAspect * rect.Z / MathF.Max(rect.W, 1e-3f);

    /// <summary>World-space ray through a point in normalised viewport coordinates (0..1, origin top-left).</summary>
    public (Vector3 origin, Vector3 direction) ViewportRay(Vector2 viewport, float aspect)
    {
        float x = viewport.X * 2f - 1f, y = 1f - viewport.Y * 2f;
        var t = Transform;
        if (orthographic)
        {
            var o = t.Position + t.Right * (x * orthographicSize * aspect) + t.Up * (y * orthographicSize);
            return (o, t.Forward);
        }
        float tanHalf = MathF.Tan(fieldOfView * 0.5f * MathX.Deg2Rad);
        var dir = t.Forward + t.Right * (x * tanHalf * aspect) + t.Up * (y * tanHalf);
        return (t.Position, Vector3.Normalize(dir));
    }

    /// <summary>
    /// Where a world point appears in normalised viewport coordinates (0..1, origin top-left, as
    /// <see cref="ViewportRay"/> takes them). False when the point lies behind the camera (or on its plane), in
    /// which case <paramref name="viewport"/> is meaningless. Points outside the view give values outside 0..1.
    /// </summary>
    public bool WorldToViewport(Vector3 world, float aspect, out Vector2 viewport)
    {
        var t = Transform;
        var rel = world - t.Position;
        float z = Vector3.Dot(rel, t.Forward), x = Vector3.Dot(rel, t.Right), y = Vector3.Dot(rel, t.Up);
        if (orthographic)
        {
            viewport = new Vector2(0.5f + 0.5f * x / (orthographicSize * aspect), 0.5f - 0.5f * y / orthographicSize);
            return true;
        }
        if (z <= 1e-4f)
        {
            viewport = default;
            return false;
        }
        float tanHalf = MathF.Tan(fieldOfView * 0.5f * MathX.Deg2Rad);
        viewport = new Vector2(0.5f + 0.5f * x / (z * tanHalf * aspect), 0.5f - 0.5f * y / (z * tanHalf));
        return true;
    }
}
