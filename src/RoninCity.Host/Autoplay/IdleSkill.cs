namespace RoninCity.Host.Autoplay;

/// <summary>Nobody left to fight: the fighter stands, upright, and waits for the level to end.</summary>
public sealed class IdleSkill : IBotSkill
{
    private readonly StealthSkill _stealth;

    public IdleSkill(StealthSkill stealth) => _stealth = stealth;

    public bool Act(BotFrame f)
    {
        if (f.Fighter == null || f.Target != null) return false;
        f.StandStill();
        _stealth.KeepLow(f, f.Fighter, false);
        f.SetActivity("no enemy left", null);
        return true;
    }
}
