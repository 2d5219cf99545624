using Xunit.Abstractions;

[assembly: TestCollectionOrderer("Skidvane.EndToEnd.Tests.LongRunsFirst", "Skidvane.EndToEnd.Tests")]

namespace Skidvane.EndToEnd.Tests;

/// <summary>
/// Marks a test class whose runs play a long script in real time (half a minute or more): such classes start
/// before the others, so the short ones fill the remaining threads instead of the longest starting last.
/// </summary>
[AttributeUsage(AttributeTargets.Class)]
public sealed class LongRunAttribute : Attribute;

/// <summary>Orders the classes' collections: those marked <see cref="LongRunAttribute"/> first, then the rest, each by name.</summary>
public sealed class LongRunsFirst : ITestCollectionOrderer
{
    private const string Prefix = "Test collection for ";

    public IEnumerable<ITestCollection> OrderTestCollections(IEnumerable<ITestCollection> testCollections) =>
        testCollections.OrderBy(c => IsLong(c) ? 0 : 1).ThenBy(c => c.DisplayName, StringComparer.Ordinal);

    private static bool IsLong(ITestCollection collection)
    {
        string name = collection.DisplayName.StartsWith(Prefix, StringComparison.Ordinal) ? collection.DisplayName[Prefix.Length..] : collection.DisplayName;
        return typeof(LongRunsFirst).Assembly.GetType(name)?.IsDefined(typeof(LongRunAttribute), inherit: false) == true;
    }
}
