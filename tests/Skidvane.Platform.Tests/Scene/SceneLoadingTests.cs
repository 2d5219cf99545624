/*
 * Checks how scenes are loaded, both directly and in the background, and what happens to objects
 * when one scene replaces another. TwoScenes registers a one-step Garage and a City built in
 * several steps, whose objects all write to one journal, and makes Garage active. Tests then start
 * a load, run frames and judge it by its progress, by object lookups and by the order of journal
 * entries. Activation is the turning point: until then the old scene keeps running and the new one
 * stays hidden and asleep.
 */
namespace Skidvane.Platform.Tests.Scene;

public class SceneLoadingTests
{
    /// <summary>
    /// Garage has index 0 and City index 1 in the build list. Garage is already active on return,
    /// and some tests rely on that by using it before they run a frame.
    /// </summary>
    private static (GameEngine Engine, List<string> Journal) TwoScenes(int cityBuildSteps = 4)
    {
        var engine = new GameEngine();
        var journal = new List<string>();
        engine.Scenes.SetBuildList(
            new StepSceneBuilder("Garage", 1, _ => new GameObject("garage").AddComponent(new Recorder { Journal = journal, Label = "garage" })),
            new StepSceneBuilder("City", cityBuildSteps, i => new GameObject($"block{i}").AddComponent(new Recorder { Journal = journal, Label = $"block{i}" })));
        engine.Scenes.LoadScene(0);
        return (engine, journal);
    }

    [Fact]
    public void BackgroundLoadBuildsOverFramesAndWaitsForPermissionToActivate()
    {
        var (engine, journal) = TwoScenes();
        engine.Frame(0.02f);
        journal.Clear();

        SceneLoadOperation op = engine.Scenes.LoadSceneAsync("City");
        // Must be set before the first frame, or the load could activate City as soon as it is
        // built.
        op.AllowSceneActivation = false;
        engine.RunFrames(10, 0.02f);
        // Building accounts for progress up to 0.9; the remainder comes with activation, so a load
        // that is held back stays at 0.9 however many frames run.
        Assert.Equal(0.9f, op.Progress, 3);
        Assert.False(op.IsDone);
        Assert.Equal("Garage", engine.Scenes.Active.Name);
        Assert.Null(GameObject.Find("block0")); // not visible before activation
        Assert.DoesNotContain("block0.Awake", journal);
        Assert.Contains("garage.Update", journal);

        op.AllowSceneActivation = true;
        engine.Frame(0.02f);
        Assert.True(op.IsDone);
        Assert.Equal(1f, op.Progress);
        Assert.Equal("City", engine.Scenes.Active.Name);
        Assert.NotNull(GameObject.Find("block3"));
        Assert.Contains("garage.OnDestroy", journal);
        // The old scene is torn down before the new one wakes, so the two sets of objects are
        // never live side by side.
        Assert.True(journal.IndexOf("garage.OnDestroy") < journal.IndexOf("block0.Awake"));
    }

    [Fact]
    public void ProgressRisesStepByStepWhileBuilding()
    {
        var (engine, _) = TwoScenes(cityBuildSteps: 4);
        engine.Scenes.LoadStepBudgetMs = 0; // one step a frame
        SceneLoadOperation op = engine.Scenes.LoadSceneAsync(1);
        op.AllowSceneActivation = false;
        var progress = new List<float>();
        for (int i = 0; i < 5; i++)
        {
            engine.Frame(0.02f);
            progress.Add(op.Progress);
        }
        // The builder reports 0.25, 0.5, 0.75 and 1, which are scaled by 0.9. The fifth value
        // repeats 0.9 because activation is not allowed.
        Assert.Equal(new[] { 0.225f, 0.45f, 0.675f, 0.9f, 0.9f }, progress.Select(p => MathF.Round(p, 3)));
    }

