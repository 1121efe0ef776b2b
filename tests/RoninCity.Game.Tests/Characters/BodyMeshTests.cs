/*
 * Finds the prefabs that wear an Outfit by searching the content folder, then instantiates each
 * one and checks the skinned body it receives. The same search feeds the theory its cases and a
 * separate test that expects certain roles among them. Both the near mesh and the far mesh go
 * through Check, which looks at weights, bones, triangle indices and body height.
 */
using System.Numerics;
using RoninCity.Host;
using RoninCity.Engine;
using RoninCity.Engine.Animation;
using RoninCity.Packages.Character;

namespace RoninCity.Game.Tests.Characters;

/// <summary>Every character look in the content gets a whole, properly weighted skinned body.</summary>
public sealed class BodyMeshTests
{
    private static string ContentDir => AnimationContent.FindContentDirectory(AppContext.BaseDirectory)!;

    /// <summary>Every prefab whose root wears an <see cref="Outfit"/>: the fighter, thugs, gunmen, pedestrians and the rest.</summary>
    public static TheoryData<string> Outfits() => new(OutfitPrefabs());

    /// <summary>
    /// Names are relative to the prefabs folder, as GetPrefab takes them, and sorted by ordinal so
    /// the cases come in the same order on each machine.
    /// </summary>
    private static List<string> OutfitPrefabs()
    {
        var data = new List<string>();
        var root = Path.Combine(ContentDir, "prefabs");
        foreach (var file in Directory.EnumerateFiles(root, "*.json", SearchOption.AllDirectories).Order(StringComparer.Ordinal))
        {
            // Cuts the five characters of ".json" and turns Windows separators round:
            // enemies\FistThug.json becomes enemies/FistThug.
            var name = Path.GetRelativePath(root, file)[..^5].Replace('\\', '/');
            var (_, loader) = Load();
            if (loader.GetPrefab(name).GetComponent<Outfit>() != null) data.Add(name);

        }
        return data;
    }

    /// <summary>
    /// Makes the new runtime the current one before anything is loaded or instantiated. Callback
    /// errors are thrown, so a component that fails while a body is built fails the test.
    /// </summary>
    private static (Runtime, ContentLoader) Load()
    {
        var rt = new Runtime(new RuntimeOptions { Seed = 1 }) { ThrowOnCallbackError = true };
        rt.Scenes.NewScene(1);
        rt.MakeCurrent();
        return (rt, new ContentLoader(ContentDir, GameBootstrap.CreateRegistry(), rt.Audio));
    }

    [Fact]
    public void The_outfits_found_include_every_role()
    {
        // Guards the theory below: a search that stopped finding a role would only shorten its
        // list of cases, and nothing there would fail.
        var names = OutfitPrefabs();
        foreach (var role in new[] { "characters/FighterBody", "characters/GunmanBody", "characters/PedestrianBody1", "enemies/FistThug", "player/Fighter" })
            Assert.Contains(role, names);
    }

    [Theory]
    [MemberData(nameof(Outfits))]
    public void An_outfit_gets_a_body_with_every_vertex_bound_and_weights_summing_to_one(string prefab)
    {
        var (_, loader) = Load();
        var body = SceneObject.Instantiate(loader.GetPrefab(prefab), Vector3.Zero, Quaternion.Identity);
        var skin = body.GetComponent<SkinnedMeshRenderer>();
        Assert.NotNull(skin);
        Assert.NotNull(skin!.farMesh);
        // Integer division: with 5001 near triangles the limit is 2500, so the far mesh may have
        // at most 2499.
        Assert.True(skin.farMesh!.TriangleCount < skin.sharedMesh!.TriangleCount / 2, "the body seen from afar is plainer");
        foreach (var mesh in new[] { skin.sharedMesh!, skin.farMesh! }) Check(skin, mesh);
    }

    private static void Check(SkinnedMeshRenderer skin, SkinnedMesh mesh)
    {
        // At most 65535 vertices, so each vertex index fits in 16 bits.
        Assert.InRange(mesh.VertexCount, 200, ushort.MaxValue);
        Assert.Equal(mesh.VertexCount * SkinnedMesh.Influences, mesh.Weights.Length);
        var used = new bool[mesh.BoneNames.Length];
        for (int v = 0; v < mesh.VertexCount; v++)
        {
            float sum = 0;
            for (int j = 0; j < SkinnedMesh.Influences; j++)
            {
                // Weights and bone indices lie flat, four slots to a vertex: vertex 3 owns slots
                // 12 to 15.
                float w = mesh.Weights[v * 4 + j];
                int b = mesh.BoneIndices[v * 4 + j];
                Assert.InRange(w, 0f, 1f);
                Assert.InRange(b, 0, mesh.BoneNames.Length - 1);
                // A slot with zero weight still names a valid bone but does not move the vertex,
                // so it does not count as use.
                if (w > 0) used[b] = true;
                sum += w;
            }
            Assert.True(MathF.Abs(sum - 1f) < 1e-5f, $"vertex {v} weights sum to {sum}");
        }
        // Every bone moves some of the skin (hands, feet and the head included), and each is found on the rig.
        for (int b = 0; b < used.Length; b++)
        {
            Assert.True(used[b], $"no vertex follows {mesh.BoneNames[b]}");
            // skin.bones runs parallel to the mesh's BoneNames: the same index must lead to the
            // bone's transform on the rig.
            Assert.NotNull(skin.bones[b]);
        }
        foreach (var i in mesh.Indices) Assert.InRange(i, 0, mesh.VertexCount - 1);
        var (min, max) = mesh.Bounds();
        // The unposed mesh stands with its soles at about zero and its top between 1.68 and 1.92,
        // so a body of wrong scale or origin fails here.
        Assert.InRange(min.Y, -0.01f, 0.03f);
        Assert.InRange(max.Y, 1.68f, 1.92f);
    }
}
