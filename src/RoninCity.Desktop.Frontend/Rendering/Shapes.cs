using System.Numerics;
using RoninCity.Engine;

namespace RoninCity.Desktop.Rendering;

/// <summary>
/// The generated meshes, in unit size unless said otherwise. Pure geometry, cached by <see cref="MeshCache"/>.
/// Primitives repeat their texture <c>textureTiling</c> times across each face (the engine's contract); the named
/// "building" and "kerb" meshes repeat it per metre instead, so windows and paving slabs keep their size on any block.
/// </summary>
public static class Shapes
{
    private static readonly uint Tint = MeshBuilder.Tinted;

    public static MeshBuilder Build(MeshKind kind, float capsuleRatio = 2f) => kind switch
    {
        MeshKind.Sphere => One(b => b.AddSphere(Vector3.Zero, 0.5f, 10, 6, Tint)),
        MeshKind.Cylinder => One(b => b.AddCylinder(Vector3.Zero, 0.5f, 1f, 10, Tint)),
        MeshKind.Capsule => Capsule(capsuleRatio),
        MeshKind.Plane => One(b => b.AddQuad(new(-0.5f, 0, 0.5f), new(0.5f, 0, 0.5f), new(0.5f, 0, -0.5f), new(-0.5f, 0, -0.5f), Vector3.UnitY, new(MeshBuilder.NoScale, MeshBuilder.NoScale), Tint)),
        MeshKind.Cone => One(b => b.AddCone(10, Tint)),
        _ => One(b => b.AddBox(Vector3.Zero, Vector3.One, Tint, worldUv: false)),
    };

    /// <summary>A capsule of diameter 1 and total height <paramref name="ratio"/> (at least 1), centred.</summary>
    public static MeshBuilder Capsule(float ratio) =>
        One(b => b.AddSphere(Vector3.Zero, 0.5f, 8, 6, Tint, MathF.Max(0f, ratio - 1f)));

    /// <summary>Named meshes for <see cref="MeshKind.Custom"/>; null for an unknown name.</summary>
    public static MeshBuilder? BuildNamed(string name) => name switch
    {
        "building" => One(b => b.AddBox(Vector3.Zero, Vector3.One, Tint, worldUv: true, flatCaps: true, skipBottom: true)),
        "car" => Car(),
        // The drivable car: the body alone, its tyres are separate objects that turn and spring.
        "carbody" => Car(wheels: false),
        "tyre" => One(b => b.AddCylinder(Vector3.Zero, 0.34f, 0.26f, 10, MeshBuilder.Rgba(0.08f, 0.08f, 0.08f, 0f), axis: 0,
            capColor: MeshBuilder.Rgba(0.6f, 0.6f, 0.62f, 0f))),
        "van" => Van(),
        "quad" => One(b => b.AddQuad(new(-0.5f, -0.5f, 0), new(0.5f, -0.5f, 0), new(0.5f, 0.5f, 0), new(-0.5f, 0.5f, 0), -Vector3.UnitZ, new(MeshBuilder.NoScale, MeshBuilder.NoScale), Tint)),
        "streetlamp" => StreetLamp(),
        "kerb" => One(b => b.AddBox(Vector3.Zero, Vector3.One, Tint, worldUv: true, skipBottom: true)),
        _ => null,
    };

    private static MeshBuilder One(Action<MeshBuilder> build)
    {
        var b = new MeshBuilder();
        build(b);
        return b;
    }

