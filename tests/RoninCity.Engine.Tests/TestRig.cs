using RoninCity.Engine;

namespace RoninCity.Engine.Tests;

/// <summary>A runtime with an empty live scene, exceptions thrown, fixed seed: the base of most engine tests.</summary>
internal sealed class TestRig
{
    public readonly Runtime Rt;
    public readonly Scene Scene;
    public readonly List<string> Calls = new();

    public TestRig()
    {
        Rt = new Runtime(new RuntimeOptions { Seed = 1 }) { ThrowOnCallbackError = true };
        Scene = Rt.Scenes.NewScene(1);
    }

    public SceneObject Make(string name, Transform? parent = null) => Scene.CreateObject(name, parent);

    /// <summary>Runs frames of exactly one fixed step each.</summary>
    public void Step(int frames = 1) => Rt.Run(frames, 0.02f);
}

/// <summary>Records every life-cycle call into the rig's list as "name:Call".</summary>
internal class Recorder : Behaviour
{
    public List<string>? Calls;
    public string Label = "";
    private void Awake() => Calls?.Add(Label + ":Awake");
    private void OnEnable() => Calls?.Add(Label + ":OnEnable");
    private void Start() => Calls?.Add(Label + ":Start");
    private void FixedUpdate() => Calls?.Add(Label + ":FixedUpdate");
    private void Update() => Calls?.Add(Label + ":Update");
    private void LateUpdate() => Calls?.Add(Label + ":LateUpdate");
    private void OnDisable() => Calls?.Add(Label + ":OnDisable");
    private void OnDestroy() => Calls?.Add(Label + ":OnDestroy");
}
