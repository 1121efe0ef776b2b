/*
 * Holds the fixed list of adverts for the game's own levels and copies it into a list supplied by
 * the caller. The ad manager does this in Awake, filling the simulated networks' list before
 * Initialize can start them.
 */
using RoninCity.Packages.AdNetworks;

namespace RoninCity.Game.Ads;

/// <summary>What the simulated adverts advertise: this game's own ten levels.</summary>
public static class HouseAdverts
{
    /// <summary>
    /// The entries run in level order and each text states its own number, so moving one means
    /// rewording it.
    /// </summary>
    public static readonly HouseAdvert[] Levels =
    [
        new("First Blood", "Level 1: learn the blade in the old town.", "#E0533A"),
        new("Market Day", "Level 2: gunmen among the market stalls.", "#E8A33A"),
        new("Wheels", "Level 3: take the car down the boulevard.", "#3AA0E8"),
        new("Night Shift", "Level 4: finishers on the docks at night.", "#5A6AE0"),
        new("Silent Blade", "Level 5: stay unseen in the warehouse yards.", "#3AC08A"),
        new("Undercover", "Level 6: the police quarter, in disguise.", "#7A5AE0"),
        new("Family Matters", "Level 7: bring your cousin home safe.", "#E05A9A"),
        new("The Van", "Level 8: chase the van round the ring road.", "#E0763A"),
        new("Breakers", "Level 9: break through the building site.", "#C0A03A"),
        new("Syndicate", "Level 10: the tower plaza, and its boss.", "#D03A4A"),
    ];

    public static void Fill(List<HouseAdvert> into)
    {
        // Emptied first, so filling the same list again leaves ten entries, not twenty.
        into.Clear();
        into.AddRange(Levels);
    }
}
