/*
 * Checks the life of toast messages and of the manager that shows them: who holds the shared slot
 * Config.myToast, how long a toast stays, and what outlives a scene load. Tests create a manager
 * from the services template or on a bare object, call showToast, step the engine and count the
 * Toast objects left. The constructor puts an in-memory settings store in use before any services
 * object is created.
 */
using Skidvane.Content;
using Skidvane.Core;
using Skidvane.Platform;
using Skidvane.Services;
using Skidvane.Testing;

namespace Skidvane.Tests.Services;

public sealed class ToastTests : IDisposable
{
    /// <summary>
    /// A scene with nothing in it, so whatever is found after a load was there before.
    /// </summary>
    private sealed class EmptyScene(string name) : ISceneBuilder
    {
        public string Name => name;
        public IEnumerable<float> Build() { yield break; }
    }

    private readonly GameEngine _engine;
    private readonly SettingsStore _store = SettingsStore.InMemory();

    public ToastTests()
    {
        _engine = ContentEngine.Create();
        _engine.AddSystem(new UiSystem());
        // The services object's ads controller reads the player's advert consent when it is created.
        Settings.Use(_store);
    }

    public void Dispose()
    {
        _engine.Dispose();
        _store.Dispose();
    }

    private static ToastManager CreateServices() => ServiceTemplates.ThirdParty.Instantiate().GetComponentInChildren<ToastManager>()!;

    private static List<Toast> Toasts() => GameObject.FindObjectsOfType<Toast>();

    [Fact]
    public void TheServicesObjectRegistersItsToastManagerAndSurvivesSceneLoads()
    {
        _engine.Scenes.SetBuildList(new EmptyScene("Garage"), new EmptyScene("City"));
        _engine.Scenes.LoadScene(1);
        ToastManager manager = CreateServices();
        Assert.Same(manager, Config.myToast);
        manager.showToast("kept?");
        _engine.Frame(0.02f);

        // The load is followed by a frame before its effects are checked.
        _engine.Scenes.LoadScene(0);
        _engine.Frame(0.02f);

        Assert.False(manager.IsDestroyed);
        Assert.Same(manager, Config.myToast);
        Assert.Same(_engine.Scenes.Persistent, manager.GameObject.Scene);
        // Toasts belong to the scene they were shown in and leave with it.
        Assert.Empty(Toasts());
    }

    [Fact]
    public void TwoToastsInOneFrameOverlapAndEachGoesThreeAndAHalfSecondsAfterItAppeared()
    {
        ToastManager manager = CreateServices();
        // This frame passes before the toasts exist, so their time starts after it.
        _engine.Frame(0.1f);
        manager.showToast("You have got <color=orange>50</color> bonus Coins!");
        manager.showToast("Rewarded video <color=red>not yet available</color>");

        // Sorting both texts makes the check independent of the order in which the objects are
        // found.
        Assert.Equal(
            new[] { "Rewarded video <color=red>not yet available</color>", "You have got <color=orange>50</color> bonus Coins!" },
            Toasts().Select(t => t.toastText!.Content).Order());

        // Real time counts: a paused game still clears its messages.
        Time.TimeScale = 0f;
        // 34 frames of 0.1 s make 3.4 s, just short of the 3.5 s limit; two more reach 3.6 s, when
        // both toasts must be gone.
        for (int i = 0; i < 34; i++) _engine.Frame(0.1f);
        Assert.Equal(2, Toasts().Count);
        for (int i = 0; i < 2; i++) _engine.Frame(0.1f);
        Assert.Empty(Toasts());
    }

    [Fact]
    public void ALaterToastManagerTakesOverTheSharedSlot()
    {
        ToastManager first = CreateServices();
        // A second services object would remove itself (it carries an ads controller); a lone manager takes over.
        ToastManager second = new GameObject("MoreServices").AddComponent<ToastManager>();
        Assert.Same(second, Config.myToast);
        GameObject.DestroyImmediate(second.Transform.Root.GameObject);
        // The slot is emptied, not handed back to the first manager, although that one still
        // exists.
        Assert.Null(Config.myToast);
        Assert.False(first.IsDestroyed);
    }

    [Fact]
    public void AManagerWithoutAUsableTemplateReportsItAndShowsNothing()
    {
        var manager = new GameObject("Services").AddComponent<ToastManager>();
        manager.showToast("no template");
        // This template does produce an object, but one without a Toast component. It must be
        // reported like the missing template, and the object must not stay behind.
        manager.ToastTemplate = new Template("Plain", () => new GameObject("Plain"));
        manager.showToast("no toast component");
        _engine.Frame(0.02f);

        Assert.Equal(2, Log.ErrorCount);
        Assert.Null(GameObject.Find("Plain"));
    }

    [Fact]
    public void TheCityCreatesTheServicesOnceWhenTheProcessHasNone()
    {
        var store = SettingsStore.InMemory();
        Settings.Use(store);
        try
        {
            HudBuilder.Build();
            _engine.Frame(0.02f);
            ToastManager? manager = Config.myToast;
            Assert.NotNull(manager);
            Assert.Equal("ThirdParty", manager!.Transform.Root.Name);

            // Removes only the HUD's tree. The services stand under their own root, so the second
            // build finds them and must not create another set.
            GameObject.DestroyImmediate(UIManager.instance!.Transform.Root.GameObject);
            HudBuilder.Build();
            _engine.Frame(0.02f);
            Assert.Same(manager, Config.myToast);
            Assert.Single(GameObject.FindObjectsOfType<ToastManager>());
        }
        finally
        {
            // Settings lets go of this test's store before the store is disposed.
            Settings.Use(null);
            store.Dispose();
        }
    }
}
