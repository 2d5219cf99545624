using Skidvane.Content;
using Skidvane.Core;
using Skidvane.Platform;

namespace Skidvane.Tests.Content;

/// <summary>The shipped city, built once headless with physics, for the tests that inspect the real scene.</summary>
public sealed class BuiltCity : IDisposable
{
    public BuiltCity()
    {
        Engine = new GameEngine();
        Physics = Engine.AddSystem(new PhysicsSystem());
        Builder = new CityBuilder();
        Engine.Scenes.SetBuildList(new EmptyScene(), Builder);
        Engine.Scenes.LoadScene(GameScenes.CityName);
        Engine.Frame(0.02f); // the first step binds every collider
    }

    public GameEngine Engine { get; }
    public PhysicsSystem Physics { get; }
    public CityBuilder Builder { get; }
    public CityLayout Layout => Builder.Layout!;

    public GameObject Find(string name) => Engine.Scenes.Find(name) ?? throw new Xunit.Sdk.XunitException($"No object named '{name}' in the city.");

    public TerrainCollider Terrain => Find("Terrain").GetComponent<TerrainCollider>()!;

    public IEnumerable<Transform> Children(string parent) => Find(parent).Transform.Children;

    public void Dispose() => Physics.Dispose();

    private sealed class EmptyScene : ISceneBuilder
    {
        public string Name => "Garage";
        public IEnumerable<float> Build() { yield break; }
    }
}
