using Xunit.Abstractions;

[assembly: TestCollectionOrderer("Nestling.App.Tests.LongestFirst", "Nestling.App.Tests")]

namespace Nestling.App.Tests;

/// <summary>
/// The whole-course level check, by far the longest collection, starts first: the others, started by as
/// many threads as the machine has cores, fill in around it instead of holding it back until a thread is free.
/// The rest keep their order.
/// </summary>
public sealed class LongestFirst : ITestCollectionOrderer
{
    public IEnumerable<ITestCollection> OrderTestCollections(IEnumerable<ITestCollection> testCollections)
        => testCollections.OrderBy(c => c.DisplayName.Contains(LevelCheckCollection.Name, StringComparison.Ordinal) ? 0 : 1);
}
