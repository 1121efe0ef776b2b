using RoninCity.Engine;
using RoninCity.Game.Pedestrians;

namespace RoninCity.Game.World;

/// <summary>
/// The safe house for an escorted pedestrian: when the one whose name holds <see cref="escortName"/> ("Cousin" unless
/// the level says otherwise) walks in, he takes the pose set here and stops being moved by physics, and his death no
/// longer fails the level.
/// </summary>
public sealed class Rotate_Axis : Behaviour
{
    public float x;
    public float y;
    public float z;
    public bool isNPCAlone;
    public bool changeRotation;
    /// <summary>Part of the name of the one this safe house is for (case-sensitive); another escort needs no code.</summary>
    public string escortName = "Cousin";

    private void OnTriggerEnter(Collider other)
    {
        var entering = other.SceneObject;
        if (escortName.Length == 0 || !entering.Name.Contains(escortName, StringComparison.Ordinal)) return;
        if (changeRotation)
        {
            entering.Transform.LocalEulerAngles = new System.Numerics.Vector3(x, y, z);
            var body = entering.GetComponent<Rigidbody>();
            if (body != null) body.isKinematic = true;
        }
        if (isNPCAlone && entering.GetComponent<NPCScript>() is { } npc) npc.levelFailIfKilled = false;
    }
}
