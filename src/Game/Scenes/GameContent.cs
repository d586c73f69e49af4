namespace OrbitSiege.Game;

/// <summary>Plugs the character and the battle interface into the level scene builder.</summary>
/// <remarks>The builder keeps them as hooks so that tests can build a bare battle spine; the game wants all of it.</remarks>
public static class GameContent
{
    public static void Install()
    {
        PlayerContent.Install();
        BattleHudPart.Install();
    }
}
