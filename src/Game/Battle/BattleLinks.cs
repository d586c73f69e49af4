using System.Numerics;
using OrbitSiege.Engine.Core;
using OrbitSiege.Game.Progression;

namespace OrbitSiege.Game.Battle;

// The few contracts the battle keeps, each with more than one implementation: the player's health (the character
// or the stand-in target) and the pools the director and the wave generator draw from (the game's or a test's).
// Managers are reached through their Instance, which reads as null where one is missing.

/// <summary>The player's health as the battle director sees it (the character's health component).</summary>
public interface IPlayerStats
{
    int MAXHealth { get; }
    int CurrentHealth { get; }
    /// <summary>Takes a hit; the health component handles death itself.</summary>
    void LoseHealth(int power);
    /// <summary>Heals for one enemy killed.</summary>
    void OnKilled();
    /// <summary>Full health, time scale 1: the character stands up again.</summary>
    void OnRevive();
}

/// <summary>A pool of dropped stars.</summary>
public interface IStarPool
{
    void Prewarm(int count);
    IStar Request();
}

/// <summary>A star handed out by the pool (already active).</summary>
public interface IStar
{
    void InitStar(Vector3 genPos, Vector3 groundZero, Transform playerTransform);
}

/// <summary>A pool of enemy bullets.</summary>
public interface IEnemyBulletPool
{
    void Prewarm(int count);
    IEnemyBullet Request();
}

/// <summary>An enemy bullet handed out by the pool (already active).</summary>
public interface IEnemyBullet
{
    void InitBulletEnemy(Vector3 genPos, Quaternion genRot, int power);
}

/// <summary>Small questions the battle asks of what it is linked to.</summary>
public static class BattleLinks
{
    /// <summary>True when the save store exists and the run is the rookie level (the player's first visit).</summary>
    public static bool IsRookieRun(GameWorld world) => PlayerManager.Instance is { isFirstCome: true };
}
