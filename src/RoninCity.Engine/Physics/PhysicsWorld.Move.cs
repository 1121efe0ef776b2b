using System.Numerics;

namespace RoninCity.Engine;

public sealed partial class PhysicsWorld
{
    /// <summary>Gap kept between a moved capsule and the solids around it.</summary>
    private const float Skin = 0.01f;

    /// <summary>Ground steeper than this (normal's up component below it) is a wall to slide along, not ground to stand on.</summary>
    private const float MinGroundNormalY = 0.5f;

    /// <summary>
    /// Moves the object of <paramref name="capsule"/> by <paramref name="motion"/>, sliding along solid colliders (walls,
    /// cars, props) instead of entering them, climbing ledges up to <paramref name="stepHeight"/> and, when not moving up,
    /// snapping down onto ground up to <paramref name="stepHeight"/> below. Trigger volumes, the capsule's own object and
    /// children and its body's colliders are ignored. Gravity is the caller's: pass it in <paramref name="motion"/>.
    /// Returns the movement made; <paramref name="grounded"/> tells whether the capsule ended standing on ground.
    /// </summary>
    public static Vector3 MoveAndSlide(CapsuleCollider capsule, Vector3 motion, float stepHeight, out bool grounded) =>
        Of(capsule.Runtime).Move(capsule, motion, stepHeight, out grounded);

    private Vector3 Move(CapsuleCollider capsule, Vector3 motion, float stepHeight, out bool grounded)
    {
        grounded = false;
        if (float.IsNaN(motion.X + motion.Y + motion.Z)) return Vector3.Zero;
        SyncForQuery();
        var self = capsule.Transform;
        var body = capsule.IsRegistered ? capsule.Body : FindBody(capsule);
        var shape = capsule.ComputeShape();
        var start = shape.Center;
        float r = shape.Radius;
        stepHeight = MathF.Max(stepHeight, 0f);

        Depenetrate(ref shape, capsule, body, self);

        var horizontal = new Vector3(motion.X, 0f, motion.Z);
        float lift = 0f;
        if (stepHeight > 0f && motion.Y <= 0f && horizontal.LengthSquared() > 1e-10f)
        {
            // Rise by the step height first (as far as the ceiling allows), walk, then settle back down.
            lift = stepHeight;
            if (CastCore(shape.P1, Vector3.UnitY, MathF.Max(r - Skin, 1e-3f), stepHeight + Skin, DefaultRaycastLayers, out var roof,
                    capsule, body, self))
                lift = MathF.Max(0f, roof.distance - Skin);
            shape.Translate(new Vector3(0f, lift, 0f));
        }

        Slide(ref shape, horizontal, capsule, body, self, goRound: true);

        if (motion.Y > 0f) Slide(ref shape, new Vector3(0f, motion.Y, 0f), capsule, body, self);
        else
        {
            float down = lift - motion.Y;
            float reach = down + stepHeight + Skin;
            var foot = shape.P0;
            if (CastCore(foot, -Vector3.UnitY, MathF.Max(r - Skin, 1e-3f), reach, DefaultRaycastLayers, out var ground, capsule, body, self) &&
                ground.normal.Y >= MinGroundNormalY)
            {
                float drop = ground.distance - Skin;
                // Falling faster than the ground is near: the ground stops the fall. Within reach: snap onto it.
                shape.Translate(new Vector3(0f, -MathF.Max(drop, 0f), 0f));
                grounded = true;
            }
            else Slide(ref shape, new Vector3(0f, -down, 0f), capsule, body, self);
        }

        Depenetrate(ref shape, capsule, body, self);
        var delta = shape.Center - start;
        if (delta != Vector3.Zero)
        {
            self.Position += delta;
            body?.MarkDriven(NextStamp);
        }
        return delta;
    }

