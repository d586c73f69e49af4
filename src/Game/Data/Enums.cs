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

/// <summary>A card's behaviour beyond its numbers (see <see cref="CardDataSO.effect"/> for the four numbers).</summary>
public enum CardEffect
{
    None = 0,
    /// <summary>After its last hit a bullet turns to the nearest other enemy in reach (count: turns, radius: reach).</summary>
    Ricochet,
    /// <summary>A killed enemy blows up (value: damage as a fraction of the gun's, radius).</summary>
    KillBlast,
    /// <summary>A bullet hit arcs to nearby enemies (count: arcs, value: damage fraction, radius: reach).</summary>
    Chain,
    /// <summary>Drones circle the character and hurt what they touch (count: drones, value: damage fraction, radius: orbit).</summary>
    Drone,
    /// <summary>Heals a fraction of the bullet damage dealt (value).</summary>
    Lifesteal,
    /// <summary>Stars fly to the character from farther away (radius).</summary>
    Magnet,
    /// <summary>A shield takes whole hits and recharges (count: charges, seconds: recharge of one).</summary>
    Shield,
    /// <summary>Hit enemies burn (value: damage fraction a second, seconds: how long).</summary>
    Burn,
    /// <summary>Bullets steer towards the nearest enemy ahead (radius: sight, value: turn in turns a second).</summary>
    Homing,
    /// <summary>An enemy left below a fraction of its health by a hit dies (value).</summary>
    Execute,
    /// <summary>Each volley also fires bullets backwards (count).</summary>
    RearGun,
    /// <summary>A bullet that stops bursts into fragments (count, value: their damage fraction).</summary>
    Fragment,
    /// <summary>A hit on the character hurts every enemy near it (value: damage fraction, radius).</summary>
    Thorns,
    /// <summary>A kill speeds the volleys up for a while (value: fraction shorter, seconds).</summary>
    Frenzy,
    /// <summary>A pulse hurts the enemies round the character now and then (value: damage fraction, radius, seconds: interval).</summary>
    Pulse,
    /// <summary>Standing still makes the bullets hit harder (value: fraction more, seconds: still before it counts).</summary>
    Steady,
    /// <summary>Each star collected heals (value: health).</summary>
    StarHeal,
    /// <summary>Every so many volleys are all critical (count: volleys).</summary>
    Overcharge,
}
