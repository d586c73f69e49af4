using System.Globalization;
using System.Numerics;
using OrbitSiege.Engine.Core;
using OrbitSiege.Engine.Input;
using OrbitSiege.Engine.Tweens;
using OrbitSiege.Game.Data;
using OrbitSiege.Game.Progression;

namespace OrbitSiege.Game.UI.Menus;

/// <summary>
/// The menu scene's presenter: the character with its gun, and the carousel of planets that level select swipes
/// or steps through. It owns no view; it listens to the menu hubs and opens the main view on its first frame.
/// </summary>
/// <remarks>
/// The carousel (<see cref="planetRoot"/>) holds the planets, named by their ids, on a line whose period is their
/// number times <see cref="planetDistance"/> (at least twice it): the shown one at 0, the next at + the distance, the
/// one before at - the distance (with two planets the same slot), and a planet that passes one edge comes in at the
/// other. Distances are carousel units, ten screen pixels of pointer movement
/// each. While a snap or a step is under way every carousel input is ignored.
/// </remarks>
public sealed class MainScene : Component
{
    /// <summary>Screen pixels per carousel unit.</summary>
    public const float PixelsPerUnit = 10f;
    public const string NoPlanetLog = "未找到 Move 节点下对应的 ID 的星球";

    public Transform? humanRoot;
    public Transform? humanCharacter;
    /// <summary>One gun model per gun, each child named by the gun's id.</summary>
    public Transform? gunParent;
    public List<SceneObject> inUIMainViewActive = new();
    public List<SceneObject> inUILevelSelectActive = new();
    public Transform? planetRoot;
    public Transform? planet01Parent;
    public Transform? planet02Parent;
    public float humanMoveTime = 0.2f;
    public float gunViewOpenHumanPosX = -10f;
    public float gunViewCloseHumanPosX;
    public float planetDistance = 50f;
    public float dragMoveDistance = 15f;
    public Vector2 startDragPlanetPos;
    public bool inMovePlanet;
    /// <summary>Seconds of a step or a snap.</summary>
    public float planetMoveTime = 0.2f;

    bool subscribed;

    /// <summary>The gun model shown, or null.</summary>
    public string? ShownGunId { get; private set; }

    protected override void Start()
    {
        UIMainViewEvent.OnChangeToUIMainView += OnChangeToUIMainView;
        UIMainViewEvent.OnChangeToUILevelSelect += OnChangeToUILevelSelect;
        UIMainViewEvent.OnGunViewChange += OnGunViewChange;
        GunViewEvent.OnCurGunSkinItemChange += OnCurGunItemChange;
        UIMainViewEvent.OnDragRoleRotate += OnDragRoleRotate;
        UIMainViewEvent.OnInitPlanetAndVariant += OnInitPlanetAndVariant;
        UIMainViewEvent.OnChangePlanet += OnChangePlanet;
        UIMainViewEvent.OnChangePlanetVariant += OnChangeVariant;
        UIMainViewEvent.OnDragBeginChangePlanet += OnDragBeginChangePlanet;
        UIMainViewEvent.OnDragChangePlanet += OnDragChangePlanet;
        UIMainViewEvent.OnDragEndChangePlanet += OnDragEndChangePlanet;
        subscribed = true;
        ShowEquippedGun();
        MainUIManager.Instance?.OpenUI(UIMainView.Key);
    }

    protected override void OnDestroy()
    {
        humanRoot?.KillTweens();
        if (planetRoot != null)
            for (int i = 0; i < planetRoot.ChildCount; i++) planetRoot.GetChild(i).KillTweens();
        if (!subscribed) return;
        subscribed = false;
        UIMainViewEvent.OnChangeToUIMainView -= OnChangeToUIMainView;
        UIMainViewEvent.OnChangeToUILevelSelect -= OnChangeToUILevelSelect;
        UIMainViewEvent.OnGunViewChange -= OnGunViewChange;
        GunViewEvent.OnCurGunSkinItemChange -= OnCurGunItemChange;
        UIMainViewEvent.OnDragRoleRotate -= OnDragRoleRotate;
        UIMainViewEvent.OnInitPlanetAndVariant -= OnInitPlanetAndVariant;
        UIMainViewEvent.OnChangePlanet -= OnChangePlanet;
        UIMainViewEvent.OnChangePlanetVariant -= OnChangeVariant;
        UIMainViewEvent.OnDragBeginChangePlanet -= OnDragBeginChangePlanet;
        UIMainViewEvent.OnDragChangePlanet -= OnDragChangePlanet;
        UIMainViewEvent.OnDragEndChangePlanet -= OnDragEndChangePlanet;
    }

