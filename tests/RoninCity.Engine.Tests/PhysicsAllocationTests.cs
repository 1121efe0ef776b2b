/*
 * Checks that a busy but steady scene allocates no managed memory per frame. Pacer moves kinematic
 * bodies through trigger zones, Counter records the resulting events, and agents walk to and fro
 * while rays and spheres are cast. The same Frame function runs for 600 warm-up frames and then
 * for 600 measured ones, and the counts at the end prove that the work really took place.
 */
using System.Numerics;
using RoninCity.Engine;

namespace RoninCity.Engine.Tests;

public class PhysicsAllocationTests
{
    /// <summary>
    /// Nothing here calls these methods; the engine does. They only add to integers, so the
    /// listener itself cannot allocate.
    /// </summary>
    private sealed class Counter : Behaviour
    {
        public int Enters, Stays, Exits;
        private void OnTriggerEnter(Collider other) => Enters++;
        private void OnTriggerStay(Collider other) => Stays++;
        private void OnTriggerExit(Collider other) => Exits++;
    }

    private sealed class Pacer : Behaviour
    {
        /// <summary>
        /// Starts at the mover's index, which keeps the movers out of step with each other.
        /// </summary>
        public float Phase;
        private void FixedUpdate()
        {
            // A full swing takes about 126 steps (2 pi / 0.05). It spans x from -3 to 3 while a
            // zone covers -1 to 1, so each swing enters and leaves it twice.
            Phase += 0.05f;
            Transform.Position = new Vector3(MathF.Sin(Phase) * 3f, 0, Transform.Position.Z);
        }
    }

    [Fact]
    public void Steady_steps_with_moving_volumes_calls_casts_and_walking_agents_allocate_nothing()
    {
        var rig = new TestRig();
        rig.Box("ground", new Vector3(0, -0.5f, 0), new Vector3(60, 1, 60)).AddComponent<NavWalkable>();
        for (int i = 0; i < 20; i++) rig.Box("house" + i, new Vector3(-20 + i * 2f, 2, 15), new Vector3(1, 4, 1));
        var counters = new List<Counter>();
        for (int i = 0; i < 10; i++)
        {
            var zone = rig.Box("zone" + i, new Vector3(0, 1, i * 2f), new Vector3(2, 2, 1.5f), trigger: true);
            counters.Add(zone.AddComponent<Counter>());
            var mover = rig.Capsule("mover" + i, new Vector3(0, 0, i * 2f), 0.3f, 1.8f);
            mover.AddComponent(new Rigidbody { isKinematic = true });
            mover.AddComponent(new Pacer { Phase = i });
            rig.Sphere("hand" + i, new Vector3(0.5f, 1, i * 2f), 0.2f, trigger: true, parent: mover.Transform);
        }
        var agents = new List<NavMeshAgent>();
        for (int i = 0; i < 10; i++)
        {
            var o = rig.Make("agent" + i);
            o.Transform.Position = new Vector3(-25, 0, -20 + i * 3f);
            var a = new NavMeshAgent { speed = 6f, acceleration = 20f };
            o.AddComponent(a);
            agents.Add(a);
        }
        var world = PhysicsWorld.Of(rig.Rt);
        // The integer division f / 100 switches the side every 100 frames: 0 to 99 gives x = 10,
        // 100 to 199 gives -10. The function is called directly and not through a delegate, so its
        // captured variables need no heap object.
        void Frame(int f)
        {
            // Agents walk back and forth across the yard; each end is a new path search.
            for (int i = 0; i < agents.Count; i++)
                if (agents[i].remainingDistance < 0.5f) agents[i].SetDestination(new Vector3((f / 100 % 2 == 0 ? 10 : -10), 0, -20 + i * 3f));
            world.Raycast(new Vector3(-30, 1, 15), Vector3.UnitX, out _, 60f);
            world.SphereCast(new Vector3(-30, 1, 4), 0.2f, Vector3.UnitX, out _, 60f);
            rig.Step(1);
        }
        // First-time costs such as compiling methods and growing lists fall into these frames and
        // stay out of the measurement.
        for (int f = 0; f < 600; f++) Frame(f);
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int f = 600; f < 1200; f++) Frame(f);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.Equal(0, allocated);
        Assert.All(counters, c => Assert.True(c.Enters > 3 && c.Exits > 3 && c.Stays > 10));
        Assert.True(NavigationSystem.Of(rig.Rt).Mesh!.SearchCount > 20);
    }
}
