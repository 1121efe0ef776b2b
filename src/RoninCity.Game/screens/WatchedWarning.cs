using RoninCity.Engine;
using RoninCity.Game.Enemies;

namespace RoninCity.Game.Screens;

/// <summary>
/// The HUD's warning that the fighter stands in a watcher's ground: a mark naming the watcher while he is in any,
/// and two beeps each time he steps into one from outside all of them.
/// </summary>
public sealed class WatchedWarning : Behaviour
{
    /// <summary>The mark shown while the fighter is watched (its Text, when it has one, names the watcher).</summary>
    public SceneObject mark = null!;

    private int _inside;
    private AudioSource? _audio;

    /// <summary>How many watchers' grounds the fighter stands in now.</summary>
    public int Inside => _inside;

    /// <summary>The fighter has stepped into a watcher's ground.</summary>
    public void Enter(PlayerDetected.VisionType kind)
    {
        if (mark.GetComponent<Text>() is { } text)
            text.text = kind == PlayerDetected.VisionType.Camera ? "! A CAMERA'S VIEW" : "! A LOOKOUT'S VIEW";
        if (_inside++ > 0) return;
        mark.SetActive(true);
        _audio ??= GetComponent<AudioSource>() ?? GetComponentInParent<AudioSource>();
        _audio?.PlayOneShot(Runtime.Audio.Clip("watched"));
    }

    /// <summary>The fighter has left a watcher's ground (or it has caught him and shut).</summary>
    public void Leave()
    {
        if (_inside == 0 || --_inside > 0) return;
        mark.SetActive(false);
    }
}
