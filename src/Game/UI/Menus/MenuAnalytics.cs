using OrbitSiege.Game.Services.Analytics;

namespace OrbitSiege.Game.UI.Menus;

/// <summary>The menus' analytics reports: sent only when the analytics gateway exists.</summary>
static class MenuAnalytics
{
    public static void Send(string eventField, IReadOnlyDictionary<string, string>? param = null) => TalkDataManager.Report(eventField, param);
}
