/*
 * Models the head of the generated body: a lofted skull, a face of small ellipsoids and boxes,
 * then hair and headgear as shells around it. Build calls HeadAndFace, which fixes the head's
 * centre and passes it on, so heights and offsets here are metres from that centre, with +Z
 * forward. The width, depth and shift functions define the skull's surface, and FrontZ combines
 * them to seat the features on it; a change to the head's shape therefore carries the face along.
 * The parts are bound wholly to the Head bone and move rigidly with it.
 */
using System.Numerics;
using RoninCity.Engine;

namespace RoninCity.Packages.Character;

public static partial class BodyMesh
{
    // Head shape about its centre: half height, half width, half depth (metres).
    private const float HeadRy = 0.122f, HeadRx = 0.094f, HeadRz = 0.107f;

    /// <summary>Half width of the head at height <paramref name="y"/> above its centre (a narrower jaw).</summary>
    private static float HeadWidth(float y)
    {
        // An ellipse's profile, with the floor at zero keeping the root valid for heights beyond
        // the skull. At y = -0.117 the root is about 0.283 and the jaw factor 0.69, giving a half
        // width near 0.018 m.
        float r = MathF.Sqrt(MathF.Max(0f, 1f - y * y / (HeadRy * HeadRy)));
        // Full width down to 0.02 m below the centre, then narrowing evenly to 68% at 0.12 m
        // below.
        float jaw = y < -0.02f ? 1f - 0.32f * MathF.Min(1f, (-0.02f - y) / 0.1f) : 1f;
        return HeadRx * r * jaw;
    }

    /// <summary>
    /// No jaw taper here, so the chin narrows from side to side but keeps its depth.
    /// </summary>
    private static float HeadDepth(float y) => HeadRz * MathF.Sqrt(MathF.Max(0f, 1f - y * y / (HeadRy * HeadRy)));

    /// <summary>Forward shift of the head's cross-section: the chin sits forward, the back of the skull over the neck.</summary>
    private static float HeadShift(float y) => y < -0.04f ? 0.012f * MathF.Min(1f, (-0.04f - y) / 0.06f) : 0f;

    /// <summary>How far forward the face's surface is at (x, y) from the head's centre.</summary>
    private static float FrontZ(float x, float y)
    {
        // The floor avoids a division by zero at the crown and chin, where the width vanishes.
        // Clamping s to 1 keeps the root below valid for an x outside the head. For an eye at
        // (0.035, 0.012), s is about 0.37 and the surface lies about 0.099 m forward.
        float w = MathF.Max(HeadWidth(y), 1e-3f);
        float s = MathF.Min(1f, MathF.Abs(x) / w);
        return HeadShift(y) + HeadDepth(y) * MathF.Sqrt(1f - s * s);
    }

    private static void HeadAndFace(MeshKit kit, Vector3[] p, in Look l)
    {
        var c = p[Head] + new Vector3(0f, 0.105f, 0.012f);
        // Chin to crown, in the direction of the tube's axis. The heights stay inside the 0.122 m
        // half height, so no ring shrinks to a point.
        Span<float> ys = [-0.117f, -0.1f, -0.075f, -0.045f, -0.015f, 0.02f, 0.055f, 0.085f, 0.108f];
        Span<MeshKit.Ring> rings = stackalloc MeshKit.Ring[ys.Length];
        for (int i = 0; i < ys.Length; i++)
        {
            float y = ys[i];
            rings[i] = R(c.X, c.Y + y, c.Z + HeadShift(y), HeadWidth(y), HeadDepth(y), Head, Head, 0, l.Skin);
        }
        kit.Tube(rings, Vector3.UnitY, Vector3.UnitX, l.Sides(10), 0.006f, 0.014f);
        // From afar a face is a few pixels: the head keeps its hair and headgear only.
        if (!l.Far) Face(kit, c, l);
        HairAndGear(kit, c, l);
    }

