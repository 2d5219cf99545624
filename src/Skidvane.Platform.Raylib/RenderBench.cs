/*
 * Measures how fast the renderer draws a generated city and returns the figures as a
 * RenderBenchResult. Run builds the static city, the cars and the HUD, then times a street phase
 * and an overview phase over the same scene, engine and window. RunPhase repeats Step, which
 * advances the engine, places the camera and presents the frame, and it condenses the frame times
 * into a RenderBenchPhase. One seeded Random passes through BuildCity and then BuildCars, so the
 * order of the draws from it decides the layout. BenchDriver moves each car, and the street camera
 * follows the first one.
 */
using System.Diagnostics;
using System.Numerics;

namespace Skidvane.Platform.Raylib;

/// <summary>Frame-time figures of one camera phase of <see cref="RenderBench"/>.</summary>
public sealed record RenderBenchPhase(string Name, int Frames, double AverageFps, double MedianMs, double P95Ms, double P99Ms, int DrawCalls);

/// <summary>
/// Width and Height are the size asked for in the options. The renderer counts are tallied while
/// building, and StaticChunks is read from the backend once both phases have run.
/// </summary>
public sealed record RenderBenchResult(int Width, int Height, int StaticRenderers, int DynamicRenderers, int StaticChunks, IReadOnlyList<RenderBenchPhase> Phases)
{
    public override string ToString() =>
        $"{Width}x{Height}, {StaticRenderers} static + {DynamicRenderers} dynamic renderers in {StaticChunks} chunks: "
        + string.Join("; ", Phases.Select(p => $"{p.Name} {p.AverageFps:0} fps (median {p.MedianMs:0.0} ms, p95 {p.P95Ms:0.0} ms, p99 {p.P99Ms:0.0} ms, {p.DrawCalls} draws)"));
}

/// <summary>
/// A render-only benchmark in a throwaway city like the game's: about 1,500 static buildings with facades,
/// roads, pavements, and 40 moving cars of six parts with blob shadows. It times a street-level chase camera,
/// then a high overview, uncapped, and reports the frame rates. Opens its own window and engine.
/// </summary>
public static class RenderBench
{
    /// <summary>
    /// Ten blocks at a pitch of 140 give a city 1400 on a side, with its corner at the origin;
    /// BuildCity, Overview and BenchDriver all derive their extents from this product.
    /// </summary>
    private const int Blocks = 10;
    private const float BlockPitch = 140f;
    private const float RoadWidth = 20f;
    /// <summary>
    /// Buildings fill a grid of four columns, so 15 take three full rows and three cells of the
    /// fourth.
    /// </summary>
    private const int BuildingsPerBlock = 15;
    private const int Cars = 40;

    /// <summary>Runs both phases; with <paramref name="screenshotDirectory"/>, saves the last frame of each as a PNG there.</summary>
    public static RenderBenchResult Run(float secondsPerPhase = 5f, RaylibWindowOptions? options = null, string? screenshotDirectory = null)
    {
        options ??= new RaylibWindowOptions { DefaultFrameRate = 0 };
        var engine = new GameEngine();
        engine.AddSystem(new UiSystem());
        // The frame cap and VSync are turned off even when the caller's options set them, because
        // either would make the figures show the display's pace and not the renderer's.
        using var backend = new RaylibBackend(options with { DefaultFrameRate = 0, VSync = false });
        backend.Attach(engine);

        // The fixed seed gives the same city and traffic each run, so results can be compared. An
        // extra draw in BuildCity would also shift the cars' roads and starting points.
        var random = new Random(1234);
        int staticCount = BuildCity(random);
        var cars = new List<Transform>();
        int dynamicCount = BuildCars(random, cars);
        BuildHud(cars[0]);
        var cameraObject = new GameObject("Bench Camera") { Tag = Camera.MainCameraTag };
        Camera camera = cameraObject.AddComponent<Camera>();
        // The overview camera stands about 796 from the centre (700 out, 380 up), so the middle of
        // the city is well inside this plane while the ground at the far edge, roughly 1410 deep,
        // is cut off.
        camera.FarClipPlane = 1200f;

        var input = new RawInput();
        var phases = new List<RenderBenchPhase>
        {
            RunPhase("street", secondsPerPhase, engine, backend, input, () => Follow(cameraObject.Transform, cars[0])),
        };
        Capture(backend, screenshotDirectory, "street");
        // The orbit runs on the engine's clock and not on time since this phase began, so the
        // starting angle depends on how long the street phase lasted.
        phases.Add(RunPhase("overview", secondsPerPhase, engine, backend, input, () => Overview(cameraObject.Transform, (float)engine.Time.UnscaledTime)));
        Capture(backend, screenshotDirectory, "overview");
        return new RenderBenchResult(options.Width, options.Height, staticCount, dynamicCount, backend.StaticChunkCount, phases);
    }

