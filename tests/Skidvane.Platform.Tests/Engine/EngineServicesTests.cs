/*
 * Pins down who owns engine state: services belong to one engine, a new engine begins from start
 * values, and static facades reach the engine of the calling flow. The service tests register
 * objects and look them up, remove them or dispose the engine. The isolation tests change state
 * through a facade such as Rng or RenderSettings, then look at it from another engine, flow or
 * thread.
 */
namespace Skidvane.Platform.Tests.Engine;

public class EngineServicesTests
{
    private interface IPartner
    {
        string Name { get; }
    }

    /// <summary>
    /// Has no Name of its own; the public one inherited from Component satisfies the interface.
    /// </summary>
    private sealed class Partner : Component, IPartner;

    private sealed class Resource : IDisposable
    {
        public bool Disposed { get; private set; }
        public void Dispose() => Disposed = true;
    }

    [Fact]
    public void AServiceIsFoundByItsOwnTypeAndByAnInterfaceItImplements()
    {
        using var engine = new GameEngine();
        Partner partner = new GameObject("partner").AddComponent<Partner>();
        engine.Services.Set(partner);

        Assert.Same(partner, engine.Services.Find<Partner>());
        Assert.Same(partner, engine.Services.Find<IPartner>());
        Assert.Null(engine.Services.Find<Resource>());
        // Find answers a missing service with null, while Get throws and names the type in its
        // message.
        Assert.Contains(nameof(Resource), Assert.Throws<InvalidOperationException>(() => engine.Services.Get<Resource>()).Message);
    }

    [Fact]
    public void ADestroyedComponentNoLongerAnswers()
    {
        using var engine = new GameEngine();
        Partner partner = new GameObject("partner").AddComponent<Partner>();
        engine.Services.Set(partner);

        GameObject.Destroy(partner.GameObject);
        // Nothing calls Remove here. Once the frame has passed, the lookup itself must stop
        // returning the destroyed component, by class and by interface alike.
        engine.Frame(0.02f);

        Assert.Null(engine.Services.Find<Partner>());
        Assert.Null(engine.Services.Find<IPartner>());
    }

    [Fact]
    public void RemovingTakesOnlyTheRegistrationThatIsStillCurrent()
    {
        using var engine = new GameEngine();
        var first = new Resource();
        var second = new Resource();
        engine.Services.Set(first);
        engine.Services.Set(second);

        // The second Set replaced the first under the same type. An owner that cleans up late must
        // not take its successor's registration away, so Remove returns false and leaves it in
        // place.
        Assert.False(engine.Services.Remove(first));
        Assert.Same(second, engine.Services.Find<Resource>());
        Assert.True(engine.Services.Remove(second));
        Assert.Null(engine.Services.Find<Resource>());
    }

    [Fact]
    public void TheEngineDisposesWhatItOwnsAndLeavesTheRest()
    {
        var owned = new Resource();
        var lent = new Resource();
        var engine = new GameEngine();
        engine.Services.Set(owned, owned: true);
        // Registered as object because a second Resource under its own type would replace the
        // owned one. Ownership is not requested, so disposing the engine must leave it alone.
        engine.Services.Set<object>(lent);

        engine.Dispose();

        Assert.True(owned.Disposed);
        Assert.False(lent.Disposed);
        Assert.False(GameEngine.HasCurrent);
    }

    [Fact]
    public async Task EachFlowTalksToTheEngineItCreatedAndWorkItStartsFollowsIt()
    {
        async Task<bool> RunOwnEngine(int seed)
        {
            using var engine = new GameEngine();
            Rng.Seed(seed);
            // The yield lets the rest continue on another pool thread, and Task.Run moves on once
            // more. The seed is found in both places only if the current engine travels with the
            // async flow and is not tied to a thread.
            await Task.Yield();
            int inherited = await Task.Run(() => Rng.CurrentSeed);
            return GameEngine.Current == engine && Rng.CurrentSeed == seed && inherited == seed;
        }

        // Eight flows run side by side with different seeds, so an engine shared between them
        // would show up as a wrong seed or a wrong Current.
        bool[] results = await Task.WhenAll(Enumerable.Range(1, 8).Select(seed => Task.Run(() => RunOwnEngine(seed))));

        Assert.All(results, Assert.True);
    }

