namespace Quillorb.Tests;

/// <summary>
/// Test classes that count the bytes their thread allocates run here, one at a time and after the others:
/// beside tests on other threads, a check of work that allocates nothing now and then counts a few KB
/// that are not its own.
/// </summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class CountedAloneCollection
{
    public const string Name = "Counted alone";
}