    /// <summary>
    /// Returns the figures of one camera path. Closing the window ends the timing early, and the
    /// figures then cover the frames measured so far; the draw count is that of the last frame
    /// alone.
    /// </summary>
    private static RenderBenchPhase RunPhase(string name, float seconds, GameEngine engine, RaylibBackend backend, RawInput input, Action placeCamera)
    {
        // A few frames to settle (merging, first uploads) before timing.
        for (int i = 0; i < 10; i++) Step(engine, backend, input, placeCamera);
        var frameTimes = new List<double>();
        var clock = Stopwatch.StartNew();
        var frame = new Stopwatch();
        while (clock.Elapsed.TotalSeconds < seconds && !backend.CloseRequested)
        {
            frame.Restart();
            Step(engine, backend, input, placeCamera);
            frameTimes.Add(frame.Elapsed.TotalMilliseconds);
        }
        // Read before sorting so that the sort does not count as frame time. The average uses this
        // whole span, including the small loop overhead between frames, while the percentiles use
        // the individual frame times.
        double elapsed = clock.Elapsed.TotalSeconds;
        frameTimes.Sort();
        return new RenderBenchPhase(name, frameTimes.Count, frameTimes.Count / elapsed,
            Percentile(frameTimes, 0.5), Percentile(frameTimes, 0.95), Percentile(frameTimes, 0.99), backend.LastDrawCalls);
    }

    /// <summary>
    /// Must run right after its phase, while the last frame drawn is still that phase's; a null
    /// directory skips the picture.
    /// </summary>
    private static void Capture(RaylibBackend backend, string? directory, string name)
    {
        if (directory is not null) backend.SaveScreenshot(Path.Combine(directory, $"bench-{name}.png"));
    }

    private static void Step(GameEngine engine, RaylibBackend backend, RawInput input, Action placeCamera)
    {
        float dt = backend.BeginFrame(input);
        engine.Frame(dt);
        // The camera is placed after the engine has moved the cars and before the frame is drawn;
        // placed earlier, it would trail the followed car by a frame.
        placeCamera();
        backend.Present(engine);
        input.EndFrame();
    }

    /// <summary>
    /// Nearest-rank pick without interpolation; the list must already be sorted ascending. With 200
    /// samples, q = 0.5 takes index 100; the Min keeps q = 1 on the last element, and an empty list
    /// gives 0.
    /// </summary>
    private static double Percentile(List<double> sorted, double q) =>
        sorted.Count == 0 ? 0 : sorted[Math.Min(sorted.Count - 1, (int)(q * sorted.Count))];

    private static void Follow(Transform camera, Transform car)
    {
        Vector3 back = -car.Forward;
        // Sits 7.5 behind and 3 above the car and aims at a point 6 ahead of it, so the view looks
        // down the road. It relies on BenchDriver turning the car to face its direction of travel.
        camera.Position = car.Position + back * 7.5f + Vec.Up * 3f;
        camera.LookAt(car.Position + car.Forward * 6f + Vec.Up * 1f);
    }

    private static void Overview(Transform camera, float time)
    {
        float size = Blocks * BlockPitch;
        var centre = new Vector3(size * 0.5f, 0f, size * 0.5f);
        // A tenth of a radian per second: a full circle takes about 63 seconds, and a five-second
        // phase sweeps some 29 degrees.
        float angle = time * 0.1f;
        camera.Position = centre + new Vector3(MathF.Sin(angle) * 700f, 380f, MathF.Cos(angle) * 700f);
        camera.LookAt(centre);
    }

