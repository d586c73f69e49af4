using System.Globalization;
using System.Numerics;
using OrbitSiege.Engine.Core;
using OrbitSiege.Engine.Tweens;
using OrbitSiege.Engine.UI;

namespace OrbitSiege.Game.Pools;

/// <summary>A floating damage number on the battle interface: it hops up and to the right, grows, fades and is gone after 1 s.</summary>
/// <remarks>Made from a template and destroyed 1 s of game time after it appeared, unless the battle interface keeps
/// it for later hits (<see cref="kept"/>: switched off instead, and shown again by <see cref="Restart"/>): card effects
/// make many hits a second, and a number made for each would cost an allocation in most frames. The number is its own
/// fade and colour target, so its animation makes no closures.</remarks>
public sealed class DamageText : Component, IFadeable, IColorable
{
    /// <summary>Game seconds a number lives.</summary>
    public const float Lifetime = 1f;

    Text? text;
    UIRect? rectTransform;
    /// <summary>The colour a critical number turns to (designer-set).</summary>
    public Vector4 critiCol = new(1f, 0.32f, 0.18f, 1f);

    public Text? Label => text;
    public UIRect? Rect => rectTransform;

    float outlineAlpha = 1f;
    double goneAt;
    Vector4 baseColour = Vector4.One;

    // the number's one animation, stopped by handle: a search through every live tween for each new hit cost more
    // than the rest of the hit in a crowded battle
    Sequence motion;

    /// <summary>Kept by the battle interface: switched off when its second is over rather than destroyed.</summary>
    internal bool kept;

    protected override void Awake()
    {
        text = GetComponent<Text>();
        rectTransform = UIRect.Of(SceneObject);
        if (text != null)
        {
            outlineAlpha = text.OutlineColor.W;
            baseColour = text.Color;
        }
    }

    protected override void OnEnable()
    {
        Fresh();
        if (!kept) SceneObject.Destroy(SceneObject, Lifetime);
    }

    void Fresh()
    {
        Transform.LocalScale = Vector3.Zero;
        if (text != null) text.Color = baseColour;
        SetAlpha(1f);
        goneAt = World.Clock.Time + Lifetime;
    }

    /// <summary>Makes a kept number fresh for a new hit, showing or not: its animation stops and its second starts again.</summary>
    internal void Restart()
    {
        if (!SceneObject.ActiveSelf)
        {
            SceneObject.SetActive(true);
            return;
        }
        motion.Kill();
        Fresh();
    }

    protected override void Update()
    {
        if (!kept || World.Clock.Time + 1e-9 < goneAt) return;
        motion.Kill();
        SceneObject.SetActive(false);
    }

    /// <summary>Shows <paramref name="damage"/> at <paramref name="screenPos"/> (the damage layer's local point) and animates it.</summary>
    public void PerformDamage(Vector3 screenPos, int damage, bool _criFlag)
    {
        var label = text;
        var rect = rectTransform;
        if (label == null || rect == null) return;
        Span<char> digits = stackalloc char[12];
        damage.TryFormat(digits, out int length, provider: CultureInfo.InvariantCulture);
        label.SetChars(digits[..length]);
        var start = new Vector2(screenPos.X, screenPos.Y);
        rect.AnchoredPosition = start;

        float a = World.Random.Range(100f, 150f);
        float b = World.Random.Range(100f, 150f);
        var seq = motion = Tweening.Sequence(this)
            .Append(rect.JumpAnchorPos(start + new Vector2(a, b), 50f, 1, 0.7f))
            .Join(Transform.ScaleTo(_criFlag ? 1.6f : 1.3f, 0.5f))
            .Insert(0.5f, this.FadeTo(0f, 0.2f));
        if (_criFlag)
        {
            seq.Insert(0f, this.ColorTo(critiCol with { W = 1f }, 0.2f));
            // drawn over the other numbers
            Transform.SetAsLastSibling();
        }
        seq.SetEase(Ease.OutSine);
    }

    float IFadeable.Alpha { get => text?.Color.W ?? 0f; set => SetAlpha(value); }

    // the critical tint changes the hue only; the fade owns the alpha
    Vector4 IColorable.Color
    {
        get => (text?.Color ?? Vector4.One) with { W = 1f };
        set { if (text != null) text.Color = value with { W = text.Color.W }; }
    }

    // the outline fades with the digits, or a fading number would turn into a dark smudge
    void SetAlpha(float a)
    {
        if (text == null) return;
        text.Color = text.Color with { W = a };
        text.OutlineColor = text.OutlineColor with { W = outlineAlpha * a };
    }

    /// <summary>The damage-number template: bold white digits with a dark outline.</summary>
    public static Template CreateTemplate() => new("DamageText", obj =>
    {
        UIRect.Of(obj).Place(Vector2.Zero, new Vector2(220, 80));
        var t = obj.AddComponent<Text>();
        t.FontSize = 46f;
        t.Color = new Vector4(1f, 0.97f, 0.88f, 1f);
        t.Outline = true;
        t.OutlineColor = new Vector4(0.12f, 0.05f, 0.05f, 0.9f);
        t.OutlineWidth = 3f;
        t.RaycastTarget = false;
        obj.AddComponent<DamageText>();
    });
}
