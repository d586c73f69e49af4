using OrbitSiege.Engine.Assets;
using OrbitSiege.Engine.Core;
using OrbitSiege.Game.Data;

namespace OrbitSiege.Game.Progression;

public sealed partial class PlayerManager
{
    public string? GetCurGunId() => gunSaveData.curGunId;

    /// <summary>Equips <paramref name="so"/>: writes the gun file and raises <see cref="OnGunChange"/>; the gun already equipped changes nothing.</summary>
    public void SetCurGunId(GunDataSO so)
    {
        if (so == null || string.Equals(so.ID, gunSaveData.curGunId, StringComparison.Ordinal)) return;
        gunSaveData.curGunId = so.ID;
        currentGearGunData = so;
        Changed(gunLvDataListStoreKey);
        Raise(e => e.gunChange?.Invoke(so.ID));
    }

    /// <summary>The first loaded gun record with this id, or null.</summary>
    public GunDataSO? GetGunDataSoByID(string? id)
    {
        foreach (var g in gunDataSoList)
            if (string.Equals(g.ID, id, StringComparison.Ordinal)) return g;
        return null;
    }

    /// <summary>Every gun record, in the order the loader delivered them (empty until loaded).</summary>
    public List<GunDataSO> GetGunDataSoList() => gunDataSoList;

    public GunDataSO? GetCurGearGunData() => currentGearGunData;

    /// <summary>True when the equipped gun's record is known.</summary>
    public bool HasInitGearGunData() => currentGearGunData != null;

    /// <summary>The gun's level: 0 (locked) without a record.</summary>
    public int GetGunLv(string id) => gunSaveData.GetGunLvData(id)?.lv ?? 0;

    /// <summary>The equipped gun's level; 0 while its record is unknown.</summary>
    public int GetGunLv() => currentGearGunData != null ? GetGunLv(currentGearGunData.ID) : 0;

    /// <summary>One level up for the gun (0 to 1 unlocks it), written at once, then <see cref="OnUpgradeGun"/>. Takes no coins.</summary>
    public void UpgradeGunLv(string id)
    {
        var data = gunSaveData.GetGunLvData(id);
        if (data == null)
        {
            data = new GunLvData { id = id, lv = 0 };
            gunSaveData.Add(data);
        }
        data.Upgrade();
        Changed(gunLvDataListStoreKey);
        Raise(e => e.upgradeGun?.Invoke(id));
    }

    /// <summary>What the coin button offers for the gun now: its next step and price (<see cref="GunDataSO.OfferAt"/>).</summary>
    public GunOffer GetGunOffer(GunDataSO so) => so.OfferAt(GetGunLv(so.ID));

    /// <summary>True when the wallet pays the offer of any loaded gun (the locked challenge gun is not for sale).</summary>
    public bool HasGunCanUpgrade()
    {
        foreach (var g in gunDataSoList)
            if (CanPay(GetGunOffer(g))) return true;
        return false;
    }

    bool CanPay(GunOffer offer) => offer.Step != GunStep.NotForSale && HasCoin(offer.Cost);

    /// <summary>Buys the gun's offer: the price leaves the wallet and the gun goes up one level (0 to 1 unlocks it), as one change.</summary>
    /// <returns>What happened; nothing changes unless it is <see cref="GunPurchase.Bought"/>.</returns>
    /// <remarks><see cref="OnCoinChange"/> and then <see cref="OnUpgradeGun"/> are raised once both files are written.</remarks>
    public GunPurchase BuyGunLevel(GunDataSO so)
    {
        var offer = GetGunOffer(so);
        if (offer.Step == GunStep.NotForSale) return GunPurchase.NotForSale;
        if (!HasCoin(offer.Cost)) return GunPurchase.NotEnoughCoins;
        InOneChange(() =>
        {
            AddCoin(-offer.Cost);
            UpgradeGunLv(so.ID);
        });
        return GunPurchase.Bought;
    }

    /// <summary>Loads the gun records once and calls <paramref name="endCb"/> when they are there (at once when they already are).</summary>
    /// <remarks>Callbacks that arrive while loading wait and run in the order they came, once.</remarks>
    public void LoadGunDataSoList(Action endCb)
    {
        if (isInLoadGunDataFlag)
        {
            loadGunDataActionList.Add(endCb);
            return;
        }
        if (isInLoadGunDataEndFlag)
        {
            endCb();
            return;
        }
        isInLoadGunDataFlag = true;
        loadGunDataActionList.Add(endCb);
        var op = World.System<AssetLoader>().LoadAssetsAsync<GunDataSO>(GameData.GunDataLabel, so =>
        {
            if (IsAlive) gunDataSoList.Add(so);
        });
        // a partial load ends the same way: the guns that came are the guns there are
        op.Completed += _ => OnGunDataLoaded();
    }

    void OnGunDataLoaded()
    {
        if (!IsAlive) return;
        isInLoadGunDataFlag = false;
        isInLoadGunDataEndFlag = true;
        var waiting = loadGunDataActionList.ToArray();
        loadGunDataActionList.Clear();
        foreach (var cb in waiting)
        {
            try { cb(); }
            catch (Exception e) { Log.Error($"a gun data callback failed: {e}"); }
        }
    }

    void InitCurGearGunData() => currentGearGunData = GetGunDataSoByID(gunSaveData.curGunId);
}

/// <summary>How a purchase in the armoury went.</summary>
public enum GunPurchase { Bought, NotEnoughCoins, NotForSale }
