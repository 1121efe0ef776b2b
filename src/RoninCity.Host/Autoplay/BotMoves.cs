namespace RoninCity.Host.Autoplay;

/// <summary>
/// The moves the bot may use. The full bot uses all; a bot held to one shows whether a level can be won with that
/// move alone (it should not be, from level 6 on).
/// </summary>
[Flags]
public enum BotMoves
{
    /// <summary>The sword's (or baton's) swings and the finishers: everything done at arm's length.</summary>
    Sword = 1,
    /// <summary>Throwing blades.</summary>
    Blades = 2,
    /// <summary>The gun.</summary>
    Gun = 4,
    /// <summary>Getting into a car, driving it and running enemies down.</summary>
    Car = 8,
    All = Sword | Blades | Gun | Car,
}
