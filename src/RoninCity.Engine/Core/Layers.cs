/*
 * Maps layer names to numbers and back through one 32-slot table filled once, and folds names into
 * int masks where layer n is bit n.
 */
namespace RoninCity.Engine;

/// <summary>Named layers (0..31). Cameras cull by layer; casts skip "Ignore Raycast".</summary>
public static class Layers
{
    public const int Default = 0;
    public const int IgnoreRaycast = 2;
    public const int UI = 5;
    public const int Radar = 8;
    public const int Invisible = 9;

    /// <summary>
    /// Slots without a name (3, 6, 7 and 18 to 31) stay null, which LayerToName reports as "". The
    /// constants above repeat some of these indices, so change both together.
    /// </summary>
    private static readonly string[] Names = new string[32];

    static Layers()
    {
        Names[0] = "Default";
        Names[1] = "TransparentFX";
        Names[2] = "Ignore Raycast";
        Names[4] = "Water";
        Names[5] = "UI";
        Names[8] = "Radar";
        Names[9] = "Invisible";
        Names[10] = "Player";
        Names[11] = "Enemy";
        Names[12] = "NPC";
        Names[13] = "Vehicle";
        Names[14] = "Ground";
        Names[15] = "Building";
        Names[16] = "Strike";
        Names[17] = "Vision";
    }

    /// <summary>Layer number of a name, or -1.</summary>
    public static int NameToLayer(string name)
    {
        for (int i = 0; i < Names.Length; i++) if (Names[i] == name) return i;
        return -1;
    }

    public static string LayerToName(int layer) => layer is >= 0 and < 32 ? Names[layer] ?? "" : "";

    /// <summary>A mask of the named layers.</summary>
    public static int Mask(params string[] names)
    {
        // Unknown names add no bit and repeats change nothing: "UI" and "Radar" give 32 | 256 =
        // 288, no names give 0.
        int mask = 0;
        foreach (var n in names) { int l = NameToLayer(n); if (l >= 0) mask |= 1 << l; }
        return mask;
    }

    public const int Everything = ~0;
}