    // ---- the two sets ----

    void OnChangeToUIMainView()
    {
        SetAll(inUIMainViewActive, true);
        SetAll(inUILevelSelectActive, false);
    }

    void OnChangeToUILevelSelect()
    {
        SetAll(inUIMainViewActive, false);
        SetAll(inUILevelSelectActive, true);
    }

    static void SetAll(List<SceneObject> list, bool active)
    {
        foreach (var o in list)
            if (SceneObject.Alive(o)) o.SetActive(active);
    }

    // ---- character and gun ----

    void OnGunViewChange(bool isOpen)
    {
        // a locked gun browsed in the armoury goes back on the rack when it closes
        if (!isOpen) ShowEquippedGun();
        if (humanRoot == null) return;
        humanRoot.KillTweens();
        humanRoot.MoveLocalXTo(isOpen ? gunViewOpenHumanPosX : gunViewCloseHumanPosX, humanMoveTime);
    }

    void OnDragRoleRotate(float rotation)
    {
        if (humanCharacter == null) return;
        humanCharacter.LocalRotation *= Quaternion.CreateFromAxisAngle(Vector3.UnitY, -rotation * MathUtil.Deg2Rad);
    }

    void OnCurGunItemChange(GunDataSO so) => ChangeGunById(so.ID);

    void ShowEquippedGun()
    {
        if (PlayerManager.Instance?.GetCurGunId() is { } id) ChangeGunById(id);
    }

    /// <summary>Shows the gun model named <paramref name="id"/> and hides every other.</summary>
    public void ChangeGunById(string id)
    {
        if (gunParent == null) return;
        ShownGunId = null;
        for (int i = 0; i < gunParent.ChildCount; i++)
        {
            var gun = gunParent.GetChild(i).SceneObject;
            bool show = string.Equals(gun.Name, id, StringComparison.Ordinal);
            gun.SetActive(show);
            if (show) ShownGunId = id;
        }
    }

    // ---- planets ----

    void OnInitPlanetAndVariant(int planetId, string variantId) => InitPlanet(planetId, variantId);

    void OnChangePlanet(MovePlanetDirection direction)
    {
        if (direction == MovePlanetDirection.Right) NextPlanet();
        else LastPlanet();
    }

    void OnChangeVariant(string variantId) => ChangePlanetVariant(variantId);

    /// <summary>Puts the planet <paramref name="planetId"/> in the centre and the other in the side slot, at once.</summary>
    public void InitPlanet(int planetId, string variantId)
    {
        if (planetRoot != null)
        {
            // found by name; a planet not named by a number stands in its place in the carousel's order
            int n = planetRoot.ChildCount, shown = Math.Clamp(planetId - 1, 0, Math.Max(n - 1, 0));
            for (int i = 0; i < n; i++)
                if (PlanetIdOf(planetRoot.GetChild(i)) == planetId) shown = i;
            for (int i = 0; i < n; i++)
            {
                int slot = ((i - shown) % n + n) % n;
                // with two planets the other stands at + the distance; with more, the last ones wrap round to the left
                float x = slot * planetDistance;
                if (n > 2 && x > Half) x -= Period;
                SetX(planetRoot.GetChild(i), x);
            }
        }
        ChangePlanetVariant(variantId);
    }

    /// <summary>Length of the carousel's line: the planets times their distance, at least two slots.</summary>
    float Period => Math.Max(planetRoot?.ChildCount ?? 2, 2) * planetDistance;
    float Half => 0.5f * Period;

