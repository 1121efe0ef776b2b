using System.Numerics;
using RoninCity.Engine;
using RoninCity.Game.Level;

namespace RoninCity.Game.Enemies;

/// <summary>
/// The bar floating over a character (two levels below it): shrinks along its x axis with the character's health,
/// turns to the camera, and goes away one physics step after the health is gone.
/// </summary>
public sealed class EnemyHealthBarScript : Behaviour
{
    public SceneObject? mainCam;
    public int maxHealth;
    public int health;
    [OptionalInContent] public Transform myTransform = null!;
    [OptionalInContent] public HealthManager hm = null!;
    public Vector3 guu;

    private void Start()
    {
        myTransform = Transform;
        hm = Transform.Parent!.Parent!.SceneObject.GetComponent<HealthManager>()!;
        maxHealth = hm.health;
        health = hm.health;
    }

    private void FixedUpdate()
    {
        if (health <= 0)
        {
            SceneObject.Destroy();
            return;
        }
        health = hm.health;
        // A character that starts with no health is a level fault; show it empty rather than divide by zero.
        float ratio = maxHealth > 0 ? MathF.Max(0f, (float)health / maxHealth) : 0f;
        guu = new Vector3(ratio, 1f, 1f);
        myTransform.LocalScale = guu;
        // Prefabs cannot name the level's camera, so a bar without one faces the main camera.
        var cam = mainCam.Exists() ? mainCam!.Transform : Camera.Main(Runtime)?.Transform;
        if (cam != null) myTransform.LookAt(cam.Position);
    }
}
