using System.Numerics;
using RoninCity.Engine;

namespace RoninCity.Packages.Character;

public sealed partial class OrbitCamera
{
    /// <summary>Share of the wanted distance the camera may lose to an obstacle before it rises over it instead.</summary>
    public float liftBelowShare = 0.6f;
    /// <summary>Degrees a rise over an obstacle tries at a time, and how fast it rises and settles (degrees per second).</summary>
    public float liftStep = 10f, liftSpeed = 220f, settleSpeed = 40f;
    /// <summary>Metres per second the camera moves back out once an obstacle has gone (it comes in at once).</summary>
    public float easeOutSpeed = 5f;
    /// <summary>Radius of the test that keeps the camera itself out of every collider (characters and cars too).</summary>
    public float insideRadius = 0.15f;

    /// <summary>Below this distance the camera is cramped (a wall at his back) and looks down from <see cref="crampedPitch"/>.</summary>
    public float crampedDistance = 1.3f, crampedPitch = 60f;

    /// <summary>How far below the pivot the chest is that the camera must see past characters to.</summary>
    private const float ChestBelowPivot = 0.2f;
    /// <summary>A higher rise must see this many metres further to be preferred, so near-equal rises do not flicker.</summary>
    private const float LiftScoreMargin = 0.05f;
    /// <summary>Steps in towards the pivot out of a collider: their length, their number, and the closest it comes.</summary>
    private const float StepInLength = 0.2f, ClosestStepIn = 0.05f;
    private const int StepInTries = 24;

    private static readonly int NotSolid = Layers.Mask("Strike", "Vision");
    private static readonly int CharacterLayers = Layers.Mask("Player", "Enemy", "NPC");
    private float _lift, _shownDistance;

    // Places the camera at the yaw and roughly this pitch and distance, looking at the pivot: pulled in before walls,
    // raised over what stands close behind the fighter, and out of anything solid.
    private void Place(float wantPitch, float wantDistance, float dt, bool snap)
    {
        int mask = obstacleLayers & ~(1 << target!.SceneObject.Layer);
        float needed = NeededLift(wantPitch, wantDistance, mask);
        if (snap) _lift = needed;
        else _lift = MathX.MoveTowards(_lift, needed, (needed > _lift ? liftSpeed : settleSpeed) * dt);
        placedPitch = MathF.Min(maxPitch, wantPitch + _lift);

        var back = Back(placedPitch);
        float free = FreeDistance(back, wantDistance, mask);
        if (free < crampedDistance && placedPitch < crampedPitch)
        {
            // Backed into a corner: look down from over his head rather than from inside his shoulder.
            placedPitch = crampedPitch;
            back = Back(placedPitch);
            free = FreeDistance(back, wantDistance, mask);
        }
        _shownDistance = snap || free < _shownDistance ? free : MathX.MoveTowards(_shownDistance, free, easeOutSpeed * dt);
        var camAt = OutOfColliders(_pivot + back * _shownDistance, back);
        currentDistance = Vector3.Distance(camAt, _pivot);
        Transform.SetPositionAndRotation(camAt, MathX.LookRotation(MathX.SafeNormalize(_pivot - camAt)));
    }

    // How many degrees above the wanted pitch the camera must stand to see past what blocks it (a wall close behind,
    // a car, a stall, a passer-by or an enemy between it and the fighter's chest); 0 in the open. Only the pitch
    // changes, so rising over them never turns the view.
    private float NeededLift(float wantPitch, float wantDistance, int mask)
    {
        float enough = liftBelowShare * wantDistance;
        if (Clear(wantPitch, wantDistance, mask, out float free) && free >= enough) return 0f;
        float best = 0f, bestScore = -1f;
        for (float lift = liftStep; wantPitch + lift <= maxPitch + 0.01f; lift += liftStep)
        {
            bool clear = Clear(wantPitch + lift, wantDistance, mask, out free);
            if (clear && free >= enough) return lift;
            float score = free + (clear ? wantDistance : 0f);
            if (score > bestScore + LiftScoreMargin) { best = lift; bestScore = score; }
        }
        return best;
    }

    // Whether from this pitch the camera, where it could stand, sees the chest past every character on the way.
    private bool Clear(float atPitch, float wantDistance, int mask, out float free)
    {
        var back = Back(atPitch);
        free = FreeDistance(back, wantDistance, mask);
        var chest = _pivot - new Vector3(0f, ChestBelowPivot, 0f);
        var at = _pivot + back * free;
        return !Physics.Linecast(at, chest, out var hit, CharacterLayers & ~(1 << target!.SceneObject.Layer)) || IsPartOf(hit.collider.SceneObject, target.SceneObject);
    }

    private Vector3 Back(float atPitch) => -Vector3.Transform(MathX.Forward, MathX.Euler(atPitch, yaw, 0f));

    // How far along the way back the camera can stand before it meets something solid (never less than the minimum).
    private float FreeDistance(Vector3 back, float wanted, int mask)
    {
        if (!Physics.SphereCast(_pivot, collisionRadius, back, out var hit, wanted, mask)) return wanted;
        return MathF.Max(hit.distance, MathF.Min(minDistance, wanted));
    }

    // The cast starts at the pivot, so only a collider wrapped round the pivot's ray (a character pressed against him,
    // a car door) can hold the camera: step in along the same line until it is out.
    private Vector3 OutOfColliders(Vector3 at, Vector3 back)
    {
        int all = Physics.DefaultRaycastLayers & ~(1 << target!.SceneObject.Layer) & ~NotSolid;
        float d = Vector3.Distance(at, _pivot);
        for (int i = 0; i < StepInTries && d > ClosestStepIn && Physics.CheckSphere(at, insideRadius, all); i++)
        {
            d = MathF.Max(ClosestStepIn, d - StepInLength);
            at = _pivot + back * d;
        }
        return at;
    }
}
