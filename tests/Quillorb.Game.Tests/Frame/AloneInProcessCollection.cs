namespace Quillorb.Game.Tests.Frame;

/// <summary>Tests of what a process does once, run with no other test beside them.</summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class AloneInProcessCollection
{
    public const string Name = "Alone in the process";
}
