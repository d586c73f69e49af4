using OrbitSiege.Game.Battle;
using OrbitSiege.Game.Data;
using OrbitSiege.Game.Progression;

namespace OrbitSiege.Game.Tests.Progression;

/// <summary>The test assembly's entry point, used only as a child process by the save tests.</summary>
/// <remarks>"save-loop FOLDER" writes the level and wallet files again and again, each generation a whole new
/// content, until it is killed; it prints one line once the first generation is on the disk.
/// "store-loop FOLDER SEED" starts a save store on the folder and buys gun levels and hands up won levels at random
/// until it is killed; it prints "trading" once it has started, and a line before and after every purchase and
/// every settlement (<see cref="BuyBegun"/>, <see cref="BuyDone"/>, <see cref="HandUpBegun"/>, <see cref="HandUpDone"/>).</remarks>
public static class SaveChild
{
    public const int Records = 2000;

    /// <summary>Coins every settlement of the store loop pays.</summary>
    public const int Award = 1009;

    public const string Trading = "trading", BuyBegun = "buy", BuyDone = "bought", HandUpBegun = "hand-up", HandUpDone = "handed";

    public static int Main(string[] args)
    {
        if (args is ["store-loop", var storeFolder, var seed])
            return StoreLoop(storeFolder, int.Parse(seed, System.Globalization.CultureInfo.InvariantCulture));
        if (args is not ["save-loop", var folder])
        {
            Console.Error.WriteLine("this assembly runs under a test runner; 'save-loop FOLDER' and 'store-loop FOLDER SEED' are its commands");
            return 2;
        }
        var saves = new JsonSaveUtils(folder);
        int first = saves.LoadJson<PlayerData>(PlayerManager.playerDataStoreKey).coin + 1;
        for (int gen = first; ; gen++)
        {
            saves.SaveJson(PlayerManager.levelDataListStoreKey, Generation(gen));
            saves.SaveJson(PlayerManager.playerDataStoreKey, new PlayerData { coin = gen });
            if (gen == first) Console.Out.WriteLine("saving");
        }
    }

    static int StoreLoop(string folder, int seed)
    {
        using var rig = new StoreRig(folder);
        var store = rig.Store;
        if (!store.IsGunDataLoaded) throw new InvalidOperationException("the gun records did not load");
        var random = new Random(seed);
        var guns = store.GetGunDataSoList();
        var affordable = new List<GunDataSO>();
        var won = new LevelResultJudge(true, true, true, true);
        Console.Out.WriteLine(Trading);
        for (;;)
        {
            affordable.Clear();
            foreach (var g in guns)
                if (store.GetGunOffer(g) is { Step: not GunStep.NotForSale } offer && store.HasCoin(offer.Cost)) affordable.Add(g);
            if (affordable.Count > 0 && random.Next(4) > 0)
            {
                var gun = affordable[random.Next(affordable.Count)];
                Console.Out.WriteLine(BuyBegun);
                if (store.BuyGunLevel(gun) != GunPurchase.Bought) throw new InvalidOperationException($"could not buy {gun.ID}");
                Console.Out.WriteLine(BuyDone);
            }
            else
            {
                var (variant, difficulty) = store.GetNextLevelToPlay();
                Console.Out.WriteLine(HandUpBegun);
                store.HandUpResult(variant, difficulty, won, Award);
                Console.Out.WriteLine(HandUpDone);
            }
        }
    }

    /// <summary>A level list whose every record names its generation, so a mix of two writes shows.</summary>
    public static LevelChallengeDataList Generation(int gen)
    {
        var list = new LevelChallengeDataList();
        for (int i = 0; i < Records; i++)
            list.AddLevelChallenge(new LevelChallengeData($"G{gen}-{i}", (Difficulty)(i % 3),
                new LevelResultJudge((gen & 1) != 0, (gen & 2) != 0, (i & 1) != 0, true), i % 2 == 0));
        return list;
    }

    /// <summary>The generation every record of <paramref name="list"/> names, or -1 when they disagree or are not all there.</summary>
    public static int GenerationOf(LevelChallengeDataList list)
    {
        if (list.levelChallengeDatalist.Count != Records) return -1;
        int gen = -1;
        for (int i = 0; i < Records; i++)
        {
            var id = list.levelChallengeDatalist[i].variantID;
            int dash = id.IndexOf('-');
            if (dash < 2 || id[(dash + 1)..] != i.ToString(System.Globalization.CultureInfo.InvariantCulture)) return -1;
            int g = int.Parse(id[1..dash], System.Globalization.CultureInfo.InvariantCulture);
            if (gen >= 0 && g != gen) return -1;
            gen = g;
        }
        return gen;
    }
}