    /// <summary>
    /// The theory passes only the names; the test looks up the two delegates by name, so a row
    /// added to the dictionary becomes a test case without further work.
    /// </summary>
    public static TheoryData<string> PerEngineState => new(PerEngineChanges.Keys);

    /// <summary>Each row changes one piece of state in an engine and says whether a fresh engine still has it at its start value.</summary>
    private static readonly Dictionary<string, (Action Change, Func<bool> AtStartValue)> PerEngineChanges = new()
    {
        ["random seed"] = (() => Rng.Seed(99), () => Rng.CurrentSeed == 0),
        ["ground frictions"] = (() => GroundFrictions.Add(new GroundFriction("Ice", 0.2f, 0.2f)), () => GroundFrictions.Entries.Count == 3),
        ["shared grip"] = (() => GroundFrictions.At(0).ForwardStiffness = 0.5f, () => GroundFrictions.At(0).ForwardStiffness == 2f),
        ["lighting"] = (() => RenderSettings.FogEnd = 5f, () => RenderSettings.FogEnd == 1000f),
        ["settings store"] = (() => Settings.Use(SettingsStore.InMemory()), () => Settings.Current is null),
        ["theme"] = (() => GameEngine.Current.Services.Set(UiTheme.Neutral with { BodySize = 99f }), () => UiTheme.Current.BodySize == UiTheme.Neutral.BodySize),
        ["errors"] = (() => Log.Error("an error of another engine"), () => Log.ErrorCount == 0),
        ["camera look provider"] = (() => CameraRigInput.Provider = new FixedAxis(), () => CameraRigInput.Provider is null),
        ["queries hit triggers"] = (() => Physics.QueriesHitTriggers = false, () => Physics.QueriesHitTriggers),
        ["terrain"] = (() => new GameObject("ground").AddComponent<TerrainCollider>(), () => TerrainCollider.Active is null),
        ["virtual cameras"] = (() => new GameObject("cam").AddComponent<FollowCamera>(), () => VirtualCamera.AllEnabled.Count == 0),
        ["app services"] = (() => Application.Services.Quit(), () => !Application.QuitRequested),
    };

    [Theory]
    [MemberData(nameof(PerEngineState))]
    public void ANewEngineStartsFromItsOwnStartValues(string state)
    {
        (Action change, Func<bool> atStartValue) = PerEngineChanges[state];
        // The first engine is disposed at the end of this block, before the second is created.
        // Checking the change inside it keeps a row honest: a change with no effect would
        // otherwise pass as proof of isolation.
        using (var first = new GameEngine())
        {
            first.AddSystem(new PhysicsSystem());
            change();
            Assert.False(atStartValue(), $"the change of the {state} did not take");
        }

        using var second = new GameEngine();
        second.AddSystem(new PhysicsSystem());
        Assert.True(atStartValue(), $"the {state} leaked into the next engine");
    }

    /// <summary>
    /// A plain class and not a Component, so the provider row needs no game object to hold it.
    /// </summary>
    private sealed class FixedAxis : IInputAxisProvider
    {
        public float GetAxisValue(string axisName) => 0.5f;
    }

    [Fact]
    public void FacadesFailClearlyWhereNoEngineRuns()
    {
        using var engine = new GameEngine();
        Exception? error = null;
        // A thread started without this flow's context, as a thread the engine never knew would be.
        var thread = new Thread(() =>
        {
            // The exception is caught and kept because one that escapes a thread would end the
            // test process. Join below makes sure it has been stored before it is read.
            try
            {
                _ = Time.DeltaTime;
            }
            catch (Exception e)
            {
                error = e;
            }
        });
        // UnsafeStart does not pass on the caller's execution context. With Start the thread would
        // inherit the engine created above, and reading Time would succeed.
        thread.UnsafeStart();
        thread.Join();

        Assert.Contains("No game engine", Assert.IsType<InvalidOperationException>(error).Message);
    }
}
