/*
 * Extends TestRig with builders that make a named object, place it and attach one collider, and
 * with a listener that turns engine callbacks into lines of text. The builders add no Rigidbody; a
 * test that needs one attaches it to the returned object. Several listeners can write to one list,
 * so the order of its lines shows the order of calls across objects.
 */
using System.Numerics;
using RoninCity.Engine;

namespace RoninCity.Engine.Tests;

/// <summary>Builders for physics fixtures: boxes, spheres, capsules, and a recorder of trigger and collision calls.</summary>
internal static class PhysicsRig
{
    /// <summary>
    /// The position is written to Position after the parent is set, so a child meant to sit
    /// relative to its parent needs its LocalPosition set afterwards.
    /// </summary>
    public static SceneObject Box(this TestRig rig, string name, Vector3 pos, Vector3 size, bool trigger = false, Transform? parent = null)
    {
        var o = rig.Make(name, parent);
        o.Transform.Position = pos;
        o.AddComponent(new BoxCollider { size = size, isTrigger = trigger });
        return o;
    }

    public static SceneObject Sphere(this TestRig rig, string name, Vector3 pos, float radius, bool trigger = false, Transform? parent = null)
    {
        var o = rig.Make(name, parent);
        o.Transform.Position = pos;
        o.AddComponent(new SphereCollider { radius = radius, isTrigger = trigger });
        return o;
    }

    /// <summary>
    /// The origin is at the feet: the collider's centre is raised by half the height, so the
    /// default 1.8 puts it at 0.9.
    /// </summary>
    public static SceneObject Capsule(this TestRig rig, string name, Vector3 feet, float radius = 0.4f, float height = 1.8f)
    {
        var o = rig.Make(name);
        o.Transform.Position = feet;
        o.AddComponent(new CapsuleCollider { radius = radius, height = height, center = new Vector3(0, height / 2, 0) });
        return o;
    }

    public static ContactLog Listen(this SceneObject o, List<string> log)
    {
        // The label is the object's name at this moment; a later rename does not reach it.
        var l = new ContactLog { Lines = log, Label = o.Name };
        o.AddComponent(l);
        return l;
    }
}

/// <summary>Writes "label:Enter(other)", "label:Stay(other)", "label:Exit(other)", "label:Collision(other)" and frame phases.</summary>
internal sealed class ContactLog : Behaviour
{
    /// <summary>
    /// Must be set before the first callback that writes a line; Listen does so before attaching
    /// the component.
    /// </summary>
    public List<string> Lines = null!;
    public string Label = "";
    /// <summary>
    /// Off by default, so that contact tests can compare the whole log without frame lines in it.
    /// </summary>
    public bool Phases;
    public Collision? LastCollision;
    public int Taps;

    /// <summary>
    /// These callbacks are private and override nothing, so the engine has to find them by name and
    /// a renamed one would go silent.
    /// </summary>
    private void FixedUpdate() { if (Phases) Lines.Add(Label + ":FixedUpdate"); }
    private void Update() { if (Phases) Lines.Add(Label + ":Update"); }
    private void OnTriggerEnter(Collider other) => Lines.Add($"{Label}:Enter({other.Name})");
    private void OnTriggerStay(Collider other) => Lines.Add($"{Label}:Stay({other.Name})");
    private void OnTriggerExit(Collider other) => Lines.Add($"{Label}:Exit({other.Name})");
    private void OnCollisionEnter(Collision c)
    {
        LastCollision = c;
        Lines.Add($"{Label}:Collision({c.gameObject.Name})");
    }
    private void OnTap() => Taps++;
}
