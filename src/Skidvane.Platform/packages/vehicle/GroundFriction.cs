namespace Skidvane.Platform;

/// <summary>
/// The grip of one kind of ground, shared by every car: its stiffnesses multiply the tyres' forward and
/// sideways grip. The tyres are tuned so that the default asphalt (2 and 2) gives their full road grip.
/// </summary>
public sealed class GroundFriction
{
    public GroundFriction(string name, float forwardStiffness, float sidewaysStiffness)
    {
        Name = name;
        ForwardStiffness = forwardStiffness;
        SidewaysStiffness = sidewaysStiffness;
    }

    public string Name { get; }
    public float ForwardStiffness { get; set; }
    public float SidewaysStiffness { get; set; }
}

/// <summary>
/// The ground-friction entries of all cars of the current engine. Entry 0 is the road, used by every wheel on
/// ground without a <see cref="GroundSurface"/>; a surface names another entry by index. A new engine starts with
/// the built-in entries: road, grass, sand.
/// </summary>
public static class GroundFrictions
{
    private static FrictionTable Table => GameEngine.Current.Services.GetOrAdd(static () => new FrictionTable());

    public static IReadOnlyList<GroundFriction> Entries => Table.Entries;

    /// <summary>The entry at <paramref name="index"/>, or the road when there is none.</summary>
    public static GroundFriction At(int index)
    {
        List<GroundFriction> entries = Table.Entries;
        return index >= 0 && index < entries.Count ? entries[index] : entries[0];
    }

    public static void Add(GroundFriction entry) => Table.Entries.Add(entry);

    private sealed class FrictionTable
    {
        public readonly List<GroundFriction> Entries =
        [
            new("Asphalt", 2f, 2f),
            new("Grass", 1.2f, 1.1f),
            new("Sand", 0.9f, 0.8f),
        ];
    }
}

/// <summary>Marks ground whose grip is not the road's: the wheels on it use ground-friction entry <see cref="FrictionIndex"/>.</summary>
public sealed class GroundSurface : Component
{
    public int FrictionIndex { get; set; }
}
