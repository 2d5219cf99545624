/*
 * Checks the order and timing of component callbacks while a GameEngine is driven by hand, one
 * frame of chosen length at a time. Each test constructs its engine first, because the objects it
 * makes afterwards join that engine's active scene. Components then report through a journal list
 * or through delegates on the nested probe types, and the assertions compare that record with the
 * expected calls. The cases run from creation through fixed steps, pausing, templates and
 * activation to immediate, deferred and delayed destruction.
 */
using System.Numerics;

namespace Skidvane.Platform.Tests.Scene;

public class LifecycleTests
{
    private const float Frame60 = 1f / 60f;

    [Fact]
    public void LifecycleRunsInOrderFromCreationToDestruction()
    {
        var engine = new GameEngine();
        var journal = new List<string>();
        var go = new GameObject("car");
        go.AddComponent(new Recorder { Journal = journal });
        // Awake and OnEnable have already run by the time AddComponent returns; Start and the
        // updates wait for a frame.
        Assert.Equal(new[] { "r.Awake", "r.OnEnable" }, journal);

        engine.Frame(0.02f);
        Assert.Equal(new[] { "r.Awake", "r.OnEnable", "r.Start", "r.FixedUpdate", "r.Update", "r.LateUpdate" }, journal);

        // Switching off and on gives OnDisable and OnEnable but no second Awake or Start, and the
        // frame run while inactive adds no updates. Destroy leaves the teardown to the next frame,
        // which must finish it without calling Update first.
        journal.Clear();
        go.SetActive(false);
        engine.Frame(0.02f);
        go.SetActive(true);
        GameObject.Destroy(go);
        engine.Frame(0.02f);
        Assert.Equal(new[] { "r.OnDisable", "r.OnEnable", "r.OnDisable", "r.OnDestroy" }, journal);
        Assert.True(go.IsDestroyed);
        Assert.Empty(engine.Scenes.Active.RootObjects);
    }

    /// <summary>
    /// The expected count is the scaled and clamped frame time divided by the 0.02 s step, rounded
    /// down. A 0.05 s frame holds two steps with 0.01 s left over, and 0.02 s at time scale 2
    /// becomes 0.04 s, so two steps.
    /// </summary>
    [Theory]
    [InlineData(0.02f, 1f, 1)]
    [InlineData(0.05f, 1f, 2)]
    [InlineData(0.1f, 1f, 5)]
    [InlineData(0.5f, 1f, 5)] // a long frame is clamped to 0.1 s of game time
    [InlineData(0.02f, 0f, 0)] // paused: no physics steps at all
    [InlineData(0.02f, 2f, 2)]
    public void FixedStepsFollowScaledFrameTime(float frame, float timeScale, int expectedSteps)
    {
        var engine = new GameEngine();
        var journal = new List<string>();
        new GameObject().AddComponent(new Recorder { Journal = journal });
        engine.Time.TimeScale = timeScale;
        engine.Frame(frame);
        Assert.Equal(expectedSteps, journal.Count(e => e == "r.FixedUpdate"));
    }

    public enum PausedFrom { FixedUpdate, TriggerEnter }

    /// <summary>
    /// A pause can come from a component's own FixedUpdate or from a trigger callback raised by
    /// physics. In both cases the current step is finished and the rest of the frame's steps are
    /// dropped.
    /// </summary>
    [Theory]
    [InlineData(PausedFrom.FixedUpdate)]
    [InlineData(PausedFrom.TriggerEnter)]
    public void PausingInsideAFixedStepRunsNoFurtherStepsThatFrame(PausedFrom from)
    {
        var engine = new GameEngine();
        engine.AddSystem(new PhysicsSystem());
        var ball = new GameObject("Ball");
        ball.AddComponent(new SphereCollider { Radius = 0.5f });
        Rigidbody body = ball.AddComponent(new Rigidbody { Mass = 1f, AngularDrag = 0f });
        var fixedUpdates = 0;
        var probe = ball.AddComponent(new Probe { OnFixed = () => fixedUpdates++ });
        // These two steps bring FixedTime to 0.04 s. The counter is reset afterwards so that it
        // covers only the frames that follow.
        engine.RunFrames(2, 0.02f); // the ball is falling freely
        float before = body.Velocity.Y;
        fixedUpdates = 0;

        // Using += keeps the counting delegate and runs the pause after it, so the step that
        // pauses is still counted.
        if (from == PausedFrom.FixedUpdate) probe.OnFixed += () => Time.TimeScale = 0f;
        else
        {
            // The zone surrounds the ball, which has fallen only about a centimetre so far, so the
            // very next step reports the overlap and pauses from there.
            var zone = new GameObject("Zone");
            zone.AddComponent(new BoxCollider { Size = new Vector3(4f, 4f, 4f), IsTrigger = true });
            zone.AddComponent(new TriggerProbe { OnEnter = () => Time.TimeScale = 0f });
        }
        engine.Frame(0.1f); // five steps' worth of time

        // One step of the five runs, taking FixedTime from 0.04 to 0.06 s.
        Assert.Equal(1, fixedUpdates);
        Assert.Equal(0.06, engine.Time.FixedTime, 6);
        // One more step of free fall: 9.81 m/s² × 0.02 s.
        Assert.Equal(-0.1962f, body.Velocity.Y - before, 3);
        // A further frame at time scale zero must not work off the four steps that were left over.
        engine.Frame(0.1f);
        Assert.Equal(1, fixedUpdates);
        Assert.Equal(0.06, engine.Time.FixedTime, 6);
    }

