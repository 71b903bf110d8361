using Xunit.Abstractions;

namespace Velmora.Game.Tests;

/// <summary>
/// A test class that runs long: it drives levels for minutes of simulated time (the bot's level table and the like)
/// or starts the real game in processes of its own. It starts before the quick classes: started last, it would run
/// on alone while the other cores sit idle.
/// </summary>
[AttributeUsage(AttributeTargets.Class)]
public sealed class LongRunningAttribute : Attribute;

/// <summary>Orders the test classes: the long-running ones first, then the rest; by name within each group.</summary>
public sealed class LongRunningFirst : ITestCollectionOrderer
{
    // Each class without a named collection has its own, named after the class.
    private const string PerClass = "Test collection for ";

    public IEnumerable<ITestCollection> OrderTestCollections(IEnumerable<ITestCollection> testCollections) =>
        testCollections.OrderBy(c => IsLong(c) ? 0 : 1).ThenBy(c => c.DisplayName, StringComparer.Ordinal);

    private static bool IsLong(ITestCollection collection)
    {
        var name = collection.DisplayName;
        if (!name.StartsWith(PerClass, StringComparison.Ordinal)) return false;
        var type = collection.TestAssembly.Assembly.GetType(name[PerClass.Length..]);
        return type?.GetCustomAttributes(typeof(LongRunningAttribute).AssemblyQualifiedName).Any() == true;
    }
}
