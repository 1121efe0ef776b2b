using System.Numerics;
using RoninCity.Engine;

namespace RoninCity.Packages.Character;

public partial class FighterMotor
{
    /// <summary>Height of the capsule while crouching (its foot stays where it was); enemies' backs miss a crouching fighter.</summary>
    public float crouchHeight = 1.2f;

    private float _standHeight = -1f;
    private float _standCenterY;

    /// <summary>Flips the crouch flag (the crouch button); standing up needs room overhead.</summary>
    public void Crouch()
    {
        if (isCrouching && !HasHeadroom()) return;
        isCrouching = !isCrouching;
        FitCapsuleToStance();
    }

    /// <summary>Crouched, the capsule shrinks from the top; standing, it is as the level made it.</summary>
    private void FitCapsuleToStance()
    {
        if (capsule == null) return;
        if (_standHeight < 0f)
        {
            _standHeight = capsule.height;
            _standCenterY = capsule.center.Y;
        }
        float want = isCrouching ? MathF.Min(crouchHeight, _standHeight) : _standHeight;
        if (capsule.height == want) return;
        // Something set the flag straight (a test, a cutscene) under a low ceiling: stay low until there is room.
        if (!isCrouching && !HasHeadroom()) return;
        capsule.height = want;
        capsule.center = capsule.center with { Y = _standCenterY - (_standHeight - want) * 0.5f };
    }

    private bool HasHeadroom()
    {
        if (capsule == null || _standHeight < 0f || capsule.height >= _standHeight) return true;
        float r = capsule.radius * 0.9f;
        var head = Transform.Position + new Vector3(0f, _standCenterY + _standHeight * 0.5f - capsule.radius, 0f);
        return !Physics.CheckSphere(head, r, Physics.DefaultRaycastLayers & ~(1 << SceneObject.Layer));
    }
}
