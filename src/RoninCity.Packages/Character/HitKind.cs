namespace RoninCity.Packages.Character;

/// <summary>What a blow was dealt with; it picks the sound, the hit-stop and the shake.</summary>
public enum HitKind { Punch, Kick, Sword, Blade, Bullet, Vehicle, Finisher }

/// <summary>The sound of a landed blow of each kind (clip names of the sound bank).</summary>
public static class HitSounds
{
    public static string For(HitKind kind) => kind switch
    {
        HitKind.Sword => "sword_hit",
        HitKind.Blade => "blade_hit",
        // A run-down is a car striking a body: the dull blow with the sheet metal's crunch, never a fist.
        HitKind.Vehicle => "car_crash",
        HitKind.Kick or HitKind.Finisher => "kick",
        _ => "punch",
    };
}