    static int PlanetIdOf(Transform planet) =>
        int.TryParse(planet.SceneObject.Name, NumberStyles.Integer, CultureInfo.InvariantCulture, out int id) ? id : -1;

    static void SetX(Transform? t, float x)
    {
        if (t == null) return;
        t.KillTweens();
        var p = t.LocalPosition;
        t.LocalPosition = new Vector3(x, p.Y, p.Z);
    }

    /// <summary>
    /// Shows each planet's decorations for the variant: "A" for an A variant, "B" from B on, "C" from C on (so a C
    /// variant shows both B and C), and so on for later letters.
    /// </summary>
    public void ChangePlanetVariant(string variantId)
    {
        if (planetRoot == null) return;
        int letter = VariantLetter(variantId);
        for (int i = 0; i < planetRoot.ChildCount; i++)
        {
            var planet = planetRoot.GetChild(i);
            for (int j = 0; j < planet.ChildCount; j++)
            {
                var child = planet.GetChild(j).SceneObject;
                if (child.Name.Length != 1 || child.Name[0] < 'A' || child.Name[0] > 'Z') continue;
                int own = child.Name[0];
                child.SetActive(own == 'A' ? letter == 'A' : letter >= own);
            }
        }
    }

    /// <summary>The variant's letter: the last capital letter of its id, or 0 when there is none.</summary>
    public static int VariantLetter(string? variantId)
    {
        if (variantId == null) return 0;
        for (int i = variantId.Length - 1; i >= 0; i--)
            if (variantId[i] is >= 'A' and <= 'Z') return variantId[i];
        return 0;
    }

    /// <summary>The planet nearest the centre, within <see cref="planetDistance"/>; the first of equals wins.</summary>
    public Transform? GetNearPlanet()
    {
        if (planetRoot == null) return null;
        Transform? near = null;
        float min = planetDistance;
        for (int i = 0; i < planetRoot.ChildCount; i++)
        {
            var p = planetRoot.GetChild(i);
            float d = MathF.Abs(p.LocalPosition.X);
            if (d < min) { min = d; near = p; }
        }
        return near;
    }

    public float GetNearPlanetX() => GetNearPlanet()?.LocalPosition.X ?? 0f;

    Transform? GetFarPlanet()
    {
        if (planetRoot == null) return null;
        Transform? far = null;
        float max = 0f;
        for (int i = 0; i < planetRoot.ChildCount; i++)
        {
            var p = planetRoot.GetChild(i);
            float d = MathF.Abs(p.LocalPosition.X);
            if (d > max) { max = d; far = p; }
        }
        return far;
    }

    /// <summary>With more than two planets, the nearest one on the <paramref name="side"/> (+1 right, -1 left) of the centre.</summary>
    Transform? NeighbourPlanet(float side)
    {
        if (planetRoot == null || planetRoot.ChildCount <= 2 || side == 0f) return null;
        Transform? best = null;
        float min = float.MaxValue;
        for (int i = 0; i < planetRoot.ChildCount; i++)
        {
            var p = planetRoot.GetChild(i);
            float x = p.LocalPosition.X * side;
            if (x > 0.5f * planetDistance && x < min) { min = x; best = p; }
        }
        return best;
    }

    void OnDragBeginChangePlanet(Vector2 pos)
    {
        if (!inMovePlanet) startDragPlanetPos = pos;
    }

    void OnDragChangePlanet(float deltaX)
    {
        if (!inMovePlanet) MovePlanet(deltaX / PixelsPerUnit);
    }

    /// <summary>Moves every planet by <paramref name="d"/> units at once, wrapping past the edges.</summary>
    public void MovePlanet(float d)
    {
        if (d == 0f || planetRoot == null) return;
        for (int i = 0; i < planetRoot.ChildCount; i++)
        {
            var p = planetRoot.GetChild(i);
            float x = p.LocalPosition.X + d;
            if (x < -Half) x += Period;
            else if (x > Half) x -= Period;
            p.LocalPosition = p.LocalPosition with { X = x };
        }
    }

