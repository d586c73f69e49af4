using System.Numerics;
using OrbitSiege.Engine.Core;
using OrbitSiege.Engine.Tweens;
using OrbitSiege.Engine.UI;
using OrbitSiege.Game.Data;
using OrbitSiege.Game.Progression;

namespace OrbitSiege.Game.UI.Menus;

/// <summary>One card of the armoury's strip: the gun's picture in a frame of its rarity's colour, shrinking and darkening away from the centre.</summary>
/// <remarks>
/// x is the card's anchored x in the strip (0 = its centre). A card closer than half a spacing to the centre is drawn on
/// top and reports its gun as the centred one; one farther than one and a half spacings goes behind. Drags, drag ends
/// and clicks go to <see cref="GunViewEvent"/>.
/// </remarks>
public sealed class GunItem : Component, IBeginDragHandler, IDragHandler, IEndDragHandler, IPointerClickHandler
{
    public Image? shadowImg;
    public Image? gunImg;
    public SceneObject? lockImg;
    public SceneObject? curGearText;
    public SceneObject? isUnlockText;
    public Vector4 whiteRarityColor = Vector4.One;
    public Vector4 blueRarityColor = Vector4.One;
    public Vector4 purpleRarityColor = Vector4.One;
    public Vector4 orangeRarityColor = Vector4.One;
    /// <summary>Draws the gun's picture (the armoury's built-in silhouettes); none leaves <see cref="gunImg"/> as it is.</summary>
    public Action<GunItem, GunDataSO>? drawGun;
    UIRect rectTs = null!;
    Image? frameImage;
    int curIdx;
    GunDataSO? gunDataSo;
    /// <summary>Card spacing, layout units.</summary>
    public float distance = 133f;
    public float maxScale = 1.2f;
    public float minScale = 0.8f;
    public float scalePerDistance = 0.2f / 133f;
    public float maxOpacity = 0.5f;
    public float opacityPerDistance = 0.5f / 133f;
    Tween moveTween;
    Action<string>? onUpgrade, onGunChange;

    /// <summary>Index of the card's gun in the view's list.</summary>
    public int CurIdx => curIdx;
    public GunDataSO? GunDataSo => gunDataSo;
    public UIRect RectTs => rectTs;
    /// <summary>True while the card is sliding.</summary>
    public bool IsMoving => moveTween.IsActive;

    protected override void Awake()
    {
        rectTs = UIRect.Of(SceneObject);
        frameImage = SceneObject.GetComponent<Image>();
        onUpgrade = OnUpgradeGun;
        onGunChange = OnGunChange;
        PlayerManager.OnUpgradeGun += onUpgrade;
        PlayerManager.OnGunChange += onGunChange;
    }

    protected override void OnDestroy()
    {
        moveTween.Kill();
        // the save store's events are the running world's; a card torn down with another world has nothing to leave
        if (GameWorld.Current != World) return;
        PlayerManager.OnUpgradeGun -= onUpgrade;
        PlayerManager.OnGunChange -= onGunChange;
    }

    void OnUpgradeGun(string gunId)
    {
        if (gunDataSo == null || gunDataSo.ID != gunId) return;
        RefreshView();
        RefreshSelect(IsEquipped(gunDataSo));
    }

    void OnGunChange(string gunId)
    {
        if (gunDataSo != null) RefreshSelect(gunDataSo.ID == gunId);
    }

    static bool IsEquipped(GunDataSO so) => so.ID == PlayerManager.Instance?.GetCurGunId();

    static int LevelOf(GunDataSO so) => PlayerManager.Instance?.GetGunLv(so.ID) ?? 0;

    public void Init(int num, GunDataSO so)
    {
        curIdx = num;
        gunDataSo = so;
        RefreshView();
        RefreshSelect(IsEquipped(so));
    }

    void RefreshView()
    {
        var so = gunDataSo;
        if (so == null) return;
        if (!string.IsNullOrEmpty(so.GunImage)) drawGun?.Invoke(this, so);
        if (PlayerManager.Instance != null) lockImg?.SetActive(LevelOf(so) <= 0);
        if (frameImage == null) return;
        switch (so.Rarity)
        {
            case Rarity.White: frameImage.Color = whiteRarityColor; break;
            case Rarity.Blue: frameImage.Color = blueRarityColor; break;
            case Rarity.Purple: frameImage.Color = purpleRarityColor; break;
            case Rarity.Orange: frameImage.Color = orangeRarityColor; break;
        }
    }

    void RefreshSelect(bool isSelect)
    {
        curGearText?.SetActive(isSelect);
        if (isSelect) isUnlockText?.SetActive(false);
        else if (gunDataSo != null) isUnlockText?.SetActive(LevelOf(gunDataSo) <= 0);
    }

    // ---- geometry

    float X => rectTs.AnchoredPosition.X;

    void SetX(float x) => rectTs.AnchoredPosition = new Vector2(x, rectTs.AnchoredPosition.Y);

    public void InitItemPos(int idx)
    {
        moveTween.Kill();
        rectTs.AnchoredPosition = new Vector2((idx - 2) * distance, 0f);
        RefreshItemScaleOpacity();
        RefreshSiblingIdx();
    }

    void RefreshItemScaleOpacity()
    {
        float a = MathF.Abs(X);
        float scale = MathF.Max(maxScale - a * scalePerDistance, minScale);
        Transform.LocalScale = new Vector3(scale, scale, 1f);
        if (shadowImg != null) shadowImg.Color = shadowImg.Color with { W = MathF.Min(a * opacityPerDistance, maxOpacity) };
    }

    void RefreshSiblingIdx()
    {
        float a = MathF.Abs(X);
        if (a < 0.5f * distance)
        {
            Transform.SetAsLastSibling();
            if (gunDataSo != null) GunViewEvent.InvokeCurGunSkinItemChange(gunDataSo);
        }
        else if (a > 1.5f * distance) Transform.SetAsFirstSibling();
    }

    public float GetDistance() => distance;

    public void MoveToX(float x) => SetX(x);

    public void MoveDeltaX(float moveX)
    {
        moveTween.Kill();
        SetX(X + moveX);
        RefreshItemScaleOpacity();
        RefreshSiblingIdx();
    }

    public void MoveDeltaX(float moveX, float time, Action? onEnd)
    {
        moveTween.Kill();
        moveTween = Tweening.To(this, () => X, SetX, X + moveX, time)
            .OnUpdate(() => { RefreshItemScaleOpacity(); RefreshSiblingIdx(); })
            .OnComplete(() => { moveTween = default; onEnd?.Invoke(); });
    }

    public float GetItemPosX() => X;
    public float GetItemLeftX() => X - 0.5f * rectTs.Size.X * Transform.LocalScale.X;
    public float GetItemRightX() => X + 0.5f * rectTs.Size.X * Transform.LocalScale.X;

    // ---- input

    public void OnBeginDrag(PointerEventData eventData) { }

    public void OnDrag(PointerEventData eventData) => GunViewEvent.InvokeGunItemDrag(eventData.Delta);

    public void OnEndDrag(PointerEventData eventData) => GunViewEvent.InvokeGunItemEndDrag();

    public void OnPointerClick(PointerEventData eventData) => GunViewEvent.InvokeGunItemClick(Transform.SiblingIndex);
}
