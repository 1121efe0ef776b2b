namespace RoninCity.Engine;

/// <summary>A call bound in level data: a target object, a method name and an optional argument.</summary>
[Copied]
public sealed class EventBinding
{
    public SceneObject? target;
    public string method = "";
    public object? argument;

    public EventBinding() { }

    public EventBinding(SceneObject? target, string method, object? argument = null)
    {
        this.target = target;
        this.method = method;
        this.argument = argument;
    }

    /// <summary>Calls the method on every component of the target that has it; a removed target is skipped.</summary>
    public void Invoke(object? dynamicArgument = null)
    {
        if (!target.Exists() || string.IsNullOrEmpty(method)) return;
        target!.SendMessage(method, argument ?? dynamicArgument);
    }
}

/// <summary>A list of bound calls (button clicks, pointer events, character events) plus code listeners.</summary>
[Copied]
public sealed class GameEvent
{
    public List<EventBinding> bindings = new();
    private List<Action>? _listeners;

    public void AddListener(Action a) => (_listeners ??= new()).Add(a);
    public void RemoveListener(Action a) => _listeners?.Remove(a);
    public void RemoveAllListeners() => _listeners?.Clear();

    /// <summary>Number of bindings plus code listeners.</summary>
    public int Count => bindings.Count + (_listeners?.Count ?? 0);

    public void Invoke(object? dynamicArgument = null)
    {
        for (int i = 0; i < bindings.Count; i++) bindings[i].Invoke(dynamicArgument);
        if (_listeners == null) return;
        for (int i = 0; i < _listeners.Count; i++) _listeners[i]();
    }
}
