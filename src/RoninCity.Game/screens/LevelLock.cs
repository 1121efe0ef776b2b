using RoninCity.Engine;

namespace RoninCity.Game.Screens;

/// <summary>Shows a level button's lock badge while the button is not usable, so locked levels read as locked.</summary>
public sealed class LevelLock : Behaviour
{
    public Button button = null!;
    public SceneObject badge = null!;
    /// <summary>Texts dimmed while locked (the level's name and number).</summary>
    public List<Text> labels = new();
    public Color lockedTint = new(1f, 1f, 1f, 0.35f);

    private readonly List<Color> _open = new();
    private int _shown = -1;

    private void Awake()
    {
        for (int i = 0; i < labels.Count; i++) _open.Add(labels[i].color);
    }

    private void LateUpdate()
    {
        int locked = button.interactable ? 0 : 1;
        if (locked == _shown) return;
        _shown = locked;
        badge.SetActive(locked == 1);
        for (int i = 0; i < labels.Count; i++)
            labels[i].color = locked == 1 ? _open[i] with { A = _open[i].A * lockedTint.A } : _open[i];
    }
}
