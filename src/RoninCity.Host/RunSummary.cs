using System.Reflection;
using System.Text.Json;
using RoninCity.Engine;

namespace RoninCity.Host;

/// <summary>
/// The JSON summary of a headless run: scene, gameTime, levelState, enemiesDefeated, levelEnemies, cashEarned,
/// preferences, ui, ads, camera, music and errors. The level counters are read by field name from the components on the objects named
/// "GameManager" (enemiesDefeated, levelEnemies, cashEarned) and "UIController" (LevelCompletePanel,
/// LevelFailedPanel: a screen counts as open while its object is active); they are null where those are missing.
/// </summary>
public static partial class RunSummary
{
    /// <summary>"complete" / "failed" while a level's screen is open, "playing" in a level otherwise, "menu" in scene 0 when it is no level.</summary>
    public static string LevelState(Runtime rt)
    {
        // A level is known by its HUD, not by its number: a --scene-file run sits at build index 0 like the menu.
        var ui = rt.Scenes.Find("UIController");
        if (ui != null && ReadField(ui, "LevelCompletePanel") is SceneObject complete)
        {
            if (complete.ActiveInHierarchy) return "complete";
            if (ReadField(ui, "LevelFailedPanel") is SceneObject { ActiveInHierarchy: true }) return "failed";
            return "playing";
        }
        return rt.Scenes.CurrentBuildIndex == 0 ? "menu" : "playing";
    }

    /// <summary>The value of a public field or property of that name on the first component of the object that has one.</summary>
    public static object? ReadField(SceneObject obj, string name)
    {
        foreach (var c in obj.Components)
        {
            var member = MemberOf(c.GetType(), name);
            if (member is FieldInfo f) return f.GetValue(c);
            if (member is PropertyInfo p) return p.GetValue(c);
        }
        return null;
    }

    // The level's state is read every frame (the runner, the bot): the member lookup is done once per type and name.
    private static readonly System.Collections.Concurrent.ConcurrentDictionary<(Type, string), MemberInfo?> Members = new();

    private static MemberInfo? MemberOf(Type t, string name) => Members.GetOrAdd((t, name), static key =>
    {
        var (type, n) = key;
        var f = type.GetField(n, BindingFlags.Instance | BindingFlags.Public);
        if (f != null) return f;
        var p = type.GetProperty(n, BindingFlags.Instance | BindingFlags.Public);
        return p?.GetMethod != null && p.GetIndexParameters().Length == 0 ? p : null;
    });

    /// <param name="extra">Writes more members into the summary object (the monkey's report), or null.</param>
    public static void Write(Runtime rt, string path, long frames, Action<Utf8JsonWriter>? extra = null)
    {
        AtomicFile.Write(path, stream =>
        {
            using var w = new Utf8JsonWriter(stream, new JsonWriterOptions { Indented = true });
            WriteTo(rt, w, frames, extra);
        });
    }

