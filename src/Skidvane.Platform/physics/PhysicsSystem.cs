using System.Numerics;
using Jitter2;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;

namespace Skidvane.Platform;

/// <summary>
/// The physics of one engine: rigid bodies, colliders, triggers, collisions and wheels over a Jitter2 world.
/// Each fixed step it takes teleports and kinematic moves from the transforms, steps the world in substeps
/// (the wheels run inside each substep), writes the moved bodies back, and then sends the trigger and
/// collision callbacks. Register it with <c>engine.AddSystem(new PhysicsSystem())</c>.
/// </summary>
public sealed class PhysicsSystem : EngineSystem, IDisposable
{
    private bool _stepping;

    public PhysicsSystem()
    {
        World = new World
        {
            SubstepCount = 4,
            SolverIterations = (6, 4),
        };
        World.BroadPhaseFilter = new LayerBroadPhaseFilter(Layers);
        World.DynamicTree.Filter = PairCanTouch;
        Bodies = new PhysicsBodies(this);
        Colliders = new ColliderRegistry(this);
        Triggers = new TriggerPass(this);
        Contacts = new ContactTracker();
        Queries = new PhysicsQueries(this);
        Wheels = new WheelSolver(this);
        World.PreSubStep += step => Wheels.SubStep(step.SubstepDt);
    }

    /// <summary>
    /// Two static shapes never touch, so they never become a candidate pair. A city of static shapes bound at once
    /// would otherwise fill the broad phase with tens of thousands of pairs that cost every step until pruned.
    /// </summary>
    private static bool PairCanTouch(IDynamicTreeProxy a, IDynamicTreeProxy b) =>
        World.DefaultDynamicTreeFilter(a, b) && !(IsStatic(a) && IsStatic(b));

    private static bool IsStatic(IDynamicTreeProxy proxy) => proxy is RigidBodyShape { RigidBody.MotionType: MotionType.Static };

    internal World World { get; }
    internal LayerCollisionMatrix Layers { get; } = new();
    internal PhysicsBodies Bodies { get; }
    internal ColliderRegistry Colliders { get; }
    internal TriggerPass Triggers { get; }
    internal ContactTracker Contacts { get; }
    internal PhysicsQueries Queries { get; }
    internal WheelSolver Wheels { get; }

    /// <summary>Steps the world on several threads. Off by default: at the game's scale one thread is faster.</summary>
    public bool MultiThreaded { get; set; }

    /// <summary>Substeps per fixed step for the solver and the wheels (4 gives 0.005 s substeps).</summary>
    public int Substeps
    {
        get => World.SubstepCount;
        set => World.SubstepCount = value >= 1 ? value : throw new ArgumentOutOfRangeException(nameof(Substeps), value, "At least one substep is needed.");
    }

    public Vector3 Gravity
    {
        get => World.Gravity;
        set => World.Gravity = Vec.IsFinite(value) ? value : throw new ArgumentOutOfRangeException(nameof(Gravity), value, "Gravity must be finite.");
    }

    public int BodyCount => Bodies.All.Count;

    /// <summary>Trigger overlaps currently inside one another.</summary>
    public int TriggerPairCount => Triggers.PairCount;

    /// <summary>Whether queries that leave it to the settings hit triggers.</summary>
    public bool QueriesHitTriggers { get; set; } = true;


    internal static PhysicsSystem Current => GameEngine.Current.Services.Find<PhysicsSystem>()
        ?? throw new InvalidOperationException("The engine has no PhysicsSystem; add one with engine.AddSystem(new PhysicsSystem()).");

    public void IgnoreLayerCollision(int layerA, int layerB, bool ignore = true) => Layers.Set(layerA, layerB, ignore);

    public bool GetIgnoreLayerCollision(int layerA, int layerB) => Layers.Ignores(layerA, layerB);

    protected internal override void PhysicsStep(float deltaTime)
    {
        if (_stepping) return;
        _stepping = true;
        try
        {
            Colliders.Flush();
            Bodies.BeforeStep(deltaTime);
            Colliders.SyncStatics();
            Triggers.SyncPoses();
            Wheels.BeginStep(deltaTime);
            World.Step(deltaTime, MultiThreaded);
            Bodies.AfterStep();
            Triggers.SyncPoses();
            Triggers.Run(Bodies.All);
            Contacts.Dispatch();
        }
        finally
        {
            _stepping = false;
        }
    }

    public void Dispose() => World.Dispose();
}
