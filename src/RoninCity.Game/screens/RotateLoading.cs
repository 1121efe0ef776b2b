using RoninCity.Engine;

namespace RoninCity.Game.Screens;

/// <summary>Spins a loading icon about its own z axis by a fixed step per frame, even while game time is stopped.</summary>
public sealed class RotateLoading : Behaviour
{
    public float speed;

    private void Update() => Transform.Rotate(0f, 0f, speed / 75f);
}