    public static void WriteTo(Runtime rt, Utf8JsonWriter w, long frames, Action<Utf8JsonWriter>? extra = null)
    {
        w.WriteStartObject();
        w.WriteString("version", AppVersion.Text);
        w.WriteString("difficulty", Game.Level.Difficulty.Name(Game.Level.Difficulty.Of(rt.Prefs)));
        w.WriteNumber("scene", rt.Scenes.CurrentBuildIndex);
        w.WriteNumber("gameTime", Math.Round(rt.Time.Time, 4));
        w.WriteNumber("realTime", Math.Round(rt.Time.RealtimeSinceStartup, 4));
        w.WriteNumber("frames", frames);
        // Wall clock, unlike the rest: the last load, from its start to the end of its first frame.
        if (LoadTimer.Of(rt).LastLoadMs is double loadMs) w.WriteNumber("loadMs", Math.Round(loadMs, 1));
        else w.WriteNull("loadMs");
        w.WriteNumber("timeScale", rt.Time.TimeScale);
        w.WriteString("levelState", LevelState(rt));
        var gm = rt.Scenes.Find("GameManager");
        WriteNumberOrNull(w, "enemiesDefeated", gm == null ? null : ReadField(gm, "enemiesDefeated"));
        WriteNumberOrNull(w, "levelEnemies", gm == null ? null : ReadField(gm, "levelEnemies"));
        WriteNumberOrNull(w, "cashEarned", gm == null ? null : ReadField(gm, "cashEarned"));

        w.WriteStartObject("preferences");
        foreach (var (k, v) in rt.Prefs.All) w.WriteNumber(k, v);
        w.WriteEndObject();

        w.WriteString("layout", HudLayoutOf(rt));
        w.WriteStartArray("ui");
        foreach (var o in UiElements(rt))
        {
            w.WriteStartObject();
            w.WriteString("path", o.Path);
            w.WriteString("name", o.Name);
            if (o.GetComponent<Text>() is { } text) w.WriteString("text", text.text);
            if (o.GetComponent<Button>() is { } button) w.WriteBoolean("interactable", button.interactable);
            if (o.GetComponent<RectTransform>() is { } rect)
            {
                // What it covers in the 1024 x 576 reference; a button's key cap counts as part of it.
                var r = o.GetComponent<Button>() is { } b ? ShortcutCap.Bounds(b, rect) : rect.WorldRect;
                w.WriteStartArray("rect");
                w.WriteNumberValue(MathF.Round(r.X, 1));
                w.WriteNumberValue(MathF.Round(r.Y, 1));
                w.WriteNumberValue(MathF.Round(r.Width, 1));
                w.WriteNumberValue(MathF.Round(r.Height, 1));
                w.WriteEndArray();
            }
            // Kept working but not drawn (a faded-out group): on no one's screen.
            if (CanvasGroup.AlphaOf(o) <= 0f) w.WriteBoolean("hidden", true);
            w.WriteEndObject();
        }
        w.WriteEndArray();

        WriteAds(rt, w);
        WriteCamera(rt, w);

        // What the music plays at the end of the run: its track and layer, or nulls in silence.
        var music = rt.Audio.Music;
        w.WriteStartObject("music");
        if (music.Track != null)
        {
            w.WriteString("track", music.Track.Name);
            w.WriteString("layer", Engine.Audio.MusicTrack.LayerName(music.State));
        }
        else
        {
            w.WriteNull("track");
            w.WriteNull("layer");
        }
        w.WriteNumber("gain", Math.Round(music.Gain, 3));
        w.WriteEndObject();

        w.WriteStartArray("errors");
        foreach (var line in rt.Log.Lines)
            if (line.Level is LogLevel.Warning or LogLevel.Error) w.WriteStringValue($"{line.Level.ToString().ToUpperInvariant()}: {line.Text}");
        w.WriteEndArray();
        extra?.Invoke(w);
        w.WriteEndObject();
    }

    /// <summary>The on-screen controls layout of the level's HUD ("desktop" or "touch"), or "none" where there is no HUD.</summary>
    public static string HudLayoutOf(Runtime rt)
    {
        var ui = rt.Scenes.Find("UIController");
        var hud = ui == null ? null : FindHud(ui);
        return hud == null ? "none" : ReadField(hud, "layout") as string ?? "none";
    }

    private static SceneObject? FindHud(SceneObject o)
    {
        foreach (var c in o.Components) if (c.GetType().Name == "HudLayout") return o;
        foreach (var child in o.Transform.Children) if (FindHud(child.SceneObject) is { } found) return found;
        return null;
    }

    /// <summary>Every active object under an active canvas that is a UI element (rect, graphic, button or canvas), in tree order.</summary>
    public static List<SceneObject> UiElements(Runtime rt)
    {
        var canvases = new List<Canvas>();
        rt.Scenes.FindAll(canvases);
        var seen = new HashSet<SceneObject>();
        var result = new List<SceneObject>();
        foreach (var c in canvases)
            if (c.IsActiveAndEnabled) Collect(c.SceneObject, seen, result);
        return result;
    }

    private static void Collect(SceneObject o, HashSet<SceneObject> seen, List<SceneObject> result)
    {
        if (!o.ActiveInHierarchy || !seen.Add(o)) return;
        if (o.GetComponent<RectTransform>() != null || o.GetComponent<Graphic>() != null || o.GetComponent<Button>() != null || o.GetComponent<Canvas>() != null)
            result.Add(o);
        foreach (var child in o.Transform.Children) Collect(child.SceneObject, seen, result);
    }

    private static void WriteNumberOrNull(Utf8JsonWriter w, string name, object? value)
    {
        switch (value)
        {
            case int i: w.WriteNumber(name, i); break;
            case long l: w.WriteNumber(name, l); break;
            case float f: w.WriteNumber(name, f); break;
            case double d: w.WriteNumber(name, d); break;
            default: w.WriteNull(name); break;
        }
    }
}
