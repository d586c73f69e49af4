using System.Numerics;
using OrbitSiege.Engine.Core;
using OrbitSiege.Engine.Physics;
using OrbitSiege.Engine.Rendering;
using OrbitSiege.Game.Battle;
using OrbitSiege.Game.UI.Battle;

namespace OrbitSiege.Game.Player;

// The character's reports to the battle director and the battle interface, each made only when that manager exists,
// so a character also runs on its own (tests, the menu).
static class BattleHooks
{
    static BattleManager? Director => BattleManager.Instance;

    public static void EnemyHasBeenHit(Collider enemyCol, int power, Vector3 hitPos, bool critical) =>
        Director?.EnemyHasBeenHit(enemyCol, power, hitPos, critical);

    public static void ObstacleHasBeenHit(Vector3 hitPos) => Director?.ObstacleHasBeenHit(hitPos);

    public static void PlayerHasDead() => Director?.PlayerHasDead();

    static UIManager? Hud => UIManager.Instance;

    /// <summary>The battle interface locks input (buttons off, sticks deaf, the lock on).</summary>
    public static void LockInput() => Hud?.LockInput();

    public static void UpdateHealthInfo() => Hud?.UpdateHealthInfo();

    /// <summary>The character gives itself, its camera and its health to the director, then its camera and health to the interface.</summary>
    public static void HandOver(SceneObject character, Transform? cameraTransform, PlayerStatsDefiner? stats)
    {
        var director = Director;
        if (director != null)
        {
            director.player = character;
            director.charaCameraTransform = cameraTransform;
            director.playerStats = stats;
            director.cardEffects = character.GetComponent<CardEffects>();
        }
        var hud = Hud;
        if (hud != null)
        {
            hud.charaCamera = cameraTransform?.SceneObject.GetComponent<Camera>();
            hud.InitHealthInfo();
        }
    }
}
