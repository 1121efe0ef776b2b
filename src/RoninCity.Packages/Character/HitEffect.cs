using RoninCity.Engine;

namespace RoninCity.Packages.Character;

/// <summary>
/// Turns the "TriggerHitParticle" message into a burst of particles at the hit, facing away from the blow.
/// A template (an object with a <see cref="ParticleBurst"/>) may be given; otherwise a plain burst is made.
/// </summary>
public sealed class HitEffect : Behaviour
{
    /// <summary>Optional template spawned per hit; it should carry a ParticleBurst that plays on awake.</summary>
    public SceneObject? particleTemplate;
    public Color color = new(1f, 0.85f, 0.5f);
    public int count = 14;
    public float speed = 2.5f;
    /// <summary>Seconds before a spawned effect is removed.</summary>
    public float lifetime = 0.8f;

    /// <summary>The effect object spawned by the last hit (tests and tools read it).</summary>
    public SceneObject? LastEffect { get; private set; }

    public void TriggerHitParticle(HitEffectInfo info)
    {
        if (!IsActiveAndEnabled || info == null) return;
        SceneObject fx;
        if (particleTemplate.Exists()) fx = Instantiate(particleTemplate!, info.position, info.rotation);
        else
        {
            fx = SceneObject.Create("HitParticle", Scenes.ActiveScene);
            fx.Transform.SetPositionAndRotation(info.position, info.rotation);
            fx.AddComponent(new ParticleBurst { color = color, count = count, speed = speed, lifetime = lifetime * 0.75f, gravity = 4f, size = 0.05f });
        }
        LastEffect = fx;
        fx.Destroy(lifetime);
    }
}
