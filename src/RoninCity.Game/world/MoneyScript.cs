using RoninCity.Engine;
using RoninCity.Game.Level;

namespace RoninCity.Game.World;

/// <summary>A cash pickup: the fighter's touch adds its amount to the level's cash and takes it away.</summary>
public sealed class MoneyScript : Behaviour
{
    public float amount;
    private GameManager gm = null!;
    private bool _taken;

    private void Awake() => gm = Scenes.Find("GameManager")!.GetComponent<GameManager>()!;

    private void OnTriggerEnter(Collider other)
    {
        // Two colliders of the fighter can enter in one step; the pickup is gone after the first.
        if (_taken || !other.SceneObject.CompareTag("Player")) return;
        _taken = true;
        gm.NotePickup(SceneObject, amount);
        gm.AddCash(amount);
        other.SceneObject.GetComponent<AudioSource>()?.Play();
        SceneObject.Destroy();
    }

    /// <summary>A retry from a checkpoint: this pickup was taken before it; its cash counts again and it is gone.</summary>
    public void RestoreTaken()
    {
        if (_taken) return;
        _taken = true;
        gm.NotePickup(SceneObject, amount);
        gm.AddCash(amount);
        SceneObject.Destroy();
    }
}
