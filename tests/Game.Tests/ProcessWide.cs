namespace OrbitSiege.Game.Tests;

/// <summary>
/// Tests that use what the process has only one of: the window (Raylib keeps one), the console's writers, the
/// environment, the log's sink. They run one after another, alone, after the tests that run side by side.
/// </summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class ProcessWide
{
    public const string Name = "Process-wide";
}
