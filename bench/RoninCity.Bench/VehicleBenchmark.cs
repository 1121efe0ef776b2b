using System.Numerics;
using System.Reflection;
using BenchmarkDotNet.Attributes;
using RoninCity.Engine;
using RoninCity.Packages.Vehicle;

namespace RoninCity.Bench;

/// <summary>
/// One car circling a city block of 100 buildings on its four ray-cast wheels. Goal: the vehicle's step for one car
/// under 50 microseconds, allocating nothing.
/// </summary>
[MemoryDiagnoser]
public class VehicleBenchmark
{
    private const float Dt = 0.02f;
    private Runtime _rt = null!;
    private Action _controllerStep = null!;

    [GlobalSetup]
    public void Setup()
    {
        _rt = new Runtime(new RuntimeOptions { Seed = 1 });
        var scene = _rt.Scenes.NewScene(1, "Block");
        _rt.MakeCurrent();
        var ground = scene.CreateObject("Ground");
        ground.Transform.Position = new Vector3(0, -0.5f, 0);
        ground.AddComponent(new BoxCollider { size = new Vector3(400, 1, 400) });
        for (int i = 0; i < 100; i++)
        {
            int x = i % 10, z = i / 10;
            var b = scene.CreateObject("Building" + i);
            b.Transform.Position = new Vector3(x * 30 - 135, 6, z * 30 - 135);
            b.AddComponent(new BoxCollider { size = new Vector3(14, 12, 14) });
        }

        var car = scene.CreateObject("Car");
        car.Transform.Position = new Vector3(-150, 0.05f, -150);
        car.AddComponent(new Rigidbody { mass = 1200f, angularDrag = 0.5f, continuousCollision = true });
        car.AddComponent(new BoxCollider { size = new Vector3(1.8f, 1.1f, 4.2f), center = new Vector3(0, 0.85f, 0) });
        foreach (var (name, wx, wz) in new[] { ("FL", -0.86f, 1.35f), ("FR", 0.86f, 1.35f), ("RL", -0.86f, -1.35f), ("RR", 0.86f, -1.35f) })
        {
            var w = scene.CreateObject("Wheel" + name, car.Transform);
            w.Transform.LocalPosition = new Vector3(wx, 0.34f, wz);
            w.AddComponent(new VehicleWheel { steered = wz > 0, handbrake = wz < 0 });
        }
        var controller = (VehicleController)car.AddComponent(new VehicleController());
        controller.steerInput = 0.35f;
        controller.throttleInput = 0.45f;
        var step = typeof(VehicleController).GetMethod("FixedUpdate", BindingFlags.Instance | BindingFlags.NonPublic)!;
        _controllerStep = (Action)Delegate.CreateDelegate(typeof(Action), controller, step);
        // Up to speed and round the first circles: lists and the solver's pools reach their working sizes.
        for (int i = 0; i < 1500; i++) _rt.Frame(Dt);
    }

    /// <summary>The car's own work in one physics step: steering, engine and gearbox, four wheel rays, spring and tyre forces.</summary>
    [Benchmark]
    public void VehicleControllerStep() => _controllerStep();

    /// <summary>A whole engine frame with one physics step: the controller, the solver moving the car's body, contacts.</summary>
    [Benchmark]
    public void FrameWithOneCar() => _rt.Frame(Dt);
}