    void OnDragEndChangePlanet(Vector2 pos)
    {
        if (inMovePlanet) return;
        float dist = MathF.Abs(pos.X - startDragPlanetPos.X) / PixelsPerUnit;
        inMovePlanet = true;
        // long enough to change planets, yet the other planet is not the nearer one: bring the far one in
        if (dist >= dragMoveDistance && dist < 0.5f * planetDistance)
            MovePlanet(-((NeighbourPlanet(MathF.Sign(startDragPlanetPos.X - pos.X)) ?? GetFarPlanet())?.LocalPosition.X ?? 0f), planetMoveTime, EndMove);
        else MovePlanet(-GetNearPlanetX(), planetMoveTime, EndMove);
    }

    void EndMove()
    {
        inMovePlanet = false;
        RefreshPlanetInfoView();
    }

    /// <summary>An animated snap of every planet by <paramref name="offset"/>, no wrapping; <paramref name="endCb"/> once all have arrived.</summary>
    void MovePlanet(float offset, float time, Action endCb)
    {
        if (offset == 0f || planetRoot == null || planetRoot.ChildCount == 0) { endCb(); return; }
        int done = 0, count = planetRoot.ChildCount;
        for (int i = 0; i < count; i++)
        {
            var p = planetRoot.GetChild(i);
            p.KillTweens();
            p.MoveLocalXTo(p.LocalPosition.X + offset, time).OnComplete(() => { if (++done == count) endCb(); });
        }
    }

    /// <summary>Steps to the next planet: the planets slide left by one slot, measured from the near planet's place.</summary>
    public void NextPlanet()
    {
        if (inMovePlanet) return;
        inMovePlanet = true;
        ClickMovePlanet(-planetDistance - GetNearPlanetX(), planetMoveTime, EndMove);
    }

    /// <summary>Steps to the previous planet: the planets slide right by one slot.</summary>
    public void LastPlanet()
    {
        if (inMovePlanet) return;
        inMovePlanet = true;
        ClickMovePlanet(planetDistance - GetNearPlanetX(), planetMoveTime, EndMove);
    }

    /// <summary>An animated step by <paramref name="offset"/> at one speed, a planet that passes an edge coming in at the other.</summary>
    void ClickMovePlanet(float offset, float time, Action endCb)
    {
        if (offset == 0f || planetRoot == null || planetRoot.ChildCount == 0) { endCb(); return; }
        float speed = MathF.Abs(offset / time), d = Half;
        int done = 0, count = planetRoot.ChildCount;
        void Arrived() { if (++done == count) endCb(); }
        for (int i = 0; i < count; i++)
        {
            var p = planetRoot.GetChild(i);
            p.KillTweens();
            float x = p.LocalPosition.X;
            if (x + offset > d)
            {
                float r = MathF.Abs(offset) - (d - x);
                Tweening.Sequence(p)
                    .Append(p.MoveLocalXTo(d, (d - x) / speed).SetEase(Ease.Linear))
                    .AppendCallback(() => p.LocalPosition = p.LocalPosition with { X = -d })
                    .Append(p.MoveLocalXTo(r - d, r / speed).SetEase(Ease.Linear))
                    .AppendCallback(Arrived);
            }
            else if (x + offset < -d)
            {
                float r = MathF.Abs(offset) - (x + d);
                Tweening.Sequence(p)
                    .Append(p.MoveLocalXTo(-d, (x + d) / speed).SetEase(Ease.Linear))
                    .AppendCallback(() => p.LocalPosition = p.LocalPosition with { X = d })
                    .Append(p.MoveLocalXTo(d - r, r / speed).SetEase(Ease.Linear))
                    .AppendCallback(Arrived);
            }
            else p.MoveLocalXTo(x + offset, time).SetEase(Ease.Linear).OnComplete(Arrived);
        }
    }

    /// <summary>Tells level select which planet is in the centre, by the planet object's name.</summary>
    void RefreshPlanetInfoView()
    {
        var near = GetNearPlanet();
        if (near != null && int.TryParse(near.SceneObject.Name, NumberStyles.Integer, CultureInfo.InvariantCulture, out int id))
            UILevelSelectEvent.InvokeChangePlanet(id);
        else Log.Info(NoPlanetLog);
    }
}
