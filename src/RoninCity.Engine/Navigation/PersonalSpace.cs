using System.Numerics;

namespace RoninCity.Engine;

/// <summary>
/// Room round a character that navigation agents never walk into: an agent's centre stays at least its own radius
/// plus <see cref="radius"/> away (on the ground plane), however hard its path or the others push it. The player's
/// fighter carries one, so enemies closing in for a punch stand round him rather than inside him. The character
/// itself is not moved by it.
/// </summary>
public sealed class PersonalSpace : Behaviour
{
    public float radius = 0.35f;

    private void OnEnable() => NavigationSystem.Of(Runtime).AddSpace(this);
    private void OnDisable() => NavigationSystem.Of(Runtime).RemoveSpace(this);
}
