using System.Numerics;
using RoninCity.Engine;
using RoninCity.Engine.Animation;

namespace RoninCity.Host.Watch;

/// <summary>What a batch of saved files did to the open scene.</summary>
public enum ReloadOutcome { Ignored, Reloaded, Failed }

/// <summary>
/// --watch: decides what saved content files do. A scene, prefab or animation file (.json under scenes/, prefabs/,
/// animation/) reloads the open scene, after the whole of it (its prefabs and, when one changed, the animation files)
/// has been read again without error; the fighter is put back where it stood. A file with an error leaves the
/// running scene alone and keeps the located error for the screen until a good save clears it.
/// </summary>
public sealed class LiveReload
{
    private readonly GameBootstrap _boot;
    private Vector3 _fighterAt;
    private Quaternion _fighterTurn;
    private bool _placeFighter;

    public LiveReload(GameBootstrap boot)
    {
        _boot = boot;
        boot.Runtime.Scenes.SceneLoaded += OnSceneLoaded;
    }

    /// <summary>The located error of the last save that could not be loaded, or null.</summary>
    public string? Error { get; private set; }

    /// <summary>Whether a file (path relative to the content folder, '/' separated) is one that reloads the scene.</summary>
    public static bool Reloads(string relative) =>
        relative.EndsWith(".json", StringComparison.OrdinalIgnoreCase)
        && (relative.StartsWith("scenes/", StringComparison.Ordinal) || relative.StartsWith("prefabs/", StringComparison.Ordinal)
            || relative.StartsWith("animation/", StringComparison.Ordinal));

    /// <summary>Acts on files saved since the last call (paths relative to the content folder).</summary>
    public ReloadOutcome Apply(IReadOnlyCollection<string> changed)
    {
        bool any = false, animation = false;
        foreach (var f in changed)
        {
            if (!Reloads(f)) continue;
            any = true;
            animation |= f.StartsWith("animation/", StringComparison.Ordinal);
        }
        if (!any) return ReloadOutcome.Ignored;
        var rt = _boot.Runtime;
        int scene = rt.Scenes.CurrentBuildIndex;
        // Read everything again with a fresh loader first: a broken save must not touch the running scene.
        var check = new ContentLoader(_boot.Options.ContentDir, _boot.Content.Registry);
        string? error = null;
        try
        {
            check.LoadSceneFile(ScenePath(scene));
            if (animation) error = AnimationContent.ValidateAll(_boot.Options.ContentDir);
        }
        catch (ContentException e)
        {
            error = e.Message;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Caught mid-save by the editor: the next change event brings the finished file.
            error = $"{check.DisplayName(ScenePath(scene))}: could not be read ({e.Message.TrimEnd('.')})";
        }
        if (error != null)
        {
            Error = error;
            rt.Log.Warning("Live reload: " + error + "; the last good scene keeps running");
            return ReloadOutcome.Failed;
        }
        Error = null;
        _boot.Content.ClearCache();
        AnimationContent.Forget(rt.Platform.ContentDirectory ?? AnimationContent.ContentDirectory);
        var fighter = rt.Scenes.FindWithTag("Player");
        _placeFighter = fighter != null;
        if (fighter != null)
        {
            _fighterAt = fighter.Transform.Position;
            _fighterTurn = fighter.Transform.Rotation;
        }
        rt.Log.Info($"Live reload: scene {scene} reloaded after {string.Join(", ", changed)} changed");
        rt.Scenes.LoadScene(scene);
        return ReloadOutcome.Reloaded;
    }

    private string ScenePath(int scene) =>
        _boot.Options.SceneFile != null && scene == _boot.FirstScene ? _boot.Options.SceneFile : _boot.Scenes.ScenePath(scene);

    private void OnSceneLoaded(Scene scene)
    {
        if (!_placeFighter) return;
        _placeFighter = false;
        // The fighter goes back where it stood, if the new scene still has one.
        if (_boot.Runtime.Scenes.FindWithTag("Player") is { } fighter) fighter.Transform.SetPositionAndRotation(_fighterAt, _fighterTurn);
    }
}
