using System.Numerics;
using OrbitSiege.Engine.Core;
using OrbitSiege.Game.Data;
using OrbitSiege.Game.Progression;

namespace OrbitSiege.Game.UI.Menus;

/// <summary>The armoury's event hub: the cards report drags, clicks and which gun is in the centre; the panel and the menu scene listen.</summary>
/// <remarks>The subscribers belong to the running world, so two worlds never hear each other. A raise with no subscriber does nothing.</remarks>
public static class GunViewEvent
{
    sealed class Hub
    {
        public Action<Vector2>? gunItemDrag;
        public Action? gunItemEndDrag;
        public Action<int>? gunItemClick;
        public Action<GunDataSO>? curGunSkinItemChange;
    }

    static Hub H => (GameWorld.Current ?? throw new InvalidOperationException("the armoury's events belong to a world; none is running on this thread")).Local<Hub>();

    /// <summary>A card was dragged by this step's pointer movement (screen pixels).</summary>
    public static event Action<Vector2>? OnGunItemDrag { add => H.gunItemDrag += value; remove => H.gunItemDrag -= value; }
    public static event Action? OnGunItemEndDrag { add => H.gunItemEndDrag += value; remove => H.gunItemEndDrag -= value; }
    /// <summary>A card was clicked (its position among the strip's children).</summary>
    public static event Action<int>? OnGunItemClick { add => H.gunItemClick += value; remove => H.gunItemClick -= value; }
    /// <summary>The gun of the card now in the centre zone (raised again for as long as it is there).</summary>
    public static event Action<GunDataSO>? OnCurGunSkinItemChange { add => H.curGunSkinItemChange += value; remove => H.curGunSkinItemChange -= value; }

    public static void InvokeGunItemDrag(Vector2 deltaPos) => H.gunItemDrag?.Invoke(deltaPos);
    public static void InvokeGunItemEndDrag() => H.gunItemEndDrag?.Invoke();
    public static void InvokeGunItemClick(int siblingIdx) => H.gunItemClick?.Invoke(siblingIdx);
    public static void InvokeCurGunSkinItemChange(GunDataSO so) => H.curGunSkinItemChange?.Invoke(so);
}