    /// <summary>
    /// Moves in steps of at most half the radius, pushing out of solids after each: the push-out is the slide. With
    /// <paramref name="goRound"/>, a step that a slender static solid (a post, a trunk, a bollard) stops nearly dead
    /// sidesteps round it, away from its middle, so a character brushes past instead of sticking to it.
    /// </summary>
    private void Slide(ref WorldShape shape, Vector3 delta, Collider self, Rigidbody? body, Transform root, bool goRound = false)
    {
        float len = delta.Length();
        if (len < 1e-7f) return;
        int steps = Math.Min(64, Math.Max(1, (int)MathF.Ceiling(len / MathF.Max(shape.Radius * 0.5f, 0.02f))));
        var step = delta / steps;
        float stepLen = len / steps;
        var dir = delta / len;
        for (int i = 0; i < steps; i++)
        {
            var before = shape.Center;
            shape.Translate(step);
            var blocker = Depenetrate(ref shape, self, body, root);
            // Only a step stopped (nearly) dead goes round: one that slides along a face is doing what it should.
            var moved = shape.Center - before;
            if (!goRound || blocker == null || blocker.Body != null || new Vector2(moved.X, moved.Z).Length() > 0.35f * stepLen) continue;
            var side = new Vector3(dir.Z, 0f, -dir.X);
            var toMiddle = blocker.Shape.Center - shape.Center;
            float s = Vector3.Dot(side, toMiddle);
            // Dead centre on it: always the same way round, so the character does not dither.
            float away = s > 0.02f ? -1f : 1f;
            if (Slender(blocker))
            {
                shape.Translate(side * (away * stepLen));
                Depenetrate(ref shape, self, body, root);
                continue;
            }
            // A wall's end or a building's corner: when a sidestep of up to about his width would let him on, he
            // edges that way (away from the middle first); a plain wall gives no way on and still stops him.
            float reach = shape.Radius * 1.5f + 0.1f;
            for (int k = 0; k < 2; k++)
            {
                var trial = shape;
                float way = k == 0 ? away : -away;
                trial.Translate(side * (way * reach) + dir * stepLen);
                Depenetrate(ref trial, self, body, root);
                if (Vector3.Dot(trial.Center - shape.Center, dir) < 0.5f * stepLen) continue;
                shape.Translate(side * (way * stepLen));
                Depenetrate(ref shape, self, body, root);
                break;
            }
        }
    }

    /// <summary>Posts, trunks and bollards: static and narrow across (walls, cars and characters are not).</summary>
    private static bool Slender(Collider c)
    {
        if (c.Body != null) return false;
        var size = c.Shape.Max - c.Shape.Min;
        return MathF.Max(size.X, size.Z) <= SlenderWidth;
    }

    /// <summary>Widest footprint (metres) that a character sidesteps round rather than stopping at.</summary>
    private const float SlenderWidth = 1.2f;

    /// <summary>Pushes the shape out of every solid it overlaps; returns the one that pushed it furthest, or null.</summary>
    private Collider? Depenetrate(ref WorldShape shape, Collider self, Rigidbody? body, Transform root)
    {
        Collider? deepest = null;
        float deepestPush = 0f;
        for (int iter = 0; iter < 4; iter++)
        {
            _candidates.Clear();
            var pad = new Vector3(Skin);
            _grid.Query(shape.Min - pad, shape.Max + pad, _candidates);
            bool pushed = false;
            for (int i = 0; i < _candidates.Count; i++)
            {
                var c = _candidates[i];
                if (c.isTrigger || c == self || (body != null && c.Body == body) || IsAncestorOrSame(root, c.Transform)) continue;
                if ((DefaultRaycastLayers & (1 << c.SceneObject.Layer)) == 0) continue;
                if (!shape.BoundsOverlap(c.Shape, 0f)) continue;
                float d = Geometry.SignedDistance(shape, c.Shape, out var n, out _);
                if (d >= 0f) continue;
                shape.Translate(n * (-d + 1e-3f));
                pushed = true;
                if (-d > deepestPush) { deepestPush = -d; deepest = c; }
            }
            if (!pushed) break;
        }
        _candidates.Clear();
        return deepest;
    }
}