    /// <summary>
    /// A frame of 1/60 s is shorter than a step, so unspent time has to carry over: fifty of the
    /// sixty frames run one step and ten run none. Inside FixedUpdate, Time.DeltaTime reads the
    /// step length of 0.02 s, not the frame length.
    /// </summary>
    [Fact]
    public void FixedStepSeesTheFixedDeltaAndAccumulatesAcrossFrames()
    {
        var engine = new GameEngine();
        var seen = new List<float>();
        new GameObject().AddComponent(new Probe { OnFixed = () => seen.Add(Time.DeltaTime) });
        engine.RunFrames(60, Frame60); // one second
        Assert.Equal(50, seen.Count);
        Assert.All(seen, dt => Assert.Equal(0.02f, dt));
    }

    [Fact]
    public void StartRunsBeforeTheFirstUpdateEvenForComponentsAddedDuringAFrame()
    {
        var engine = new GameEngine();
        var journal = new List<string>();
        var spawner = new GameObject("spawner");
        spawner.AddComponent(new Probe
        {
            OnUpdate = () =>
            {
                // The frame check limits this to one late object; without it every update would
                // spawn another recorder writing under the same label.
                if (Time.FrameCount == 1) new GameObject("late").AddComponent(new Recorder { Journal = journal, Label = "late" });
            },
        });
        engine.RunFrames(2, Frame60);
        int start = journal.IndexOf("late.Start");
        int update = journal.IndexOf("late.Update");
        // IndexOf gives -1 for a missing entry, which would pass as earlier than any update, hence
        // the check for start >= 0.
        Assert.True(start >= 0 && start < update, string.Join(",", journal));
    }

    [Fact]
    public void ComponentsOnAnInactiveObjectWakeOnlyWhenItIsActivated()
    {
        var engine = new GameEngine();
        var journal = new List<string>();
        var parent = new GameObject("parent");
        parent.SetActive(false);
        // The child itself is never switched off; its inactive parent alone holds back Awake, even
        // though AddComponent and two frames have run.
        var child = new GameObject("child", parent.Transform);
        child.AddComponent(new Recorder { Journal = journal });
        engine.RunFrames(2, Frame60);
        Assert.Empty(journal);

        // Activation wakes the subtree within the call, so the journal is checked without running
        // another frame.
        parent.SetActive(true);
        Assert.Equal(new[] { "r.Awake", "r.OnEnable" }, journal);
    }

    [Fact]
    public void DisabledComponentGetsNoUpdatesAndItsStartWaitsForEnable()
    {
        var engine = new GameEngine();
        var journal = new List<string>();
        var recorder = new GameObject().AddComponent(new Recorder { Journal = journal });
        // Awake and OnEnable ran inside AddComponent, before this line could disable the
        // component, so OnDisable is recorded as well. Start was still pending and must stay so
        // through the three frames.
        recorder.Enabled = false;
        engine.RunFrames(3, Frame60);
        Assert.Equal(new[] { "r.Awake", "r.OnEnable", "r.OnDisable" }, journal);

        recorder.Enabled = true;
        engine.Frame(Frame60);
        Assert.Contains("r.Start", journal);
        Assert.Contains("r.Update", journal);
    }

    /// <summary>
    /// The throw must not keep the healthy object from its update, and the log entry must carry
    /// both the quoted object name and the exception message.
    /// </summary>
    [Fact]
    public void AnExceptionInOneComponentIsLoggedWithItsObjectAndTheFrameGoesOn()
    {
        var engine = new GameEngine();
        new GameObject("faulty").AddComponent(new Probe { OnUpdate = () => throw new InvalidOperationException("boom") });
        var journal = new List<string>();
        new GameObject("healthy").AddComponent(new Recorder { Journal = journal });
        engine.Frame(Frame60);
        Assert.Contains("r.Update", journal);
        Assert.Contains(Log.Errors, e => e.Contains("'faulty'") && e.Contains("boom"));
    }

