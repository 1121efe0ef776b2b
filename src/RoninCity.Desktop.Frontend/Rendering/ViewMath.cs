using System.Numerics;

namespace RoninCity.Desktop.Rendering;

/// <summary>
/// The one place where the engine's left-handed world (Y up, +Z forward, +X right) meets OpenGL's right-handed eye
/// space (looking down -Z): the view matrix flips Z. Everything else (meshes, lights, normals) stays in engine space.
/// Matrices are System.Numerics row-vector matrices; <see cref="ToGl"/> turns one into what raylib/OpenGL expect.
/// </summary>
public static class ViewMath
{
    private static readonly Matrix4x4 FlipZ = Matrix4x4.CreateScale(1, 1, -1);

    /// <summary>World to GL eye space for an eye at <paramref name="position"/> turned by <paramref name="rotation"/>.</summary>
    public static Matrix4x4 View(Vector3 position, Quaternion rotation)
    {
        var world = Matrix4x4.CreateFromQuaternion(rotation) * Matrix4x4.CreateTranslation(position);
        Matrix4x4.Invert(world, out var inv);
        return inv * FlipZ;
    }

    /// <summary>OpenGL perspective projection (clip z in -w..w), vertical field of view in degrees.</summary>
    public static Matrix4x4 Perspective(float fovYDegrees, float aspect, float near, float far)
    {
        float f = 1f / MathF.Tan(fovYDegrees * 0.5f * MathF.PI / 180f);
        return new Matrix4x4(
            f / aspect, 0, 0, 0,
            0, f, 0, 0,
            0, 0, (far + near) / (near - far), -1,
            0, 0, 2f * far * near / (near - far), 0);
    }

    /// <summary>OpenGL orthographic projection; <paramref name="halfHeight"/> is the camera's orthographic size.</summary>
    public static Matrix4x4 Orthographic(float halfHeight, float aspect, float near, float far)
    {
        float halfWidth = halfHeight * aspect;
        return new Matrix4x4(
            1f / halfWidth, 0, 0, 0,
            0, 1f / halfHeight, 0, 0,
            0, 0, -2f / (far - near), 0,
            0, 0, -(far + near) / (far - near), 1);
    }

    /// <summary>A row-vector matrix in the layout raylib's Matrix and glUniformMatrix4fv read.</summary>
    public static Matrix4x4 ToGl(Matrix4x4 m) => Matrix4x4.Transpose(m);

    /// <summary>Where a world point lands in normalised device coordinates (x right, y up, -1..1), or null behind the eye.</summary>
    public static Vector3? Project(Matrix4x4 viewProjection, Vector3 world)
    {
        var clip = Vector4.Transform(new Vector4(world, 1), viewProjection);
        if (clip.W <= 1e-6f) return null;
        return new Vector3(clip.X, clip.Y, clip.Z) / clip.W;
    }
}
