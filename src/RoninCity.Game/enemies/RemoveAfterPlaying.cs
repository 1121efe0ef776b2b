using RoninCity.Engine;

namespace RoninCity.Game.Enemies;

/// <summary>Removes a one-off effect (blood, dust) once its particle burst has played out.</summary>
public sealed class RemoveAfterPlaying : Behaviour
{
    /// <summary>Seconds added after the burst's lifetime, so the last drops land before the object goes.</summary>
    public float linger = 0.1f;

    private void Start()
    {
        var burst = GetComponent<ParticleBurst>();
        SceneObject.Destroy((burst != null ? burst.lifetime : 0f) + linger);
    }
}