    [Fact]
    public void TemplateWakesItsTreeOnlyAfterTheFactoryHasSetEveryField()
    {
        var engine = new GameEngine();
        var seenAtAwake = new List<string>();
        var template = new Template("car", () =>
        {
            var root = new GameObject("car");
            var probe = root.AddComponent(new Probe());
            // The callback and the setting are assigned after AddComponent. If Awake ran inside
            // AddComponent, as it does outside a factory, OnAwake would still be null and "tuned"
            // would be missing from the list.
            probe.OnAwake = () => seenAtAwake.Add(probe.Setting);
            probe.Setting = "tuned";
            new GameObject("wheel", root.Transform).AddComponent(new Probe { OnAwake = () => seenAtAwake.Add("wheel") });
            return root;
        });
        GameObject car = template.Instantiate(new System.Numerics.Vector3(5, 0, 0), null);
        // Waking goes from the root down to its child, once the factory has returned.
        Assert.Equal(new[] { "tuned", "wheel" }, seenAtAwake);
        Assert.Equal(5f, car.Transform.Position.X);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void AChildMadeInItsParentsOnDestroyIsDestroyedWithIt(bool immediately)
    {
        var engine = new GameEngine();
        var journal = new List<string>();
        var parent = new GameObject("parent");
        GameObject? child = null;
        // The hook runs in the middle of the parent's teardown and hangs a new child under it,
        // which the teardown must still pick up.
        parent.AddComponent(new DestroyHook(() =>
        {
            child = new GameObject("debris", parent.Transform);
            child.AddComponent(new Recorder { Journal = journal, Label = "debris" });
        }));
        engine.Frame(Frame60);

        // DestroyImmediate tears down within the call, while Destroy needs the frames below to get
        // there; the result must be the same.
        if (immediately) GameObject.DestroyImmediate(parent);
        else GameObject.Destroy(parent);
        engine.RunFrames(2, Frame60);

        Assert.NotNull(child);
        Assert.True(child!.IsDestroyed);
        Assert.All(child.Components, c => Assert.True(c.IsDestroyed));
        // Made under an object already on its way out, it never came alive.
        Assert.Empty(journal);
    }

    /// <summary>
    /// Waking is held back while a factory runs, but that must not swallow the OnEnable of an
    /// object that was already awake before it.
    /// </summary>
    [Fact]
    public void AnExistingObjectSwitchedOffAndOnInsideATemplateFactoryIsEnabledAgain()
    {
        var engine = new GameEngine();
        var journal = new List<string>();
        var existing = new GameObject("existing");
        var recorder = existing.AddComponent(new Recorder { Journal = journal, Label = "existing" });
        new GameObject("child", existing.Transform).AddComponent(new Recorder { Journal = journal, Label = "child" });
        engine.Frame(Frame60);
        journal.Clear();

        // The factory returns an unrelated object, so the existing one is touched only by the two
        // SetActive calls.
        new Template("reset", () =>
        {
            existing.SetActive(false);
            existing.SetActive(true);
            return new GameObject("made");
        }).Instantiate();
        engine.Frame(Frame60);

        Assert.True(recorder.IsActiveAndEnabled);
        // Only the first four entries are compared because the frame's updates follow them. Parent
        // comes before child for both disabling and enabling.
        Assert.Equal(new[] { "existing.OnDisable", "child.OnDisable", "existing.OnEnable", "child.OnEnable" }, journal.Take(4));
        Assert.Contains("existing.Update", journal);
        Assert.Contains("child.Update", journal);
    }

    [Fact]
    public void DestroyedObjectsVanishFromLookupsAtOnceAndAreTornDownAtFrameEnd()
    {
        var engine = new GameEngine();
        var journal = new List<string>();
        var go = new GameObject("Target") { Tag = "Player" };
        go.AddComponent(new Recorder { Journal = journal });
        engine.Frame(Frame60);
        journal.Clear();
        // Destroy hides the object from name and tag lookups straight away, yet its callbacks
        // wait: the journal is still empty until the next frame, which records no Update before
        // the teardown.
        GameObject.Destroy(go);
        Assert.Null(GameObject.FindWithTag("Player"));
        Assert.Null(GameObject.Find("Target"));
        Assert.Empty(journal);
        engine.Frame(Frame60);
        Assert.Equal(new[] { "r.OnDisable", "r.OnDestroy" }, journal);
    }

    [Fact]
    public void DelayedDestroyWaitsForScaledTime()
    {
        var engine = new GameEngine();
        var go = new GameObject("popup");
        GameObject.Destroy(go, 0.5f);
        // Twenty frames make 0.4 s, short of the 0.5 s delay; ten more make 0.6 s and pass it.
        engine.RunFrames(20, 0.02f);
        Assert.False(go.IsDestroyed);
        engine.RunFrames(10, 0.02f);
        Assert.True(go.IsDestroyed);
    }

    /// <summary>A component whose callbacks are set by the test.</summary>
    private sealed class TriggerProbe : Component
    {
        public Action? OnEnter;

        protected internal override void OnTriggerEnter(Collider other) => OnEnter?.Invoke();
    }

    /// <summary>
    /// Delegates left unset are skipped, so a test assigns only the callbacks it needs. They are
    /// looked up at each call, which lets a test change them after the component is added.
    /// </summary>
    private sealed class Probe : Component
    {
        public Action? OnAwake, OnUpdate, OnFixed;
        public string Setting = "";

        protected internal override void Awake() => OnAwake?.Invoke();
        protected internal override void Update() => OnUpdate?.Invoke();
        protected internal override void FixedUpdate() => OnFixed?.Invoke();
    }
}
