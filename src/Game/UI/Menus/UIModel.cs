using OrbitSiege.Engine.Input;
using OrbitSiege.Engine.UI;

namespace OrbitSiege.Game.UI.Menus;

/// <summary>What a one-button dialog shows and what its button does.</summary>
public sealed class UIModelData
{
    public string Msg = "";
    /// <summary>Run when the confirm button is pressed; may be absent.</summary>
    public Action? OnClickCb;

    public UIModelData() { }
    public UIModelData(string msg, Action? onClickCb = null) { Msg = msg; OnClickCb = onClickCb; }
}

/// <summary>A one-button confirmation dialog fed with a <see cref="UIModelData"/>.</summary>
public sealed class UIModel : MainUIBase
{
    public const string Key = "UIModel";

    public OrbitSiege.Engine.UI.Text? msgText;
    public UIModelData? data;

    public override void OnOpen(object? uiData)
    {
        data = uiData as UIModelData;
        RefreshView();
    }

    public void RefreshView()
    {
        if (msgText != null) msgText.Value = data?.Msg ?? "";
    }

    public void OnBtnConfirmClick()
    {
        // the dialog goes even when the callback fails
        try { data?.OnClickCb?.Invoke(); }
        finally { CloseUI(); }
    }
}
