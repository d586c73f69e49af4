using OrbitSiege.Game.Scenes;

namespace OrbitSiege.Game.UI.Battle;

/// <summary>Builds the battle interface into a level scene: the HUD with its card draw, pause, failure and settlement panels.</summary>
public static class BattleHudPart
{
    /// <summary>Builds the part into the level scene of <paramref name="ctx"/>.</summary>
    public static void Build(LevelBuildContext ctx) => BattleHud.Build(ctx.World);
}