    /// <summary>
    /// Returns the number of static renderers added: 1 grass, 22 roads, and per block 1 pavement,
    /// 15 buildings and 5 roofs, so 23 + 100 × 21 = 2123. Each AddStatic call needs its matching
    /// count.
    /// </summary>
    private static int BuildCity(Random random)
    {
        Rgba[] facades = new[] { "#A55B4B", "#CDB891", "#E7DCC5", "#6E7C8C", "#4E8C8A" }.Select(hex => Rgba.FromHex(hex)).ToArray();
        var facadeMaterials = facades.Select(Material.Facade).ToArray();
        // Roofs share the facade's index, so a building's roof is a darker shade of its own wall
        // colour.
        var roofMaterials = facades.Select(c => Material.Lit(c * new Rgba(0.8f, 0.8f, 0.8f))).ToArray();
        Mesh cube = Mesh.Cube();
        int count = 0;
        float size = Blocks * BlockPitch;

        var city = new GameObject("City");
        // The grass lies at -0.05, below the road tops at 0.05, so the two surfaces do not fight
        // for the same depth. It reaches 300 past the city on each side.
        AddStatic(city, "Grass", Mesh.Plane(size + 600f, size + 600f), Material.Lit(Rgba.FromHex("#6FA85A")), new Vector3(size / 2f, -0.05f, size / 2f), Vector3.One);
        count++;
        Material asphalt = Material.Lit(Rgba.FromHex("#3C3F44")), pavement = Material.Lit(Rgba.FromHex("#B9B4AA"));
        // Inclusive bound: ten blocks need eleven roads each way to be closed in on both sides.
        // The extra RoadWidth in length fills the outer corners.
        for (int i = 0; i <= Blocks; i++)
        {
            float offset = i * BlockPitch;
            AddStatic(city, "Road", cube, asphalt, new Vector3(offset, 0f, size / 2f), new Vector3(RoadWidth, 0.1f, size + RoadWidth));
            AddStatic(city, "Road", cube, asphalt, new Vector3(size / 2f, 0f, offset), new Vector3(size + RoadWidth, 0.1f, RoadWidth));
            count += 2;
        }
        for (int bx = 0; bx < Blocks; bx++)
        for (int bz = 0; bz < Blocks; bz++)
        {
            // A block's pavement starts half a road in from the grid line, because roads are
            // centred on the lines; that leaves an inner square of 120.
            float x0 = bx * BlockPitch + RoadWidth / 2f, z0 = bz * BlockPitch + RoadWidth / 2f;
            float inner = BlockPitch - RoadWidth;
            AddStatic(city, "Pavement", cube, pavement, new Vector3(x0 + inner / 2f, 0.1f, z0 + inner / 2f), new Vector3(inner, 0.2f, inner));
            count++;
            for (int b = 0; b < BuildingsPerBlock; b++)
            {
                int style = random.Next(facades.Length);
                float w = 14f + (float)random.NextDouble() * 16f, d = 14f + (float)random.NextDouble() * 16f;
                // Squaring the random number favours low buildings: 0.5 gives 9 + 0.25 × 60 = 24,
                // so about half stay below 24 while the tallest near 69.
                float h = 9f + (float)Math.Pow(random.NextDouble(), 2) * 60f;
                // The column is b % 4 and the row b / 4, spaced (120 - 12) / 3.5, about 30.9,
                // which exceeds the largest side of 30. For b = 6 that is column 2, row 1.
                float x = x0 + 6f + (b % 4) * (inner - 12f) / 3.5f, z = z0 + 6f + (b / 4) * (inner - 12f) / 3.5f;
                // The 0.2 is the height of the pavement's top, so the building stands on it.
                GameObject building = AddStatic(city, "Building", cube, facadeMaterials[style], new Vector3(x + w / 2f, h / 2f + 0.2f, z + d / 2f), new Vector3(w, h, d));
                building.Transform.EulerAngles = new Vector3(0f, random.Next(4) * 90f, 0f);
                count++;
                if (b % 3 == 0)
                {
                    AddStatic(city, "Roof", cube, roofMaterials[style], new Vector3(x + w / 2f, h + 1f, z + d / 2f), new Vector3(w * 0.6f, 1.6f, d * 0.6f));
                    count++;
                }
            }
        }
        return count;
    }

