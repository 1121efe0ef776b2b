using System.Numerics;
using RoninCity.Engine;

namespace RoninCity.Game.Pedestrians;

/// <summary>
/// A shot is heard: every civilian within earshot who can still be frightened runs for a safe point, as under a
/// gunman's held aim. The guns call it with each shot.
/// </summary>
public static class Gunfire
{
    /// <summary>Metres within which a shot sends civilians running.</summary>
    public const float Earshot = 14f;

    // One list per thread: the shots of a frame come one after another, and tests run runtimes side by side.
    [ThreadStatic] private static List<NPCScript>? _civilians;

    /// <summary>Sends the frightenable civilians within <paramref name="radius"/> of <paramref name="at"/> running.</summary>
    public static void Alarm(Runtime rt, Vector3 at, float radius = Earshot)
    {
        var list = _civilians ??= new List<NPCScript>();
        list.Clear();
        rt.Scenes.FindAll(list);
        float r2 = radius * radius;
        for (int i = 0; i < list.Count; i++)
        {
            var c = list[i];
            if (Vector3.DistanceSquared(c.Transform.Position, at) <= r2) c.HearGunfire();
        }
        list.Clear();
    }
}
