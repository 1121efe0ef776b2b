namespace RoninCity.Engine;

// Whole-scene searches by name, tag or component type run every frame (the bot, the camera, the fighter's aim) over scenes of
// thousands of objects. Their answers are kept until the scene graph's shape changes (SceneStructure), which in a
// typical frame it does not; the answer is the walk's, in the walk's order.
public sealed partial class SceneManager
{
    private readonly Dictionary<string, TagAnswer> _tagged = new(StringComparer.Ordinal);
    private readonly Dictionary<string, NameAnswer> _named = new(StringComparer.Ordinal);
    private readonly Dictionary<Type, object> _components = new(), _componentsAll = new();

    private interface IAnswer
    {
        void Drop();
    }

    // A scene left behind must not stay reachable through an answer about it.
    private void DropAnswers()
    {
        foreach (var a in _tagged.Values) a.Drop();
        foreach (var a in _named.Values) a.Drop();
        foreach (var a in _components.Values) ((IAnswer)a).Drop();
        foreach (var a in _componentsAll.Values) ((IAnswer)a).Drop();
    }

    private sealed class NameAnswer : IAnswer
    {
        public SceneObject? Object;
        public int Version = -1;
        public bool Valid;

        public void Drop()
        {
            Object = null;
            Valid = false;
        }
    }

    private sealed class TagAnswer : IAnswer
    {
        public readonly List<SceneObject> Objects = new();
        public int Version = -1;
        public bool Valid;

        public void Drop()
        {
            Objects.Clear();
            Valid = false;
        }
    }

    private sealed class ComponentAnswer<T> : IAnswer where T : class
    {
        public readonly List<T> Items = new();
        public int Version = -1;
        public bool Valid;

        public void Drop()
        {
            Items.Clear();
            Valid = false;
        }
    }

    private SceneObject? Named(string nameOrPath)
    {
        if (!_named.TryGetValue(nameOrPath, out var answer))
        {
            answer = new NameAnswer();
            _named[nameOrPath] = answer;
        }
        int version = SceneStructure.Version;
        if (answer.Valid && answer.Version == version) return answer.Object;
        answer.Object = WalkFind(nameOrPath);
        answer.Version = version;
        answer.Valid = true;
        return answer.Object;
    }

    private List<SceneObject> Tagged(string tag)
    {
        if (!_tagged.TryGetValue(tag, out var answer))
        {
            answer = new TagAnswer();
            _tagged[tag] = answer;
        }
        int version = SceneStructure.Version;
        if (answer.Valid && answer.Version == version) return answer.Objects;
        answer.Objects.Clear();
        WalkTag(tag, answer.Objects);
        // Read before the walk: a change during it (there is none; the walk only reads) would leave the answer stale.
        answer.Version = version;
        answer.Valid = true;
        return answer.Objects;
    }

    private List<T> Components<T>(bool includeInactive) where T : class
    {
        var table = includeInactive ? _componentsAll : _components;
        ComponentAnswer<T> answer;
        if (table.TryGetValue(typeof(T), out var found)) answer = (ComponentAnswer<T>)found;
        else
        {
            answer = new ComponentAnswer<T>();
            table[typeof(T)] = answer;
        }
        int version = SceneStructure.Version;
        if (answer.Valid && answer.Version == version) return answer.Items;
        answer.Items.Clear();
        WalkComponents(answer.Items, includeInactive);
        answer.Version = version;
        answer.Valid = true;
        return answer.Items;
    }
}
