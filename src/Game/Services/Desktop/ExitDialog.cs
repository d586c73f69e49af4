/*
 * Shows a modal page with two buttons and hands one integer code to a callback. Open builds the
 * page and wires its buttons to Answer, the path Confirm and Cancel also take;
 * LocalAccountService.Exit calls Cancel when a second request finds the dialog still open.
 */
using System.Numerics;
using OrbitSiege.Engine.Core;
using OrbitSiege.Engine.UI;
using OrbitSiege.Game.UI;
using OrbitSiege.Game.UI.Battle;
using OrbitSiege.Game.I18n;

namespace OrbitSiege.Game.Services.Desktop;

/// <summary>The store's exit dialog on the desktop phone: confirm or cancel, over everything else.</summary>
public sealed class ExitDialog : Component
{
    static readonly Vector4 Backdrop = new(0f, 0f, 0f, 0.6f);
    static readonly Vector4 Card = new(0.1f, 0.11f, 0.16f, 0.98f);
    static readonly Vector4 Red = new(0.85f, 0.3f, 0.25f, 1f);
    static readonly Vector4 Grey = new(0.3f, 0.32f, 0.38f, 1f);

    Action<int> answer = null!;
    /// <summary>
    /// Set by the first answer and never reset, so a double tap or a late Cancel cannot report a
    /// second code.
    /// </summary>
    bool answered;

    public SceneObject ConfirmButton { get; private set; } = null!;
    public SceneObject CancelButton { get; private set; } = null!;

    internal static ExitDialog Open(DesktopPhone phone, Action<int> answer)
    {
        var page = UIRect.Create("ExitDialog", phone.Screen.Pages).Stretch();
        var back = page.SceneObject.AddComponent<Image>();
        back.Color = Backdrop;
        // The full-screen backdrop catches taps beside the card, keeping them from what lies
        // beneath.
        back.RaycastTarget = true;
        var dialog = page.SceneObject.AddComponent<ExitDialog>();
        dialog.answer = answer;
        var card = Widgets.Box("Card", page.Transform, new Vector2(0.5f), Vector2.Zero, new Vector2(760, 380), Card, 28);
        var text = Widgets.Label("Message", card.Transform, LocText.Of("exit.message"), 52, UIPalette.Ink);
        text.Rect.SetAnchors(new Vector2(0, 1), new Vector2(1, 1), new Vector2(0.5f, 1)).Place(new Vector2(0, -50), new Vector2(0, 120));
        // The button positions are 340 apart and each button is 260 wide, which leaves a gap of
        // 80.
        var confirm = Widgets.Button("Confirm", card.Transform, new Vector2(-170, -100), new Vector2(260, 96), LocText.Of("exit.confirm"), Red, () => dialog.Answer(LocalAccountService.ExitConfirmed));
        var cancel = Widgets.Button("Cancel", card.Transform, new Vector2(170, -100), new Vector2(260, 96), LocText.Of("exit.cancel"), Grey, () => dialog.Answer(LocalAccountService.ExitCancelled));
        dialog.ConfirmButton = confirm.SceneObject;
        dialog.CancelButton = cancel.SceneObject;
        return dialog;
    }

    /// <summary>The confirm button.</summary>
    public void Confirm() => Answer(LocalAccountService.ExitConfirmed);

    /// <summary>The cancel button.</summary>
    public void Cancel() => Answer(LocalAccountService.ExitCancelled);

    void Answer(int code)
    {
        if (answered) return;
        answered = true;
        SceneObject.Destroy(SceneObject);
        // Runs synchronously: the callback from Exit clears OpenDialog and posts the code before
        // Cancel returns, so the earlier listener is queued ahead of the later one.
        answer(code);
    }
}
