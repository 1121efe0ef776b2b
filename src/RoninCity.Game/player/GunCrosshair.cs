using System.Numerics;
using RoninCity.Engine;

namespace RoninCity.Game.Player;

/// <summary>
/// The gun's crosshair on the HUD: while the gun is drawn it sits where the next shot will land (the aim help's
/// enemy, or whatever stands straight ahead), in <see cref="lockedColor"/> while the help has an enemy. Hidden
/// otherwise. It finds the fighter (the object tagged "Player") itself when the level does not name him.
/// </summary>
public sealed class GunCrosshair : Behaviour
{
    /// <summary>The crosshair element; placed by its centre, so its pivot should be (0.5, 0.5).</summary>
    public SceneObject crosshair = null!;
    /// <summary>The parts tinted by lock (the ring and the dot); may be empty.</summary>
    public List<Image> tinted = new();
    [OptionalInContent] public PlayerScript? player;
    public Color freeColor = new(1f, 1f, 1f, 0.85f);
    public Color lockedColor = new(1f, 0.25f, 0.2f, 0.95f);

    private RectTransform? _rect;
    private bool _locked;

    /// <summary>The enemy the next shot will go to, while the gun is drawn and the help has one.</summary>
    public SceneObject? Target { get; private set; }

    private void LateUpdate()
    {
        Target = null;
        if (!player.Exists()) player = Scenes.FindWithTag("Player")?.GetComponent<PlayerScript>();
        bool show = player.Exists() && player!.SceneObject.ActiveInHierarchy && player.isGunEquipped && player.player_weapon != null;
        var at = Vector2.Zero;
        if (show)
        {
            var aim = player!.player_weapon!.AimPoint(out var target);
            Target = target;
            var cam = Camera.Main(Runtime);
            show = cam != null && cam.WorldToViewport(aim, Canvas.ReferenceWidth / Canvas.ReferenceHeight, out at)
                   && at.X is > 0f and < 1f && at.Y is > 0f and < 1f;
        }
        if (crosshair.ActiveSelf != show) crosshair.SetActive(show);
        if (!show) return;
        _rect ??= crosshair.GetComponent<RectTransform>();
        if (_rect != null) _rect.anchoredPosition = new Vector2(at.X * Canvas.ReferenceWidth, at.Y * Canvas.ReferenceHeight);
        bool locked = Target != null;
        if (locked == _locked && tinted.Count > 0 && tinted[0].color == (locked ? lockedColor : freeColor)) return;
        _locked = locked;
        for (int i = 0; i < tinted.Count; i++) tinted[i].color = locked ? lockedColor : freeColor;
    }
}
