using OrbitSiege.Game.Data;
using OrbitSiege.Game.I18n;

namespace OrbitSiege.Game.Tests;

/// <summary>The shipped designer data, read once for the whole test run.</summary>
/// <remarks>Shared by tests running side by side: read it, never write a record (a test that needs other figures loads its own copy).</remarks>
public static class TestData
{
    static readonly Lazy<GameData> shipped = new(() => GameData.Load(), LazyThreadSafetyMode.ExecutionAndPublication);

    public static GameData Shipped => shipped.Value;

    /// <summary>A language choice of its own on the shipped tables, in <paramref name="language"/>.</summary>
    public static Locale Texts(Language language = Language.Zh)
    {
        var locale = new Locale { Tables = Shipped.Texts };
        locale.Switch(language);
        return locale;
    }
}
