using OrbitSiege.Game.Data;

namespace OrbitSiege.Game.Tests;

/// <summary>The shipped designer data, read once for the whole test run.</summary>
/// <remarks>Shared by tests running side by side: read it, never write a record (a test that needs other figures loads its own copy).</remarks>
public static class TestData
{
    static readonly Lazy<GameData> shipped = new(() => GameData.Load(), LazyThreadSafetyMode.ExecutionAndPublication);

    public static GameData Shipped => shipped.Value;
}