    /// <summary>
    /// The budget limits how many further steps may share a frame, but even a budget of zero lets
    /// one step through, so loading always advances.
    /// </summary>
    [Theory]
    [InlineData(0.0, 4)]   // no budget: one quick step a frame
    [InlineData(1000.0, 1)] // a generous budget: every quick step in the first frame
    public void QuickStepsShareAFrameWithinTheLoadBudget(double budgetMs, int framesToBuild)
    {
        var (engine, _) = TwoScenes(cityBuildSteps: 4);
        engine.Scenes.LoadStepBudgetMs = budgetMs;
        SceneLoadOperation op = engine.Scenes.LoadSceneAsync(1);
        op.AllowSceneActivation = false;
        int frames = 0;
        // Progress stops at 0.9 while activation is withheld, which ends the loop; the limit of
        // ten frames keeps a stalled load from hanging the test.
        while (op.Progress < 0.9f && frames < 10)
        {
            engine.Frame(0.02f);
            frames++;
        }
        Assert.Equal(framesToBuild, frames);
    }

    [Fact]
    public void SurvivorsAreKeptAcrossALoadAndTheRestEndsWithItsScene()
    {
        var (engine, journal) = TwoScenes();
        var services = new GameObject("ThirdParty");
        services.AddComponent(new Recorder { Journal = journal, Label = "services" });
        GameObject.DontDestroyOnLoad(services);
        // The child is attached after its parent was marked as kept, and survives by belonging to
        // that parent.
        new GameObject("child", services.Transform);

        engine.Scenes.LoadScene("City");
        engine.Frame(0.02f);
        Assert.False(services.IsDestroyed);
        Assert.NotNull(GameObject.Find("ThirdParty/child"));
        Assert.DoesNotContain("services.OnDestroy", journal);
        Assert.Contains("services.Update", journal);
        Assert.Null(GameObject.Find("garage"));
    }

    /// <summary>
    /// The hook creates an object from garage's OnDestroy, while Garage is being torn down. Left
    /// alone it goes down with that scene; marked with DontDestroyOnLoad it moves to the persistent
    /// scene and lives on.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void AnObjectMadeWhileItsSceneIsTornDownGoesWithItUnlessItIsKept(bool kept)
    {
        var (engine, journal) = TwoScenes();
        GameObject? madeLate = null;
        GameObject.Find("garage")!.AddComponent(new DestroyHook(() =>
        {
            madeLate = new GameObject("farewell");
            madeLate.AddComponent(new Recorder { Journal = journal, Label = "farewell" });
            if (kept) GameObject.DontDestroyOnLoad(madeLate);
        }));

        engine.Scenes.LoadScene("City");
        engine.RunFrames(2, 0.02f);

        Assert.NotNull(madeLate);
        if (kept)
        {
            Assert.False(madeLate!.IsDestroyed);
            Assert.Equal(engine.Scenes.Persistent, madeLate.Scene);
            Assert.Contains("farewell.Update", journal);
        }
        else
        {
            Assert.True(madeLate!.IsDestroyed);
            // The discarded object must never have woken, so not even an Awake or OnDestroy entry
            // appears, and a search that includes inactive objects must not find it either.
            Assert.DoesNotContain(journal, e => e.StartsWith("farewell.", StringComparison.Ordinal));
            Assert.DoesNotContain(GameObject.FindObjectsOfType<Recorder>(includeInactive: true), r => r.Label == "farewell");
        }
    }

    [Fact]
    public void LoadingAnUnknownSceneIsAClearError()
    {
        var (engine, _) = TwoScenes();
        // Assert.Throws accepts only the exact type, so an unknown name must give
        // ArgumentException itself and a bad index the derived ArgumentOutOfRangeException.
        Assert.Throws<ArgumentException>(() => engine.Scenes.LoadSceneAsync("Moon"));
        Assert.Throws<ArgumentOutOfRangeException>(() => engine.Scenes.LoadScene(7));
        Assert.Equal("Garage", engine.Scenes.Active.Name);
    }
}
