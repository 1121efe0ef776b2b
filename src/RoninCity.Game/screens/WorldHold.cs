using RoninCity.Engine;
using RoninCity.Packages.Tween;

namespace RoninCity.Game.Screens;

/// <summary>
/// On a panel the player reads (the title card, the tutorial, a dialog): while it is open the world waits, game
/// time stopped and the on-foot controls hidden, as the level's screens controller holds it. The hold ends the
/// moment the panel starts to close, so play resumes without waiting for its animation.
/// </summary>
public sealed class WorldHold : Behaviour
{
    private UIController? _ui;
    private UITween? _tween;
    private bool _holding;

    private void OnEnable()
    {
        _ui ??= GetComponentInParent<UIController>() ?? Scenes.FindFirst<UIController>();
        _tween ??= GetComponent<UITween>();
        Sync();
    }

    private void Update() => Sync();

    private void OnDisable()
    {
        if (!_holding) return;
        _holding = false;
        _ui?.ReleaseWorld();
    }

    private void Sync()
    {
        bool open = _tween == null || _tween.IsOpen;
        if (open == _holding || _ui == null) return;
        _holding = open;
        if (open) _ui.HoldWorld();
        else _ui.ReleaseWorld();
    }
}
