/*
 * Checks a vehicle's set-up against the limits the driving code relies on, and reports what falls
 * outside them through the ContentCheck it is handed. It looks first at the objects the car is
 * built from (the body and its mass, then the wheels below it), then at the tuning numbers
 * declared elsewhere in this class. It only reads and reports: no value is corrected or clamped
 * here.
 */
using RoninCity.Engine;

namespace RoninCity.Packages.Vehicle;

public sealed partial class VehicleController : IContentChecked
{
    // Far beyond any road car, short of forces that throw the body out of the world in one step.
    private const float MaxTorque = 1e5f, MaxBrake = 1e6f, MaxRpm = 1e5f;

    // From a go-kart to a loaded lorry: the springs and the engine are tuned for bodies in this range.
    private const float MinMass = 50f, MaxMass = 50_000f;

    void IContentChecked.CheckContent(ContentCheck check)
    {
        var body = GetComponent<Rigidbody>();
        // Written as a negated range so that a NaN mass, which fails every comparison, is reported
        // too.
        if (body == null) check.Fail(null, $"'{SceneObject.Name}' has no Rigidbody; a vehicle needs one on the same object");
        else if (!(body.mass >= MinMass && body.mass <= MaxMass))
            check.Fail(null, $"its Rigidbody's 'mass' is {ContentCheck.Show(body.mass)}; a vehicle's must be from {ContentCheck.Show(MinMass)} to {ContentCheck.Show(MaxMass)} kg (lighter, the springs throw it off the road; heavier, the engine never moves it)");
        var wheels = new List<VehicleWheel>();
        // Wheels on switched-off objects count as well.
        SceneObject.GetComponentsInChildren(wheels, includeInactive: true);
        if (wheels.Count == 0) check.Fail(null, $"'{SceneObject.Name}' has no VehicleWheel below it; a vehicle stands on its wheels");
        else if (!wheels.Exists(w => w.driven)) check.Problem(null, "no VehicleWheel below it is 'driven', so the engine moves nothing");

        // UpdateEngine clamps the gear index to 0..Count - 1; with an empty list that upper bound
        // is -1 and Math.Clamp throws.
        if (gearRatios.Count == 0) check.Fail(nameof(gearRatios), "is empty; the gearbox needs at least one forward gear");
        for (int i = 0; i < gearRatios.Count; i++)
            check.Within($"{nameof(gearRatios)}[{i}]", gearRatios[i], 0.01f, 100f, "a gear turns the wheels");
        check.Within(nameof(reverseRatio), reverseRatio, 0.01f, 100f, "a gear turns the wheels");
        check.Within(nameof(finalDrive), finalDrive, 0.01f, 100f, "a gear turns the wheels");
        check.Within(nameof(maxEngineTorque), maxEngineTorque, 0f, MaxTorque);
        check.Within(nameof(reverseEngineBraking), reverseEngineBraking, 0f, MaxTorque);
        // UpdateEngine scales the reverse drive by maxReverseSpeed + speed, clamped to 0..1, so at
        // 0.5 a standing car already backs out with only half its force.
        check.Within(nameof(maxReverseSpeed), maxReverseSpeed, 0.5f, 100f, "m/s; below half a metre a second the car cannot back out of anything");
        check.Within(nameof(idleRpm), idleRpm, 1f, MaxRpm);
        check.Within(nameof(maxRpm), maxRpm, idleRpm + 1f, MaxRpm, "above 'idleRpm'");
        // The two shift points bound each other, at least 1 rpm apart: with both at 5000, this
        // range ends at 4999 and the next starts at 5001, so both are reported.
        check.Within(nameof(shiftDownRpm), shiftDownRpm, 0f, shiftUpRpm - 1f, "below 'shiftUpRpm', or the gearbox changes up and down every step");
        check.Within(nameof(shiftUpRpm), shiftUpRpm, shiftDownRpm + 1f, maxRpm, "up to 'maxRpm', or it never changes up");
        check.Within(nameof(drivetrainEfficiency), drivetrainEfficiency, 0f, 1f);
        check.Within(nameof(shiftTime), shiftTime, 0f, 10f);
        check.Within(nameof(brakeForce), brakeForce, 0f, MaxBrake);
        check.Within(nameof(handbrakeForce), handbrakeForce, 0f, MaxBrake);
        check.Within(nameof(tyreGrip), tyreGrip, 0f, 10f);
        check.Within(nameof(handbrakeSideGrip), handbrakeSideGrip, 0f, 1f, "a share of the grip");
        // StepWheel multiplies the force that would cancel the wheel's whole slip in one step by
        // this: at 0.5, a 2 m/s slip asks for 1 m/s to be taken out, before the grip limit.
        check.Within(nameof(sideStiffness), sideStiffness, 0f, 1f, "a share of the slip taken out per step; more overshoots");
        check.Within(nameof(dragCoefficient), dragCoefficient, 0f, 1000f, "less than 0 pushes the car ever faster");
        check.Within(nameof(rollingResistance), rollingResistance, 0f, 1e4f, "less than 0 pushes the car ever faster");
        check.Within(nameof(maxSteerAngle), maxSteerAngle, 0f, 80f, "degrees of wheel lock");
        check.Within(nameof(highSpeedSteerAngle), highSpeedSteerAngle, 0f, 80f, "degrees of wheel lock");
        check.NotNegative(nameof(steerNarrowingSpeed), steerNarrowingSpeed);
        check.NotNegative(nameof(steerResponse), steerResponse);
    }
}
