/*
 * Drives RendererIndex through a small Fixture that owns the engine, a camera at the origin
 * looking along +Z, and the index attached to the world. Tests change the scene and then call
 * InView, which syncs the index, queries it with the camera's frustum and returns the names that
 * the visitor collected. The set of batched renderers and its version are plain test data here, so
 * merging can be played through without building batches.
 */
using System.Numerics;

namespace Skidvane.Platform.Tests.Render;

/// <summary>
/// The grid of renderers drawn one by one: a query finds what stands in the view where it stands now, after moves,
/// mesh changes, disabling and merging, without the index ever walking every renderer.
/// </summary>
public class RendererIndexTests
{
    /// <summary>
    /// Query takes the visitor by reference. Found must be set before the query, since a default
    /// struct holds a null list.
    /// </summary>
    private struct Names : IRendererVisitor
    {
        public List<string> Found;

        public void Visit(MeshRenderer renderer, in Matrix4x4 model, in Bounds bounds) => Found.Add(renderer.Name);
    }

    private sealed class Fixture : IDisposable
    {
        /// <summary>
        /// Field initialisers run before the constructor body, so the engine exists by the time the
        /// world is fetched and the camera object is made.
        /// </summary>
        private readonly EngineScope _scope = new();

        public Fixture()
        {
            World = _scope.Engine.Services.Get<RenderWorld>();
            var eye = new GameObject("Eye");
            eye.Transform.Position = new Vector3(0f, 2f, 0f);
            // The far plane at 200 keeps the renderer placed 150 ahead within the view.
            Camera = eye.AddComponent(new Camera { FarClipPlane = 200f });
            Index.Attach(World);
        }

        public RenderWorld World { get; }
        public Camera Camera { get; }
        public RendererIndex Index { get; } = new();
        /// <summary>
        /// Handed to Sync as the test for which renderers a batch already draws. Raise
        /// BatchesVersion after each edit of this set, as the merging test does, because Sync is
        /// given that number to tell one state of the batches from the next.
        /// </summary>
        public HashSet<MeshRenderer> Batched { get; } = new();
        public int BatchesVersion { get; set; }

        public MeshRenderer Add(string name, Vector3 position, bool isStatic = false)
        {
            var go = new GameObject(name);
            go.Transform.Position = position;
            return go.AddComponent(new MeshRenderer(Mesh.Cube(), Material.Lit(Rgba.White), isStatic));
        }

        /// <summary>The names the index offers for the camera's view, looking north along +Z, with cells passing <paramref name="cellVisible"/>.</summary>
        public List<string> InView(Func<Bounds, bool>? cellVisible = null)
        {
            // Sync must come before the query, so that moves and changes made since the last call
            // are taken in.
            Index.Sync(BatchesVersion, Batched.Contains);
            var names = new Names { Found = new List<string>() };
            Index.Query(Camera.GetFrustum(), cellVisible ?? (static _ => true), ref names);
            return names.Found;
        }

        public void Dispose() => _scope.Dispose();
    }

    [Fact]
    public void RenderersAheadAreOfferedAndThoseBehindAreNot()
    {
        using var f = new Fixture();
        f.Add("Ahead", new Vector3(0f, 1f, 30f));
        f.Add("Behind", new Vector3(0f, 1f, -30f));
        f.Add("FarAhead", new Vector3(5f, 1f, 150f));

        // Sorted because the order in which the query visits renderers is not part of what is
        // tested.
        Assert.Equal(["Ahead", "FarAhead"], f.InView().Order());
    }

    [Fact]
    public void AMovedRendererIsFoundWhereItWentAndNotWhereItWas()
    {
        using var f = new Fixture();
        MeshRenderer car = f.Add("Car", new Vector3(0f, 1f, -30f));
        Assert.Empty(f.InView());

        car.Transform.Position = new Vector3(3f, 1f, 40f);
        Assert.Equal(["Car"], f.InView());

        // A parent's move reaches its children's renderers too.
        var trailer = new GameObject("Trailer", car.Transform);
        trailer.AddComponent(new MeshRenderer(Mesh.Cube(), Material.Lit(Rgba.White)));
        Assert.Equal(["Car", "Trailer"], f.InView().Order());
        // Only the car is moved here; the trailer must leave the view through its parent.
        car.Transform.Position = new Vector3(0f, 1f, -80f);
        Assert.Empty(f.InView());
    }

    [Fact]
    public void ACellsBoxFollowsARendererMovingInsideIt()
    {
        using var f = new Fixture();
        // Only what reaches east of x = 8 is "unhidden": the cell must be seen to reach there once the car does.
        static bool EastOfEight(Bounds cell) => cell.Max.X > 8f;
        MeshRenderer car = f.Add("Car", new Vector3(1f, 1f, 40f));
        Assert.Empty(f.InView(EastOfEight));
        for (int step = 0; step < 10; step++)
        {
            car.Transform.Position += new Vector3(1f, 0f, 1f);
            // The equality works both ways: a cell box that lagged behind would lose the car, and
            // one wider than its contents would offer it too early.
            Assert.Equal(car.Transform.Position.X + 0.5f > 8f, f.InView(EastOfEight).Count == 1);
        }
    }

    [Fact]
    public void DisabledRenderersLeaveAndComeBack()
    {
        using var f = new Fixture();
        MeshRenderer lamp = f.Add("Lamp", new Vector3(0f, 1f, 20f));
        Assert.Equal(["Lamp"], f.InView());

        lamp.GameObject.SetActive(false);
        Assert.Empty(f.InView());
        lamp.GameObject.SetActive(true);
        Assert.Equal(["Lamp"], f.InView());
        GameObject.Destroy(lamp.GameObject);
        // The frame runs before the index is asked again, so the destruction has taken effect.
        f.Camera.GameObject.Engine.Frame(1f / 60f);
        Assert.Empty(f.InView());
    }

    [Fact]
    public void AMeshSwappedOrGrownIsBoundedAgain()
    {
        using var f = new Fixture();
        // Beside the view, just out of it: a small box misses the frustum.
        MeshRenderer sign = f.Add("Sign", new Vector3(60f, 1f, 20f));
        Assert.Empty(f.InView());

        // The new mesh is as large as the old one; the scale is what widens the sign, to x from 10
        // to 110, and brings its near end into the view.
        sign.Mesh = Mesh.Cube();
        sign.Transform.LocalScale = new Vector3(100f, 1f, 1f);
        Assert.Equal(["Sign"], f.InView());
    }

    [Fact]
    public void MergedStaticRenderersAreLeftToTheirBatchUntilTheyLeaveIt()
    {
        using var f = new Fixture();
        MeshRenderer house = f.Add("House", new Vector3(0f, 1f, 30f), isStatic: true);
        f.Add("Car", new Vector3(2f, 1f, 30f));
        Assert.Equal(["Car", "House"], f.InView().Order());

        // The house stays active and in place. Only the predicate's answer changes, so its absence
        // from the result comes from the batch and not from the view.
        f.Batched.Add(house);
        f.BatchesVersion++;
        Assert.Equal(["Car"], f.InView());

        f.Batched.Remove(house);
        f.BatchesVersion++;
        Assert.Equal(["Car", "House"], f.InView().Order());
        // Leaving the batch must bring the house back once, with no second entry for it.
        Assert.Equal(2, f.Index.Count);
    }
}
