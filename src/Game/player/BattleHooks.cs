using System.Numerics;
using OrbitSiege.Engine;

namespace OrbitSiege.Game;

// The character's reports to the battle director and the battle interface, each made only when that manager exists,
// so a character also runs on its own (tests, the menu).
static class BattleHooks
{
    static BattleManager? Director => BattleManager.IsInitialized ? BattleManager.Instance : null;

    public static void EnemyHasBeenHit(Collider enemyCol, int power, Vector3 hitPos, bool critical) =>
        Director?.EnemyHasBeenHit(enemyCol, power, hitPos, critical);

    public static void ObstacleHasBeenHit(Vector3 hitPos) => Director?.ObstacleHasBeenHit(hitPos);

    public static void PlayerHasDead() => Director?.PlayerHasDead();

    /// <summary>Interface off and the sticks locked, as the battle interface does when it locks input.</summary>
    public static void LockInput()
    {
        var input = InputManager.IsInitialized ? InputManager.Instance : null;
        if (input != null) input.LockInputFlag = true;
    }

    public static void UpdateHealthInfo() => Director?.UIManager?.UpdateHealthInfo();

    /// <summary>The character gives itself, its camera and its health to the director.</summary>
    public static void HandOver(SceneObject character, Transform? cameraTransform, PlayerStatsDefiner? stats)
    {
        var director = Director;
        if (director == null) return;
        director.player = character;
        director.charaCameraTransform = cameraTransform;
        director.playerStats = stats;
    }
}