    private static GameObject AddStatic(GameObject parent, string name, Mesh mesh, Material material, Vector3 position, Vector3 scale)
    {
        var go = new GameObject(name, parent.Transform);
        go.Transform.Position = position;
        go.Transform.LocalScale = scale;
        // Static renderers are merged into chunks by SceneRenderer, unlike the car parts, which
        // are collected and drawn afresh each frame.
        go.AddComponent(new MeshRenderer(mesh, material, isStatic: true));
        return go;
    }

    /// <summary>
    /// Fills the list with the cars' root transforms, which Run needs for the camera and the HUD
    /// label, and returns the renderer count: 40 cars × 6 parts = 240.
    /// </summary>
    private static int BuildCars(Random random, List<Transform> cars)
    {
        // The cars share these two meshes because SceneRenderer groups opaque renderers by mesh
        // and surface flags, with colour held per instance; a separate mesh per car would defeat
        // instancing.
        Mesh cube = Mesh.Cube(), wheel = Mesh.Cylinder(0.36f, 0.28f, 12);
        Rgba[] paints = new[] { "#D7263D", "#1B998B", "#F46036", "#2E294E", "#E2C044", "#FFFFFF" }.Select(hex => Rgba.FromHex(hex)).ToArray();
        Material glass = Material.Lit(Rgba.FromHex("#1E2730")), tyre = Material.Lit(Rgba.FromHex("#1A1A1A"));
        int count = 0;
        for (int i = 0; i < Cars; i++)
        {
            var car = new GameObject($"Car {i}");
            // Both road coordinates are drawn, but a north-south car uses only x and an east-west
            // car only z. Even-numbered cars, the followed first one included, run north-south.
            car.AddComponent(new BenchDriver(random.Next(Blocks + 1) * BlockPitch, random.Next(Blocks + 1) * BlockPitch, i % 2 == 0, (float)random.NextDouble()));
            Material paint = Material.Lit(paints[i % paints.Length]);
            // Only the body casts a blob shadow, giving one per car. It spans heights 0.35 to
            // 0.95, where the glass begins.
            count += Part(car, cube, paint, new Vector3(0f, 0.65f, 0f), new Vector3(1.8f, 0.6f, 4.3f), shadow: true);
            count += Part(car, cube, glass, new Vector3(0f, 1.2f, -0.2f), new Vector3(1.6f, 0.5f, 2.2f));
            foreach (var (x, z) in ((float, float)[])[(-0.85f, 1.35f), (0.85f, 1.35f), (-0.85f, -1.35f), (0.85f, -1.35f)])
            {
                var w = new GameObject("Wheel", car.Transform);
                w.Transform.LocalPosition = new Vector3(x, 0.36f, z);
                // Tips the cylinder on its side so that its axis runs across the car.
                w.Transform.LocalEulerAngles = new Vector3(0f, 0f, 90f);
                w.AddComponent(new MeshRenderer(wheel, tyre));
                count++;
            }
            cars.Add(car.Transform);
        }
        return count;
    }

