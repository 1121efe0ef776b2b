/*
 * Draws pedestrian routes and civilian states into the debug overlay and sums them up in one text
 * line. Describe and Draw each start with Collect, which refills the shared static lists, so
 * neither depends on the other having run. Draw then handles the walks through DrawRoute and
 * labels each civilian, with LabelSize supplying text widths from a cache. The lists, counters and
 * cache are static and reused without locking, so calls must not overlap.
 */
using System.Globalization;
using System.Numerics;
using Raylib_cs;
using RoninCity.Engine;
using RoninCity.Game.Enemies;
using RoninCity.Game.Pedestrians;
using RlColor = Raylib_cs.Color;

namespace RoninCity.Desktop.Debug;

/// <summary>
/// Waypoint walks and civilians for the F3 overlay: each walk's route (the leg being walked bright, a finished or
/// stopped walk dim), each civilian's state over its head and a ring round every safe point it knows.
/// </summary>
public static class PedestrianDebugSource
{
    private static readonly RlColor Route = new(90, 200, 255, 150);
    private static readonly RlColor Leg = new(120, 230, 255, 255);
    private static readonly RlColor RouteOff = new(90, 120, 140, 110);
    private static readonly RlColor SafeRing = new(120, 255, 140, 160);
    private static readonly List<RunCirclesNavMesh> Walks = new();
    private static readonly List<NPCScript> Civilians = new();
    private static readonly int StateCount = Enum.GetValues<NPCScript.State>().Length;
    /// <summary>
    /// Indexed by the state's integer value, so the enum's values must run from 0 without gaps.
    /// </summary>
    private static readonly int[] Counts = new int[StateCount];

    // One string per state, made once: labels are drawn every frame.
    private static readonly string[] Labels = ["calm", "pose", "COWERING", "PANIC", "FLEEING", "safe", "dead"];
    /// <summary>
    /// Parallel to Labels and indexed by the same state value. A new state needs an entry in both,
    /// and room in Sizes, or Draw indexes past the end.
    /// </summary>
    private static readonly RlColor[] LabelColors =
    [
        new(230, 230, 230, 255), new(200, 200, 255, 255), new(255, 210, 60, 255), new(255, 140, 40, 255),
        new(255, 70, 70, 255), new(110, 255, 130, 255), new(140, 140, 140, 255),
    ];

    /// <summary>One line for the overlay's text: civilians per state and walks under way.</summary>
    public static string Describe(Runtime rt)
    {
        Collect(rt);
        Array.Clear(Counts);
        foreach (var c in Civilians) Counts[(int)c.CurrentState]++;
        int walking = 0;
        // A walk that was found but is disabled still counts in the total, so 2 running out of 5
        // reads "walks 2/5".
        foreach (var w in Walks) if (w.IsActiveAndEnabled) walking++;
        return string.Format(CultureInfo.InvariantCulture, "civilians {0}: cower {1} panic {2} flee {3} dead {4}  walks {5}/{6}",
            Civilians.Count, Counts[(int)NPCScript.State.Cowering], Counts[(int)NPCScript.State.Panic],
            Counts[(int)NPCScript.State.Fleeing], Counts[(int)NPCScript.State.Dead], walking, Walks.Count);
    }

    public static void Draw(Runtime rt, WorldLines lines, Font font)
    {
        Collect(rt);
        foreach (var w in Walks) DrawRoute(w, lines);
        foreach (var c in Civilians)
        {
            // Collect also gathers inactive civilians. Describe counts them, but they get no label
            // or rings here.
            if (!c.SceneObject.ActiveInHierarchy) continue;
            var state = c.CurrentState;
            if (state is NPCScript.State.Fleeing or NPCScript.State.Safe)
                foreach (var p in c.safePoints)
                    if (p.Exists()) lines.Circle(p.Transform.Position + new Vector3(0, 0.05f, 0), 1f, SafeRing, 16);
            if (!lines.Project(c.Transform.Position + new Vector3(0, 2.1f, 0), out var at)) continue;
            var label = Labels[(int)state];
            var size = LabelSize(font, (int)state);
            // Centres the text on the projected point and rests its bottom edge there: at X 300, a
            // label 40 wide starts at 280.
            Raylib.DrawTextEx(font, label, new Vector2(at.X - size.X * 0.5f, at.Y - size.Y), 13f, 0, LabelColors[(int)state]);
        }
    }

    // Measured once per font: the labels never change.
    private static Vector2 LabelSize(Font font, int state)
    {
        // The texture id stands for the font, so a different font triggers a new measurement of
        // the whole table.
        if (_measuredFor != font.Texture.Id)
        {
            _measuredFor = font.Texture.Id;
            for (int i = 0; i < Labels.Length; i++) Sizes[i] = Raylib.MeasureTextEx(font, Labels[i], 13f, 0);
        }
        return Sizes[state];
    }

    private static readonly Vector2[] Sizes = new Vector2[7];
    private static uint _measuredFor = uint.MaxValue;

    private static void DrawRoute(RunCirclesNavMesh walk, WorldLines lines)
    {
        // Only an inactive object hides the route; a disabled walk on an active object goes on and
        // is drawn dim.
        if (!walk.SceneObject.ActiveInHierarchy) return;
        var points = walk.waypoint;
        int n = points.Count;
        bool on = walk.IsActiveAndEnabled;
        var lift = new Vector3(0, 0.08f, 0);
        for (int i = 0; i < n; i++)
        {
            if (!points[i].Exists()) continue;
            var a = points[i].Transform.Position + lift;
            lines.Circle(a, 0.3f, on ? Route : RouteOff, 10);
            int j = i + 1;
            // The last point links back to the first only on a repeating walk. With 4 points, i =
            // 3 gives j = 4, which wraps to 0 or ends the loop.
            if (j == n)
            {
                if (!walk.repeatWaypoints) break;
                j = 0;
            }
            // A missing point leaves a gap: both legs touching it are skipped, not bridged.
            if (!points[j].Exists()) continue;
            // currentWaypoint is the point being walked to, so the bright leg is the one ending
            // there.
            bool leg = on && j == walk.currentWaypoint;
            lines.Line(a, points[j].Transform.Position + lift, leg ? Leg : on ? Route : RouteOff);
        }
    }

    private static void Collect(Runtime rt)
    {
        // The lists outlive the call, so they are emptied first to keep objects from an earlier
        // frame or scene out.
        Walks.Clear();
        Civilians.Clear();
        rt.Scenes.FindAll(Walks, includeInactive: false);
        rt.Scenes.FindAll(Civilians, includeInactive: true);
    }
}
