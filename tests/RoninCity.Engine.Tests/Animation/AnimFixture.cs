using System.Numerics;
using RoninCity.Engine.Animation;

namespace RoninCity.Engine.Tests.Animation;

/// <summary>A tiny rig (Root/Arm/Hand) with clips that hold the arm at a fixed pitch, and a recorder for clip events.</summary>
internal sealed class AnimFixture
{
    public readonly TestRig Rig = new();
    public readonly SceneObject Root;
    public readonly SceneObject Arm;
    public readonly SceneObject Hand;
    public readonly Animator Animator;
    public readonly EventLog Events;

    public AnimFixture(AnimatorController controller)
    {
        Root = Rig.Make("Root");
        Arm = Rig.Make("Arm", Root.Transform);
        Arm.Transform.LocalPosition = new Vector3(0, 1.5f, 0);
        Hand = Rig.Make("Hand", Arm.Transform);
        Hand.Transform.LocalPosition = new Vector3(0, 0, 0.6f);
        Events = Root.AddComponent<EventLog>();
        Animator = new Animator { Controller = controller };
        Root.AddComponent(Animator);
    }

    /// <summary>Arm pitch in degrees, -180..180.</summary>
    public float ArmPitch
    {
        get
        {
            float x = Arm.Transform.LocalEulerAngles.X;
            return x > 180f ? x - 360f : x;
        }
    }

    /// <summary>A clip holding "Arm" at <paramref name="pitch"/> degrees, with optional events "[time, \"Name\"]".</summary>
    public static AnimationClip Hold(string name, float pitch, float length = 1f, bool loop = true, string events = "", string? bone = "Arm") =>
        AnimationContent.ParseClip(name, $$"""
            { "length": {{length}}, "loop": {{(loop ? "true" : "false")}},
              "bones": { "{{bone}}": { "rotation": [[0, {{pitch}}, 0, 0], [{{length}}, {{pitch}}, 0, 0]] } },
              "events": [ {{events}} ] }
            """);

    /// <summary>A clip swinging "Arm" from <paramref name="from"/> to <paramref name="to"/> degrees in a straight line.</summary>
    public static AnimationClip Swing(string name, float from, float to, float length = 1f, bool loop = false, string events = "") =>
        AnimationContent.ParseClip(name, $$"""
            { "length": {{length}}, "loop": {{(loop ? "true" : "false")}}, "interpolation": "linear",
              "bones": { "Arm": { "rotation": [[0, {{from}}, 0, 0], [{{length}}, {{to}}, 0, 0]] } },
              "events": [ {{events}} ] }
            """);

    public static AnimatorController Controller(string json, params AnimationClip[] clips) =>
        AnimationContent.ParseController("test", json, name => clips.FirstOrDefault(c => c.Name == name) ?? throw new FileNotFoundException(name));
}

/// <summary>Receives clip events by the names the tests use.</summary>
internal sealed class EventLog : Behaviour
{
    public readonly List<string> Calls = new();
    public void Ping() => Calls.Add("Ping");
    public void Mark(string s) => Calls.Add("Mark:" + s);
    public void Count(int n) => Calls.Add("Count:" + n);
}