    private static void Face(MeshKit kit, Vector3 c, in Look l)
    {
        var id = Quaternion.Identity;
        float eyeY = 0.012f, eyeX = 0.035f;
        var o = l.O;
        for (int s = -1; s <= 1; s += 2)
        {
            float x = s * eyeX;
            float z = FrontZ(x, eyeY);
            if (!o.glasses)
            {
                kit.Ellipsoid(c + new Vector3(x, eyeY, z - 0.003f), new Vector3(0.016f, 0.01f, 0.008f), id, l.White, Head, 1, 6);
                // The dark centre sits 7 mm further forward than the white; at the same depth the
                // larger white would hide it.
                kit.Ellipsoid(c + new Vector3(x, eyeY, z + 0.004f), new Vector3(0.0075f, 0.0085f, 0.004f), id, l.Dark, Head, 1, 5);
            }
            // Brows: a frown lowers their inner ends.
            float tilt = s * o.browTilt * MathF.PI / 180f;
            // Multiplying by the side mirrors the tilt, so a positive browTilt in degrees lowers
            // the inner end of both brows.
            var browFrame = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, tilt);
            float by = eyeY + 0.026f;
            kit.Box(c + new Vector3(x, by, FrontZ(x, by) + 0.001f), new Vector3(0.019f, 0.0045f, 0.005f), browFrame, l.Hair, Head);
            // Ears.
            float ey = 0.0f;
            kit.Ellipsoid(c + new Vector3(s * (HeadWidth(ey) + 0.003f), ey, -0.006f), new Vector3(0.009f, 0.024f, 0.015f), id, l.Skin, Head, 1, 5);
        }
        if (o.glasses)
        {
            // Dark glasses: a lens over each eye, following the face round, and a bridge over the nose.
            for (int s = -1; s <= 1; s += 2)
            {
                float x = s * eyeX;
                // Turns each lens about 14 degrees outwards, towards its own side of the head.
                var turn = Quaternion.CreateFromAxisAngle(Vector3.UnitY, s * 0.25f);
                kit.Box(c + new Vector3(x, eyeY, FrontZ(x, eyeY) + 0.004f), new Vector3(0.02f, 0.011f, 0.002f), turn, l.Dark, Head);
            }
            kit.Box(c + new Vector3(0, eyeY + 0.004f, FrontZ(0, eyeY) + 0.003f), new Vector3(0.008f, 0.002f, 0.002f), id, l.Dark, Head);
        }
        // Nose, its bridge leaning back into the face.
        float ny = -0.018f;
        kit.Ellipsoid(c + new Vector3(0, ny, FrontZ(0, ny) + 0.004f), new Vector3(0.011f, 0.022f, 0.013f),
            Quaternion.CreateFromAxisAngle(Vector3.UnitX, 0.35f), l.Skin, Head, 2, 5);
        float my = -0.056f;
        kit.Box(c + new Vector3(0, my, FrontZ(0, my) - 0.001f), new Vector3(0.021f, 0.0042f, 0.004f), id, l.Lips, Head);
        if (o.beard)
        {
            // A short beard round the chin, under the mouth.
            float by = -0.092f;
            // Centred 3 cm behind the surface with a half depth of 4.2 cm, so roughly 12 mm stands
            // proud of the chin.
            kit.Ellipsoid(c + new Vector3(0, by, FrontZ(0, by) - 0.03f), new Vector3(0.062f, 0.034f, 0.042f), id, l.Hair, Head, 3, 8);
        }
    }

    private static void HairAndGear(MeshKit kit, Vector3 c, in Look l)
    {
        var o = l.O;
        int cols = l.Far ? 8 : 12, rows = l.Far ? 3 : 5;
        // Hair is centred slightly above and behind the skull, and its base radii are 5 to 9%
        // larger so that it covers the skin.
        var hc = c + new Vector3(0, 0.004f, -0.004f);
        var hr = new Vector3(HeadRx * 1.09f, HeadRy * 1.05f, HeadRz * 1.08f);
        // Runs from 0 at the front (phi = 0) through 0.5 at the side to 1 at the back, letting a
        // shell reach lower behind than over the forehead.
        static float Back(float phi) => (1f - MathF.Cos(phi)) * 0.5f;
        switch (o.hairStyle)
        {
            case Outfit.HairStyle.Short:
                // The function gives the angle from the crown at which the shell ends. Here it is
                // 0.95 rad in front, about 0.075 m above the shell's centre, and 2 rad behind,
                // about 0.053 m below it.
                kit.Shell(hc, hr, phi => 0.95f + 1.05f * MathF.Pow(Back(phi), 0.8f), l.Hair, Head, rows, cols);
                break;
            case Outfit.HairStyle.Buzz:
                kit.Shell(hc, hr * new Vector3(0.95f, 0.97f, 0.95f), phi => 0.9f + 1.1f * MathF.Pow(Back(phi), 0.8f), l.Hair, Head, rows, cols);
                break;
            case Outfit.HairStyle.Long:
                // The small exponent makes the edge drop soon after the forehead: 2.18 rad at the
                // side, against 1.55 for Short.
                kit.Shell(hc, hr * new Vector3(1.04f, 1.02f, 1.03f), phi => 0.9f + 1.75f * MathF.Pow(Back(phi), 0.45f), l.Hair, Head, l.Far ? 3 : 6, cols);
                break;
            case Outfit.HairStyle.Ponytail:
                kit.Shell(hc, hr, phi => 0.9f + 1.1f * MathF.Pow(Back(phi), 0.7f), l.Hair, Head, rows, cols);
                kit.Ellipsoid(c + new Vector3(0, -0.03f, -HeadRz - 0.035f), new Vector3(0.028f, 0.07f, 0.026f),
                    Quaternion.CreateFromAxisAngle(Vector3.UnitX, -0.35f), l.Hair, Head, 4, 7);
                break;
        }
        // Headgear is added over the hair rather than replacing it, hence radii larger than the
        // base hair radii.
        var gr = new Vector3(HeadRx * 1.13f, HeadRy * 1.08f, HeadRz * 1.11f);
        switch (o.headgear)
        {
            case Outfit.Headgear.Cap:
            {
                // Worn above the brows, its peak tipped up a little so the eyes show under it.
                kit.Shell(hc, gr, _ => 1.12f, l.Gear, Head, l.Far ? 3 : 5, cols);
                // Height of the cap's rim, about 0.057 m, where the peak is attached. The angle
                // must match the one given to the shell above, or the peak comes away from the
                // rim.
                float y = MathF.Cos(1.12f) * gr.Y;
                kit.Box(hc + new Vector3(0, y + 0.004f, gr.Z * 0.85f + 0.04f), new Vector3(0.07f, 0.005f, 0.045f),
                    Quaternion.CreateFromAxisAngle(Vector3.UnitX, -0.2f), l.Gear, Head);
                break;
            }
            case Outfit.Headgear.Beanie:
                kit.Shell(hc, gr, phi => 1.4f + 0.25f * Back(phi), l.Gear, Head, l.Far ? 3 : 6, cols);
                break;
            case Outfit.Headgear.Bandana:
                kit.Shell(hc, gr * 0.985f, phi => 1.15f + 0.6f * Back(phi), l.Gear, Head, l.Far ? 3 : 5, cols);
                kit.Box(hc + new Vector3(0, -0.01f, -gr.Z - 0.005f), new Vector3(0.018f, 0.016f, 0.012f), Quaternion.Identity, l.Gear, Head);
                break;
            case Outfit.Headgear.Headband:
            {
                Span<MeshKit.Ring> band = stackalloc MeshKit.Ring[2];
                for (int i = 0; i < 2; i++)
                {
                    float y = 0.045f + i * 0.024f;
                    // HeadShift is left out because it is zero at these heights.
                    band[i] = R(c.X, c.Y + y, c.Z, HeadWidth(y) * 1.1f, HeadDepth(y) * 1.08f, Head, Head, 0, l.Gear);
                }
                kit.Tube(band, Vector3.UnitY, Vector3.UnitX, cols);
                break;
            }
        }
    }
}
