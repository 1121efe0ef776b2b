/*
 * Gives content tests a temporary folder laid out like the engine's content tree, plus components
 * whose fields and methods scene JSON can set and bind. A test writes scenes and prefabs into a
 * ContentFolder, asks it for a loader over that folder, then reads the results off Probe and
 * Receiver. Disposing the folder deletes it from disk, so it has to outlive the loading done from
 * it.
 */
using System.Numerics;
using RoninCity.Engine;

namespace RoninCity.Engine.Tests;

/// <summary>A throw-away content folder (named "content", so messages read "content/scenes/scene1.json").</summary>
internal sealed class ContentFolder : IDisposable
{
    /// <summary>
    /// The fresh GUID keeps tests that run at the same time out of each other's files.
    /// </summary>
    public readonly string Base = Path.Combine(Path.GetTempPath(), "rc-content-" + Guid.NewGuid().ToString("N"));
    public string Root => Path.Combine(Base, "content");

    public ContentFolder()
    {
        Directory.CreateDirectory(Path.Combine(Root, "scenes"));
        Directory.CreateDirectory(Path.Combine(Root, "prefabs"));
    }

    /// <summary>The engine's components plus this file's (not the whole test assembly, whose other tests have their own).</summary>
    public static ComponentRegistry Registry()
    {
        var r = ComponentRegistry.WithEngine();
        r.Add(typeof(Probe));
        r.Add(typeof(Receiver));
        return r;
    }

    public ContentLoader Loader(AudioModel? audio = null) => new(Root, Registry(), audio);

    public string Write(string relative, string text)
    {
        var path = Path.Combine(Root, relative);
        // Lets a test write into a folder the constructor did not make, such as
        // animation/fighter.json.
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllText(path, text);
        return path;
    }

    public string Scene(int index, string text) => Write($"scenes/scene{index}.json", text);
    public string Prefab(string name, string text) => Write($"prefabs/{name}.json", text);

    /// <summary>The 1-based line of the first line holding <paramref name="marker"/>.</summary>
    public static int LineOf(string text, string marker)
    {
        var lines = text.Split('\n');
        for (int i = 0; i < lines.Length; i++) if (lines[i].Contains(marker)) return i + 1;
        throw new ArgumentException($"marker {marker} not in text");
    }

    public void Dispose()
    {
        try { Directory.Delete(Base, true); } catch (IOException) { }
    }
}

/// <summary>
/// The order matters: content may give a mode as a number, and a scene's "mode": 1 is expected to
/// load as Patrol.
/// </summary>
public enum ProbeMode { Idle, Patrol, Chase }

[Copied]
public sealed class ProbeStats
{
    /// <summary>
    /// Not zero, so a test can tell that JSON which sets another stat leaves this default in place.
    /// </summary>
    public int health = 100;
    public float armour;
    public SceneObject? guard;
}

/// <summary>A component with one field of every kind content can set.</summary>
public sealed class Probe : Behaviour
{
    public float speed = 1f;
    public int count;
    public string label = "";
    public bool flag;
    public ProbeMode mode;
    public Vector3 offset;
    public Vector2 size;
    public Color tint = Color.White;
    public SceneObject? target;
    public Transform? targetTransform;
    public Probe? buddy;
    public SceneObject? spawnTemplate;
    public AudioClip? hitSound;
    public Key shortcut;
    public List<Vector3> waypoints = new();
    [PartnerList("waypoints")] public List<float> waits = new();
    public SceneObject[] group = Array.Empty<SceneObject>();
    public ProbeStats stats = new();
    public GameEvent onHit = new();
    public EventBinding? single;
    public int ReadOnlyValue => 3;

    public List<object?> Received { get; } = new();
    public void Ping() => Received.Add("ping");
    /// <summary>
    /// The damage is stored as a boxed int, so a bound argument that arrived as a float would not
    /// equal the expected 12.
    /// </summary>
    public void Hit(int damage) => Received.Add(damage);
}

/// <summary>Receives bound calls.</summary>
public sealed class Receiver : Behaviour
{
    public List<object?> Calls { get; } = new();
    public void Open() => Calls.Add("Open");
    public void Take(string what) => Calls.Add(what);
}
