using OrbitSiege.Game.Player;

namespace OrbitSiege.Game.Data;

/// <summary>The difficulty of a run. Its names go into analytics events as they stand.</summary>
public enum Difficulty
{
    Normal = 0,
    Hard = 1,
    Extreme = 2,
}

/// <summary>Commonest to rarest; used by guns, cards and enemy kinds.</summary>
public enum Rarity
{
    White = 0,
    Blue = 1,
    Purple = 2,
    Orange = 3,
}

/// <summary>Four level scenes by name; kept for the designers, no behaviour reads it.</summary>
public enum SceneEnum
{
    A01 = 0,
    A02 = 1,
    B01 = 2,
    B02 = 3,
}

/// <summary>How an enemy attacks: a short hit ray, or an enemy bullet that needs a clear line of sight.</summary>
public enum AttackType
{
    Melee = 0,
    Remote = 1,
}

/// <summary>Names of the three bullet fans; records store the bullet count (1, 3, 5), not these values.</summary>
public enum BulletSplit
{
    Single = 0,
    Triple = 1,
    Penta = 2,
}

/// <summary>What a card does when taken and where the backpack keeps it.</summary>
public enum CardType
{
    Weapon = 0,
    Character = 1,
    Bullet = 2,
    Split = 3,
    Through = 4,
}
