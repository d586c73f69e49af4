using System.Numerics;
using OrbitSiege.Engine.Assets;
using OrbitSiege.Engine.Core;
using OrbitSiege.Engine.Input;
using OrbitSiege.Engine.UI;
using OrbitSiege.Game.UI;
using OrbitSiege.Game.I18n;

namespace OrbitSiege.Game.UI.Menus;

/// <summary>The menu views' templates, registered in the asset loader under their keys.</summary>
public static class MenuViews
{
    /// <summary>Registers (or replaces) every menu view template.</summary>
    public static void Register(AssetLoader loader)
    {
        loader.Register(UIMessage.Key, MessageTemplate(), replace: true);
        loader.Register(UIModel.Key, ModelTemplate(), replace: true);
        loader.Register(UIMainView.Key, UIMainViewLayout.Create(), replace: true);
        loader.Register(UILevelSelect.Key, UILevelSelectLayout.Create(), replace: true);
    }

    /// <summary>A dark pill at the top of the screen; it lets every tap through to the view below.</summary>
    public static Template MessageTemplate() => new(UIMessage.Key, obj =>
    {
        MenuStyle.Root(obj);
        var group = obj.AddComponent<CanvasGroup>();
        group.BlocksRaycasts = false;
        var box = Widgets.Box("Box", obj.Transform, new Vector2(0.5f, 1), new Vector2(0, -MenuStyle.MessageTop), new Vector2(760, 84),
            UIPalette.Shade, 24, pivot: new Vector2(0.5f, 1));
        var text = Widgets.Label("MessageText", box.Transform, "", 40, UIPalette.Ink);
        text.Rect.Stretch();
        var ui = obj.AddComponent<UIMessage>();
        ui.messageText = text;
        ui.anim = group;
    });

    /// <summary>A window over a dim that catches every tap, with the message and one confirm button.</summary>
    public static Template ModelTemplate() => new(UIModel.Key, obj =>
    {
        MenuStyle.Root(obj);
        var dim = obj.AddComponent<Image>();
        dim.Color = UIPalette.Shade with { W = 0.7f };
        var window = Widgets.Box("Window", obj.Transform, new Vector2(0.5f), Vector2.Zero, new Vector2(820, 440), UIPalette.Window, 28);
        var text = Widgets.Label("MsgText", window.Transform, "", 42, UIPalette.Ink);
        text.Wrap = true;
        text.Rect.SetAnchors(new Vector2(0, 0.36f), Vector2.One).Place(Vector2.Zero, new Vector2(-80, -60));
        var ui = obj.AddComponent<UIModel>();
        ui.msgText = text;
        var confirm = MenuStyle.Button("BtnConfirm", window.Transform, Vector2.Zero, new Vector2(320, 96), LocText.Of("common.confirm"), UIPalette.ButtonBlue, ui.OnBtnConfirmClick);
        confirm.SetAnchors(new Vector2(0.5f, 0), new Vector2(0.5f, 0), new Vector2(0.5f, 0)).Place(new Vector2(0, 48), new Vector2(320, 96));
    });
}
