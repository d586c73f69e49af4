using System.Globalization;

namespace OrbitSiege.Game;

/// <summary>The texts the menus show for difficulties, time challenges and their buttons.</summary>
public static class MenuTexts
{
    /// <summary>Every walk over difficulties goes in this order.</summary>
    public static readonly IReadOnlyList<Difficulty> DifficultyList = [Difficulty.Normal, Difficulty.Hard, Difficulty.Extreme];

    public const string StartLevel = "开始游戏";
    public const string ChooseLevel = "选择关卡";
    public const string DifficultyLabel = "难度";

    /// <summary>The difficulty's name as the player sees it; the empty text for a value outside the three.</summary>
    public static string GetDifficultyStr(Difficulty difficulty) => difficulty switch
    {
        Difficulty.Normal => "简单",
        Difficulty.Hard => "普通",
        Difficulty.Extreme => "困难",
        _ => "",
    };

    /// <summary>The within-time challenge in whole minutes, rounded down ("4min内完成" for 270 s).</summary>
    public static string TimeChallenge(float withinTimeSeconds)
    {
        // a negative or broken limit reads as no minutes rather than a wrapped number
        int minutes = withinTimeSeconds > 0f ? (int)MathF.Floor(MathF.Min(withinTimeSeconds, int.MaxValue / 2f) / 60f) : 0;
        return string.Format(CultureInfo.InvariantCulture, "{0:D}min内完成", minutes);
    }
}
