using OrbitSiege.Engine.Core;
using OrbitSiege.Game.Battle;
using OrbitSiege.Game.Data;
using OrbitSiege.Game.Player;

namespace OrbitSiege.Bench.Stress;

/// <summary>The gun and the cards the character holds in the battle at its fullest.</summary>
/// <remarks>
/// <see cref="Busiest"/> is the costliest build the data allows: a blast on every stop, every bullet homing, turning
/// and bursting, arcs on every hit, blasts on every death, burns, drones and pulses, all at once on the full crowd.
/// </remarks>
public sealed record StressBuild
{
    public string Gun { get; init; } = "";
    public int GunLevel { get; init; }
    public IReadOnlyList<string> Cards { get; init; } = [];
    /// <summary>A further factor on enemy health, so the crowd stands up to the build and its effects keep going off
    /// on the full crowd instead of wiping it out (a dead crowd would be refilled by hundreds of spawns a second).</summary>
    public int EnemyToughness { get; init; } = 1;

    /// <summary>The game's own start: the starter gun, no card.</summary>
    public static StressBuild None { get; } = new();

    public static StressBuild Busiest { get; } = new()
    {
        Gun = "Launcher_4301",
        GunLevel = 20,
        EnemyToughness = 1000,
        Cards =
        [
            "Card_Seek_P", "Card_Bounce_P", "Card_Shard_P", "Card_Chain_P", "Card_Boom_O",
            "Card_Burn_P", "Card_Drone_P", "Card_Pulse_P", "Card_Rear_P", "Card_Vamp_P",
        ],
    };

    public static StressBuild? Named(string name) => name switch
    {
        "none" => None,
        "busiest" => Busiest,
        _ => null,
    };

    /// <summary>Hands the character the gun at its level and takes the cards, through the game's own calls.</summary>
    /// <exception cref="InvalidOperationException">A gun or card this build names is not in the data.</exception>
    internal void Apply(GameData data, BattleManager battle)
    {
        var player = battle.player ?? throw new InvalidOperationException("stress: no character");
        var bag = player.GetComponent<ItemBackpack>()!;
        if (Gun.Length > 0)
        {
            bag.gunData = data.GetGun(Gun) ?? throw new InvalidOperationException($"stress: no gun '{Gun}' in the data");
            player.GetComponent<AttackStatsDefiner>()!.InitAllGunData(GunLevel);
            var chara = player.GetComponent<CharaBehaviour>()!;
            chara.UpdateStats();
            chara.InitBulletPool();
            chara.GearUp();
        }
        foreach (var id in Cards)
        {
            var card = data.CardList.AllCardDataList.FirstOrDefault(c => c.ID == id)
                       ?? throw new InvalidOperationException($"stress: no card '{id}' in the data");
            bag.AddCard(card);
        }
    }

    public override string ToString() =>
        Gun.Length == 0 && Cards.Count == 0 ? "the starter gun, no card" : $"{Gun} at level {GunLevel} with {string.Join(", ", Cards)}";
}
