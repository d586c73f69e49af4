using System.Numerics;
using OrbitSiege.Engine.Core;
using OrbitSiege.Engine.UI;
using OrbitSiege.Game.Battle;
using OrbitSiege.Game.Player;

namespace OrbitSiege.Game.UI.Battle;

/// <summary>The reticle: sits on the point the character's shots are headed for, under the mouse or ahead of a stick's aim.</summary>
/// <remarks>After the character has read its input (late in the frame), so the mark and the volley agree. Hidden while
/// nothing aims, the character is gone or the battle's input is locked. It never catches a tap.</remarks>
public sealed class AimReticle : Component
{
    public const float Size = 64f, Tick = 20f, Thickness = 6f, Dot = 9f;

    CanvasGroup? group;
    UIRect? rect;
    CharInputCtrl? aimer;
    SceneObject? aimerOwner;

    /// <summary>Whether the reticle is shown this frame.</summary>
    public bool Shown => group != null && group.Alpha > 0f;

    protected override void Awake()
    {
        group = GetComponent<CanvasGroup>();
        rect = GetComponent<UIRect>();
    }

    protected override void LateUpdate()
    {
        var where = Where(out var local);
        if (group != null) group.Alpha = where ? 1f : 0f;
        if (where && rect != null) rect.AnchoredPosition = local;
    }

    bool Where(out Vector2 local)
    {
        local = Vector2.Zero;
        var battle = BattleManager.Instance;
        var ui = UIManager.Instance;
        if (battle == null || ui == null || rect == null || !SceneObject.Alive(battle.player)) return false;
        if (battle.player != aimerOwner) { aimerOwner = battle.player; aimer = battle.player!.GetComponent<CharInputCtrl>(); }
        if (!Alive(aimer) || !aimer!.HasAimPoint) return false;
        if (InputManager.Instance is { LockInputFlag: true }) return false;
        if (!Alive(ui.charaCamera)) return false;
        var parent = rect.Transform.Parent?.SceneObject.GetComponent<UIRect>();
        return parent != null && parent.WorldToLocal(aimer.AimPoint, ui.charaCamera!, out local);
    }

    static void Marks(Transform root, Vector4 ink, float rim)
    {
        var centre = new Vector2(0.5f);
        float off = (Size - Tick) * 0.5f;
        Widgets.Box("Dot", root, centre, Vector2.Zero, new Vector2(Dot + rim), ink, (Dot + rim) * 0.5f);
        Widgets.Box("TickUp", root, centre, new Vector2(0, off), new Vector2(Thickness + rim, Tick + rim), ink, 2);
        Widgets.Box("TickDown", root, centre, new Vector2(0, -off), new Vector2(Thickness + rim, Tick + rim), ink, 2);
        Widgets.Box("TickLeft", root, centre, new Vector2(-off, 0), new Vector2(Tick + rim, Thickness + rim), ink, 2);
        Widgets.Box("TickRight", root, centre, new Vector2(off, 0), new Vector2(Tick + rim, Thickness + rim), ink, 2);
    }

    /// <summary>The reticle under <paramref name="parent"/> (a full-screen rectangle): four ticks round a dot.</summary>
    public static AimReticle Build(Transform parent)
    {
        var root = UIRect.Create("AimReticle", parent);
        root.SetAnchors(new Vector2(0.5f), new Vector2(0.5f));
        root.Place(Vector2.Zero, new Vector2(Size));
        var group = root.SceneObject.AddComponent<CanvasGroup>();
        group.BlocksRaycasts = false;
        group.Interactable = false;
        group.Alpha = 0f;
        // a dark rim under the light marks keeps the reticle readable on a bright planet and on the night sky alike
        Marks(root.Transform, new Vector4(0.05f, 0.05f, 0.1f, 0.7f), 3f);
        Marks(root.Transform, new Vector4(1f, 0.97f, 0.8f, 1f), 0f);
        return root.SceneObject.AddComponent<AimReticle>();
    }
}
