using Xunit.Abstractions;

[assembly: TestCollectionOrderer("Parkside.Tests.LongestFirst", "Parkside.Tests")]

namespace Parkside.Tests;

/// <summary>A class (or a named collection) of tests that takes long: it starts before the others, so that the suite lasts little more than it does.</summary>
[AttributeUsage(AttributeTargets.Class)]
public sealed class StartsFirstAttribute : Attribute;

/// <summary>
/// The collections run side by side, as many at once as there are cores, in this order: the long ones first, so
/// that none of them waits behind short ones for a free thread and ends the suite late.
/// </summary>
public sealed class LongestFirst : ITestCollectionOrderer
{
    private static readonly HashSet<string> First = typeof(LongestFirst).Assembly.GetTypes()
        .Where(t => t.IsDefined(typeof(StartsFirstAttribute), inherit: false))
        .Select(t => t.GetCustomAttributesData().FirstOrDefault(a => a.AttributeType == typeof(CollectionDefinitionAttribute)) is { } named
            ? (string)named.ConstructorArguments[0].Value!
            : "Test collection for " + t.FullName)
        .ToHashSet(StringComparer.Ordinal);

    public IEnumerable<ITestCollection> OrderTestCollections(IEnumerable<ITestCollection> testCollections) =>
        testCollections.OrderBy(c => First.Contains(c.DisplayName) ? 0 : 1).ThenBy(c => c.UniqueID);
}
