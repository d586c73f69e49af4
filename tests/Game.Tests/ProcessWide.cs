namespace OrbitSiege.Game.Tests;

/// <summary>
/// Tests that change what the whole process shares: the console's writers, the environment, the log's sink. They run
/// one after another, alone, after the tests that run side by side.
/// </summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class ProcessWide
{
    public const string Name = "Process-wide";
}

/// <summary>Tests that open the window: Raylib keeps one per process, so they take turns, beside the other tests.</summary>
[CollectionDefinition(Name)]
public sealed class OneWindow
{
    public const string Name = "One window";
}
