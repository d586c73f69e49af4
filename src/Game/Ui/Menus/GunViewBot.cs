using OrbitSiege.Engine;

namespace OrbitSiege.Game;

/// <summary>What a bot taps in the armoury to spend its coins, one tap at a time, through the panel's own cards and buttons.</summary>
/// <remarks>
/// The best buy is the rarest gun not yet owned that the wallet can unlock; failing that, one level for the rarest
/// owned gun the wallet can pay. The challenge gun is never bought. The bot taps the card of its target (which
/// scrolls it to the centre), then the coin button, and asks again after every tap until <see cref="NextTap"/> says
/// there is nothing left to do.
/// </remarks>
public static class GunViewBot
{
    /// <summary>The gun the wallet buys best now, or null when nothing is affordable.</summary>
    public static GunDataSO? BestBuy(PlayerManager store)
    {
        GunDataSO? unlock = null, upgrade = null;
        foreach (var g in store.GetGunDataSoList())
        {
            int lv = store.GetGunLv(g.ID);
            if (lv < 1 && g.ID == GunView.ChallengeGunId) continue;
            if (!store.HasCoin(g.GetUpgradeCost(lv))) continue;
            if (lv < 1) { if (unlock == null || g.Rarity > unlock.Rarity) unlock = g; }
            else if (upgrade == null || g.Rarity > upgrade.Rarity) upgrade = g;
        }
        return unlock ?? upgrade;
    }

    /// <summary>The widget to tap next, or null when there is nothing to buy (or the strip is still sliding: ask again next frame).</summary>
    public static SceneObject? NextTap(GunView view) => NextTap(view, out _);

    /// <summary>As <see cref="NextTap(GunView)"/>; <paramref name="done"/> is true when nothing is left to buy.</summary>
    public static SceneObject? NextTap(GunView view, out bool done)
    {
        done = false;
        if (!PlayerManager.IsInitialized || view.GunItemList.Count == 0) { done = true; return null; }
        if (view.IsMoving) return null;
        var target = BestBuy(PlayerManager.Instance!);
        if (target == null) { done = true; return null; }
        if (view.CurSkinData == target) return view.btnUpgrade;
        GunItem? best = null;
        foreach (var card in view.GunItemList)
            if (card.GunDataSo == target && (best == null || MathF.Abs(card.GetItemPosX()) < MathF.Abs(best.GetItemPosX()))) best = card;
        // a ring longer than the strip: step right until the target comes round
        return (best ?? view.GunItemList[3]).SceneObject;
    }
}
