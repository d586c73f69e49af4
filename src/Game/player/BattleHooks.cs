using System.Numerics;
using OrbitSiege.Engine;

namespace OrbitSiege.Game;

// The character's reports to the battle director and the battle interface, each made only when that manager exists,
// so a character also runs on its own (tests, the menu).
static class BattleHooks
{
    public static void EnemyHasBeenHit(Collider enemyCol, int power, Vector3 hitPos, bool critical)
    {
    }

    public static void ObstacleHasBeenHit(Vector3 hitPos)
    {
    }

    public static void PlayerHasDead()
    {
    }

    public static void LockInput()
    {
    }

    public static void UpdateHealthInfo()
    {
    }
}
