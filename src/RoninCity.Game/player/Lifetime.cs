using RoninCity.Engine;

namespace RoninCity.Game.Player;

/// <summary>Removes its object a fixed time after it appears: blades that missed, flashes, sparks.</summary>
public sealed class Lifetime : Behaviour
{
    /// <summary>Seconds of game time the object lives.</summary>
    public float seconds = 3f;

    private void Start() => SceneObject.Destroy(seconds);
}
