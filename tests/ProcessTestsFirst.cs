using Xunit.Abstractions;

[assembly: TestCollectionOrderer("Tests.ProcessTestsFirst", "Tests")]

namespace Tests;

/// <summary>
/// Starts the test collections that wait on child processes (the program and its windows, the room
/// server, the release archives) before the in-process ones. The runner starts collections in this
/// order as threads come free, so the slow ones begin at once and the short in-process ones fill the
/// gaps, instead of a long process test starting last and holding the run open on its own.
/// </summary>
public sealed class ProcessTestsFirst : ITestCollectionOrderer
{
    private static readonly string[] ProcessNamespaces = ["Tests.Release.", "Tests.Desktop.", "Tests.Rooms.", "Tests.RoomClientTests."];

    public IEnumerable<ITestCollection> OrderTestCollections(IEnumerable<ITestCollection> testCollections) =>
        testCollections.OrderBy(c => WaitsOnProcesses(c) ? 0 : 1).ThenBy(c => c.DisplayName, StringComparer.Ordinal);

    // A class's own collection is named after the class; the shared ones are named in their classes' attributes.
    private static bool WaitsOnProcesses(ITestCollection collection) =>
        collection.DisplayName == "Release" || ProcessNamespaces.Any(n => collection.DisplayName.Contains(n, StringComparison.Ordinal));
}
