using RoninCity.Engine;

namespace RoninCity.Game.Player;

/// <summary>
/// Keeps a weapon's strike volume switched on only while the fighter's hitting window is open, so a blunt weapon
/// carried past a crate does not knock it: only a swing does, and its volume enters whatever it meets.
/// </summary>
public sealed class StrikeWindow : Behaviour
{
    public PlayerScript ps = null!;

    private Collider? _volume;

    private void Awake() => _volume = GetComponent<Collider>();

    private void FixedUpdate()
    {
        if (_volume == null) return;
        bool open = ps.meleeHitting;
        if (_volume.Enabled != open) _volume.Enabled = open;
    }
}
