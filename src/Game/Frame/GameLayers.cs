using OrbitSiege.Game.Battle;
using OrbitSiege.Game.Enemies;
using OrbitSiege.Game.Pools;

namespace OrbitSiege.Game.Frame;

/// <summary>The game's physics layers (indices 0..31) and the masks made from them.</summary>
public static class GameLayers
{
    public const int Default = 0;
    /// <summary>The planet's own sphere: neither an obstacle nor an enemy, so bullets skim over it and spawn checks ignore it.</summary>
    public const int Planet = 1;
    public const int Obstacle = 2;
    public const int Player = 3;
    public const int Enemy = 4;
    public const int PlayerBullet = 5;
    public const int EnemyBullet = 6;
    public const int Star = 7;
    public const int Spike = 8;
    /// <summary>Dead enemies: they lie on the planet but block nobody.</summary>
    public const int Corpse = 9;

    public static uint Mask(int layer) => 1u << layer;
    public static uint Mask(int a, int b) => (1u << a) | (1u << b);
    public static uint Mask(int a, int b, int c) => (1u << a) | (1u << b) | (1u << c);
}

/// <summary>The tags contacts and queries look for.</summary>
public static class GameTags
{
    public const string Player = "Player";
    public const string Enemy = "Enemy";
    public const string Obstacle = "Obstacle";
    public const string Planet = "Planet";
    public const string Star = "Star";
}
