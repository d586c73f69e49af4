using System.Numerics;
using OrbitSiege.Engine.Core;
using OrbitSiege.Engine.Input;
using OrbitSiege.Engine.Tweens;
using OrbitSiege.Engine.UI;
using OrbitSiege.Game.I18n;

namespace OrbitSiege.Game.UI.Menus;

/// <summary>A short message on top of the menus ("尚未解锁", "金币不足", …) that fades out and closes by itself.</summary>
/// <remarks>Each message has its own timer; several can be on screen at once, the newer ones below the older.</remarks>
public sealed class UIMessage : MainUIBase
{
    public const string Key = "UIMessage";
    /// <summary>Table keys of the usual messages; the caller opens the message with the text in its language.</summary>
    public const string NotUnlocked = "message.notUnlocked", NotEnoughCoins = "message.notEnoughCoins", AdNotFinished = "message.adNotFinished";
    /// <summary>Length of the fade-out before the message closes.</summary>
    public const float FadeSeconds = 0.5f;

    public Text? messageText;
    /// <summary>Seconds the message stays before it starts to fade.</summary>
    public float destroyTime = 1.5f;
    /// <summary>The group the fade-out plays on (the view's own).</summary>
    public CanvasGroup? anim;
    /// <summary>Height of one message, for stacking them.</summary>
    public float rowHeight = 96f;

    ScheduledCall? fadeCall, closeCall;

    /// <summary>The text shown.</summary>
    public string MessageValue => messageText?.Value ?? "";

    protected override void Awake() => anim ??= GetComponent<CanvasGroup>();

    public override void OnOpen(object? uiData)
    {
        if (messageText != null) messageText.Value = uiData as string ?? "";
        StackBelowOthers();
        fadeCall?.Cancel();
        fadeCall = Invoke(FadeOut, destroyTime);
    }

    void FadeOut()
    {
        anim?.FadeTo(0f, FadeSeconds);
        closeCall?.Cancel();
        closeCall = Invoke(CloseUI, FadeSeconds);
    }

    // a message that arrives while others are up goes under them instead of over their text
    void StackBelowOthers()
    {
        var parent = Transform.Parent;
        if (parent == null || messageText == null) return;
        int below = 0;
        for (int i = 0; i < parent.ChildCount; i++)
        {
            var other = parent.GetChild(i).SceneObject.GetComponent<UIMessage>();
            if (other != null && other != this && other.IsOpen && other.SceneObject.ActiveSelf) below++;
        }
        var box = UIRect.Of(messageText.Transform.Parent!.SceneObject);
        box.AnchoredPosition = new Vector2(box.AnchoredPosition.X, -MenuStyle.MessageTop - below % 5 * rowHeight);
    }

    public override bool OnBackKey() => false;

    protected override void OnDestroy()
    {
        fadeCall?.Cancel();
        closeCall?.Cancel();
    }
}