    /// <summary>A HUD like the game's: counters, a drift gauge, a meter, a button and a label over the followed car.</summary>
    private static void BuildHud(Transform followed)
    {
        Canvas canvas = UiFactory.Canvas("Bench HUD");
        Image coins = UiFactory.Panel(canvas, "Coins");
        // The first vector picks the canvas corner or edge, with y = 1 at the top, and the second
        // moves inward from it, hence the negative y here and the negative x on the right-hand
        // side.
        coins.RectTransform!.Place(new Vector2(0f, 1f), new Vector2(220f, -70f), new Vector2(400f, 100f));
        UiFactory.Label(coins, "Value", "<color=orange>12,450</color> coins", UiTheme.CounterSize, FontFace.Bold, TextAlignment.MiddleCenter);
        Image rank = UiFactory.Panel(canvas, "Rank");
        rank.RectTransform!.Place(new Vector2(1f, 1f), new Vector2(-220f, -70f), new Vector2(400f, 100f));
        UiFactory.Label(rank, "Value", "Rank 7 — <color=lime>+250 XP</color>", UiTheme.ButtonTextSize, FontFace.Bold, TextAlignment.MiddleCenter);
        Image mission = UiFactory.Panel(canvas, "Mission");
        mission.RectTransform!.Place(new Vector2(0.5f, 1f), new Vector2(0f, -90f), new Vector2(720f, 140f));
        UiFactory.Label(mission, "Text", "Drift: score <color=orange>5,000</color> points\nTime left: <color=red>0:42</color> – déjà vu…", UiTheme.BodySize, padded: true);
        Image gauge = UiFactory.Box(canvas, "Drift Gauge", UiTheme.Orange);
        gauge.RectTransform!.Place(new Vector2(0.5f, 0f), new Vector2(0f, 150f), new Vector2(160f, 160f));
        gauge.FillMethod = FillMethod.Radial360;
        gauge.FillAmount = 0.7f;
        Slider meter = UiFactory.Slider(canvas, "Police Meter", value: 0.45f);
        meter.RectTransform!.Place(new Vector2(0.5f, 0f), new Vector2(0f, 40f), new Vector2(600f, 32f));
        Button pause = UiFactory.Button(canvas, "Pause", "Pause");
        pause.RectTransform!.Place(new Vector2(1f, 0f), new Vector2(-200f, 80f), new Vector2(280f, 96f));

        // As a child of the car the label moves and turns with it, above the glass, whose top is
        // at 1.45.
        var label = new GameObject("Plate Label", followed);
        label.Transform.LocalPosition = new Vector3(0f, 2.2f, 0f);
        TextMesh text = label.AddComponent<TextMesh>();
        text.Content = "ZPL <color=orange>2021</color>";
        text.CharacterSize = 0.5f;
    }

    /// <summary>
    /// Returns 1 so that the caller can add up renderers as it builds; the position and scale are
    /// relative to the car.
    /// </summary>
    private static int Part(GameObject car, Mesh mesh, Material material, Vector3 position, Vector3 scale, bool shadow = false)
    {
        var part = new GameObject("Part", car.Transform);
        part.Transform.LocalPosition = position;
        part.Transform.LocalScale = scale;
        part.AddComponent(new MeshRenderer(mesh, material) { CastBlobShadow = shadow });
        return 1;
    }

    /// <summary>Drives back and forth along one road at town speed.</summary>
    private sealed class BenchDriver(float x, float z, bool northSouth, float phase) : Component
    {
        private const float Speed = 14f;
        /// <summary>
        /// Distance along a round trip of twice the road's length. The phase, from 0 up to 1,
        /// starts each car somewhere on the outward leg.
        /// </summary>
        private float _travel = phase * Blocks * BlockPitch;

        protected internal override void Update()
        {
            float length = Blocks * BlockPitch;
            // Wraps at 2800, so a round trip takes 200 seconds. Past 1400 the car is returning: a
            // travel of 2000 puts it at 2800 - 2000 = 800.
            _travel = (_travel + Speed * Time.DeltaTime) % (2f * length);
            bool back = _travel > length;
            float along = back ? 2f * length - _travel : _travel;
            float lane = back ? -5f : 5f;
            // The lane offset of 5 is the middle of half a road. It is subtracted on east-west
            // roads so that cars keep to the same side of their heading on both axes.
            Transform.Position = northSouth ? new Vector3(x + lane, 0f, along) : new Vector3(along, 0f, z - lane);
            float yaw = northSouth ? (back ? 180f : 0f) : (back ? 270f : 90f);
            Transform.EulerAngles = new Vector3(0f, yaw, 0f);
        }
    }
}
