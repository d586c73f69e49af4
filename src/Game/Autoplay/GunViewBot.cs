using OrbitSiege.Engine.Core;
using OrbitSiege.Game.Data;
using OrbitSiege.Game.Progression;
using OrbitSiege.Game.UI.Menus;

namespace OrbitSiege.Game.Autoplay;

/// <summary>What a bot taps in the armoury to spend its coins, one tap at a time, through the panel's own cards and buttons.</summary>
/// <remarks>
/// The bot plays with its best gun (the rarest owned, then the highest level). It unlocks the rarest gun it can pay
/// that is rarer than that one; otherwise it raises the best gun a level when it can pay for it, and otherwise saves
/// its coins. The challenge gun is never bought. It taps the card of its target (which scrolls it to the centre), then
/// the coin button, and asks again after every tap; when nothing is left to buy it centres its best gun, which equips
/// it, and <see cref="NextTap(GunView, out bool)"/> says it is done.
/// </remarks>
public static class GunViewBot
{
    /// <summary>The owned gun the bot plays with: the rarest, then the highest level; null when none is owned.</summary>
    public static GunDataSO? BestOwned(PlayerManager store)
    {
        GunDataSO? best = null;
        int bestLv = 0;
        foreach (var g in store.GetGunDataSoList())
        {
            int lv = store.GetGunLv(g.ID);
            if (lv < 1) continue;
            if (best == null || g.Rarity > best.Rarity || (g.Rarity == best.Rarity && lv > bestLv)) { best = g; bestLv = lv; }
        }
        return best;
    }

    /// <summary>The gun the wallet buys best now (an unlock or a level), or null when the coins are better saved.</summary>
    public static GunDataSO? BestBuy(PlayerManager store)
    {
        var owned = BestOwned(store);
        GunDataSO? unlock = null;
        foreach (var g in store.GetGunDataSoList())
        {
            var offer = store.GetGunOffer(g);
            if (offer.Step != GunStep.Unlock) continue;
            if (owned != null && g.Rarity <= owned.Rarity) continue;
            if (!store.HasCoin(offer.Cost)) continue;
            if (unlock == null || g.Rarity > unlock.Rarity) unlock = g;
        }
        if (unlock != null) return unlock;
        if (owned != null && store.HasCoin(store.GetGunOffer(owned).Cost)) return owned;
        return null;
    }

    /// <summary>The widget to tap next, or null while the strip slides (ask again next frame) or when done.</summary>
    /// <param name="done">True when nothing is left to buy and the best gun is centred (and so equipped).</param>
    public static SceneObject? NextTap(GunView view, out bool done)
    {
        done = false;
        if (PlayerManager.Instance is not { } store || view.GunItemList.Count == 0) { done = true; return null; }
        if (view.IsMoving) return null;
        var target = BestBuy(store);
        if (target == null)
        {
            target = BestOwned(store);
            if (target == null || view.CurSkinData == target) { done = true; return null; }
        }
        else if (view.CurSkinData == target) return view.btnUpgrade;
        GunItem? best = null;
        foreach (var card in view.GunItemList)
            if (card.GunDataSo == target && (best == null || MathF.Abs(card.GetItemPosX()) < MathF.Abs(best.GetItemPosX()))) best = card;
        if (best != null) return best.SceneObject;
        // the target's card is not on the strip yet: tap the card nearest to it in the armoury's order, which scrolls
        // that way (stepping always right stuck at the strip's end when the target lay to the left)
        var guns = store.GetGunDataSoList();
        int want = IndexOf(guns, target);
        int gap = int.MaxValue;
        foreach (var card in view.GunItemList)
        {
            int g = Math.Abs(IndexOf(guns, card.GunDataSo) - want);
            if (g < gap) { gap = g; best = card; }
        }
        return (best ?? view.GunItemList[0]).SceneObject;
    }

    static int IndexOf(IReadOnlyList<GunDataSO> guns, GunDataSO? gun)
    {
        for (int i = 0; i < guns.Count; i++) if (guns[i] == gun) return i;
        return int.MaxValue / 2;
    }

    /// <summary>As <see cref="NextTap(GunView, out bool)"/>, without the done flag.</summary>
    public static SceneObject? NextTap(GunView view) => NextTap(view, out _);
}
