using RoninCity.Engine;

namespace RoninCity.Game.Player;

/// <summary>A plain mover: "Horizontal" turns the object about its own up axis, "Vertical" moves it along its forward axis.</summary>
public sealed class Player : Behaviour
{
    public float movementSpeed = 10f;
    public float turningSpeed = 60f;

    private void Update()
    {
        float dt = Time.DeltaTime;
        float turn = Input.GetAxis("Horizontal") * turningSpeed * dt;
        Transform.Rotation = Transform.Rotation * MathX.Euler(0f, turn, 0f);
        Transform.Position += Transform.Forward * (Input.GetAxis("Vertical") * movementSpeed * dt);
    }
}
