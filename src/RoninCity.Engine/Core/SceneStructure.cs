namespace RoninCity.Engine;

/// <summary>
/// A stamp of the scene graph's shape: bumped whenever an object is added, removed, switched on or off, re-parented or
/// re-tagged, a component added or removed, or the loaded scene changes. Searches that walk the whole graph keep their
/// answers while it holds. One figure for every runtime in the process: a change in one only costs the others a fresh
/// walk, never a stale answer.
/// </summary>
internal static class SceneStructure
{
    private static int _version;

    public static int Version => Volatile.Read(ref _version);

    public static void Changed() => Interlocked.Increment(ref _version);
}
