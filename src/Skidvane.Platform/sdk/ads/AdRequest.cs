using System.Collections.Immutable;

namespace Skidvane.Platform;

/// <summary>What an advert is asked for with: key/value extras for the network (such as "npa") and targeting keywords.</summary>
public sealed record AdRequest
{
    public static readonly AdRequest Empty = new();

    public ImmutableDictionary<string, string> Extras { get; init; } = ImmutableDictionary<string, string>.Empty;
    public ImmutableArray<string> Keywords { get; init; } = [];

    public AdRequest WithExtra(string key, string value) => this with { Extras = Extras.SetItem(key, value) };
    public AdRequest WithKeyword(string keyword) => this with { Keywords = Keywords.Add(keyword) };
}

/// <summary>How a request treats the player under child-protection rules: the network's default, or tagged either way.</summary>
public enum ChildDirectedTreatment { Unspecified, NotChildDirected, ChildDirected }

/// <summary>Settings that apply to every request of the run: the child-directed tag and the devices that get test adverts.</summary>
public sealed record AdRequestConfiguration(ChildDirectedTreatment ChildDirected, ImmutableArray<string> TestDeviceIds);

/// <summary>An advert size in density-independent units.</summary>
public readonly record struct AdSize(int Width, int Height)
{
    /// <summary>The medium rectangle, 300 × 250.</summary>
    public static readonly AdSize MediumRectangle = new(300, 250);
}
