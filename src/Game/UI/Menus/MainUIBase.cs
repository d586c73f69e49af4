using OrbitSiege.Engine.Core;

namespace OrbitSiege.Game.UI.Menus;

/// <summary>Base of every menu view: opened and closed by <see cref="MainUIManager"/> under the key it was opened with.</summary>
public abstract class MainUIBase : Component
{
    /// <summary>The key the view was opened with; set by the manager before <see cref="OnOpen"/>.</summary>
    public string uiName = "";

    /// <summary>Called when the view is opened (and again when it is re-opened in place) with the opener's data.</summary>
    public virtual void OnOpen(object? uiData) { }

    /// <summary>Called when the view closes, before its object is destroyed (and before a re-open in place).</summary>
    public virtual void OnClose() { }

    /// <summary>The back key (Escape, gamepad B) reached this view, the top one; true when it was used.</summary>
    /// <remarks>By default the view closes; views that lead somewhere else on "back" say so.</remarks>
    public virtual bool OnBackKey()
    {
        CloseUI();
        return true;
    }

    /// <summary>Closes this view through the manager; without a manager the view just goes.</summary>
    public void CloseUI()
    {
        if (MainUIManager.Instance is { } manager) manager.CloseUI(this);
        else MainUIManager.Dismiss(this);
    }

    /// <summary>True while the view is on screen and not on its way out.</summary>
    public bool IsOpen => IsAlive && !SceneObject.IsDestroyQueued;
}