    /// <summary>A small hatchback in metres: 1.8 wide, about 1.45 high, 4.2 long, facing +Z, origin on the ground.</summary>
    public static MeshBuilder Car(bool wheels = true)
    {
        var b = new MeshBuilder();
        uint glass = MeshBuilder.Rgba(0.12f, 0.16f, 0.2f, 0f);
        uint tyre = MeshBuilder.Rgba(0.08f, 0.08f, 0.08f, 0f);
        uint hub = MeshBuilder.Rgba(0.6f, 0.6f, 0.62f, 0f);
        uint trim = MeshBuilder.Rgba(0.15f, 0.15f, 0.16f, 0f);
        // Lower body with a sloped bonnet.
        Span<Vector3> body =
        [
            new(-0.9f, 0.3f, -2.1f), new(0.9f, 0.3f, -2.1f), new(0.9f, 0.3f, 2.1f), new(-0.9f, 0.3f, 2.1f),
            new(-0.9f, 0.85f, -2.05f), new(0.9f, 0.85f, -2.05f), new(0.9f, 0.8f, 1.95f), new(-0.9f, 0.8f, 1.95f),
        ];
        b.AddHexahedron(body, Tint);
        // Glass cabin, narrower at the top, windscreen raked back.
        Span<Vector3> cabin =
        [
            new(-0.82f, 0.85f, -1.5f), new(0.82f, 0.85f, -1.5f), new(0.82f, 0.85f, 0.85f), new(-0.82f, 0.85f, 0.85f),
            new(-0.72f, 1.4f, -1.3f), new(0.72f, 1.4f, -1.3f), new(0.72f, 1.4f, 0.0f), new(-0.72f, 1.4f, 0.0f),
        ];
        b.AddHexahedron(cabin, glass);
        // Painted roof slab over the glass.
        Span<Vector3> roof =
        [
            new(-0.73f, 1.38f, -1.32f), new(0.73f, 1.38f, -1.32f), new(0.73f, 1.38f, 0.02f), new(-0.73f, 1.38f, 0.02f),
            new(-0.7f, 1.46f, -1.28f), new(0.7f, 1.46f, -1.28f), new(0.7f, 1.46f, -0.02f), new(-0.7f, 1.46f, -0.02f),
        ];
        b.AddHexahedron(roof, Tint);
        b.AddBox(new(0, 0.38f, 2.12f), new(1.84f, 0.22f, 0.12f), trim);
        b.AddBox(new(0, 0.38f, -2.12f), new(1.84f, 0.22f, 0.12f), trim);
        if (!wheels) return b;
        foreach (var x in new[] { -0.86f, 0.86f })
        foreach (var z in new[] { -1.35f, 1.35f })
        {
            b.AddCylinder(new(x, 0.34f, z), 0.34f, 0.26f, 10, tyre, axis: 0, capColor: hub);
        }
        return b;
    }

    /// <summary>A delivery van in metres: 2 wide, 2.3 high, 5 long, facing +Z, origin on the ground, wheels included.</summary>
    public static MeshBuilder Van()
    {
        var b = new MeshBuilder();
        uint glass = MeshBuilder.Rgba(0.12f, 0.16f, 0.2f, 0f);
        uint tyre = MeshBuilder.Rgba(0.08f, 0.08f, 0.08f, 0f);
        uint hub = MeshBuilder.Rgba(0.6f, 0.6f, 0.62f, 0f);
        b.AddBox(new(0, 1.35f, -0.55f), new(2f, 1.9f, 3.9f), Tint);
        Span<Vector3> cab =
        [
            new(-1f, 0.4f, 1.4f), new(1f, 0.4f, 1.4f), new(1f, 0.4f, 2.5f), new(-1f, 0.4f, 2.5f),
            new(-1f, 2.0f, 1.4f), new(1f, 2.0f, 1.4f), new(1f, 1.1f, 2.45f), new(-1f, 1.1f, 2.45f),
        ];
        b.AddHexahedron(cab, Tint);
        b.AddBox(new(0, 1.55f, 1.93f), new(1.9f, 0.5f, 0.9f), glass);
        foreach (var x in new[] { -0.92f, 0.92f })
        foreach (var z in new[] { -1.7f, 1.65f })
            b.AddCylinder(new(x, 0.38f, z), 0.38f, 0.28f, 10, tyre, axis: 0, capColor: hub);
        return b;
    }

    /// <summary>A street lamp in metres: pole 6 m high with an arm reaching +Z, origin at the foot.</summary>
    public static MeshBuilder StreetLamp()
    {
        var b = new MeshBuilder();
        uint metal = MeshBuilder.Rgba(0.22f, 0.23f, 0.25f, 0f);
        b.AddCylinder(new(0, 0.3f, 0), 0.16f, 0.6f, 8, metal);
        b.AddCylinder(new(0, 3.2f, 0), 0.07f, 5.8f, 8, metal);
        b.AddBox(new(0, 6.0f, 0.7f), new(0.1f, 0.1f, 1.5f), metal);
        b.AddBox(new(0, 5.92f, 1.4f), new(0.36f, 0.16f, 0.56f), metal);
        return b;
    }
}
