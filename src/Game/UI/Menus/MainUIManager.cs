using OrbitSiege.Engine.Assets;
using OrbitSiege.Engine.Core;
using OrbitSiege.Engine.Input;
using OrbitSiege.Game.Frame;

namespace OrbitSiege.Game.UI.Menus;

/// <summary>
/// The one place that opens and closes the menu views. Views are templates loaded by key through the asset loader,
/// which answers in a later frame; at most one view per key is kept for <see cref="OpenUI"/>, while
/// <see cref="OpenUIMore"/> makes a fresh untracked view every time (on-screen messages).
/// </summary>
/// <remarks>
/// A key mapped to null is reserved: its template is still loading, and a second <see cref="OpenUI"/> of it does
/// nothing, so a double tap never makes two views. Closing a reserved key cancels the open: the template that
/// arrives later is dropped. There is no back stack: a screen switch opens the next view and the old one closes
/// itself in the new view's open callback, so no frame shows an empty screen. Main thread only.
/// </remarks>
public sealed class MainUIManager : ManagerSingleton<MainUIManager>
{
    /// <summary>Parent of views opened on top (messages); may be absent, then they go under the manager.</summary>
    public Transform? topCanvas;

    readonly Dictionary<string, MainUIBase?> uiDict = new(StringComparer.Ordinal);

    /// <summary>The tracked views by key; a null value is a reserved key whose template is loading.</summary>
    public IReadOnlyDictionary<string, MainUIBase?> UIDict => uiDict;

    /// <summary>The live tracked view of <paramref name="panelPath"/>, or null (also while it is loading).</summary>
    public MainUIBase? GetUI(string panelPath) =>
        uiDict.TryGetValue(panelPath, out var ui) && ui != null && ui.IsOpen ? ui : null;

    /// <summary>
    /// Shows the single view of key <paramref name="panelPath"/>. A view already on screen is re-opened in place
    /// (<see cref="MainUIBase.OnClose"/> then <see cref="MainUIBase.OnOpen"/> with the new data, no callback); a view
    /// still loading ignores this call; otherwise the template is loaded and <paramref name="openCb"/> runs once the
    /// new view is created, opened and registered.
    /// </summary>
    public void OpenUI(string panelPath, object? uiData = null, bool top = false, Action<MainUIBase>? openCb = null)
    {
        if (string.IsNullOrEmpty(panelPath)) return;
        if (uiDict.TryGetValue(panelPath, out var existing))
        {
            if (existing == null) return;
            if (existing.IsOpen)
            {
                existing.OnClose();
                existing.uiName = panelPath;
                existing.OnOpen(uiData);
                return;
            }
            // destroyed behind the manager's back: forget it and open anew
            uiDict.Remove(panelPath);
        }
        uiDict.Add(panelPath, null);
        LoadUI(panelPath, template =>
        {
            if (!uiDict.TryGetValue(panelPath, out var slot) || slot != null) return;
            if (!IsAlive || template == null) return;
            var ui = Create(template, top);
            if (ui == null) return;
            ui.uiName = panelPath;
            ui.OnOpen(uiData);
            uiDict[panelPath] = ui;
            openCb?.Invoke(ui);
        });
    }

    /// <summary>Always creates a new view of <paramref name="panelPath"/>, which is not tracked (messages).</summary>
    public void OpenUIMore(string panelPath, object? uiData = null, bool top = false, Action<MainUIBase>? openCb = null)
    {
        if (string.IsNullOrEmpty(panelPath)) return;
        LoadUI(panelPath, template =>
        {
            if (!IsAlive || template == null) return;
            var ui = Create(template, top);
            if (ui == null) return;
            ui.uiName = panelPath;
            ui.OnOpen(uiData);
            openCb?.Invoke(ui);
        });
    }

    void LoadUI(string path, Action<Template?> loadCb)
    {
        // templates are not cached: every open asks the loader again
        var op = World.System<AssetLoader>().LoadAssetAsync<Template>(path);
        op.Completed += o => loadCb(o.Result);
    }

    MainUIBase? Create(Template template, bool top)
    {
        var parent = top && topCanvas != null && topCanvas.SceneObject.IsAlive ? topCanvas : Transform;
        var obj = template.Instantiate(parent);
        var ui = obj.GetComponent<MainUIBase>();
        if (ui == null) Log.Warning($"view '{template.Name}' has no view component at its root; it is shown but not opened");
        return ui;
    }

    /// <summary>Closes the tracked view of <paramref name="path"/>; a view still loading will never be shown.</summary>
    public void CloseUI(string? path)
    {
        if (string.IsNullOrEmpty(path) || !uiDict.Remove(path, out var ui)) return;
        if (ui != null && ui.IsOpen) Dismiss(ui);
    }

    /// <summary>Closes this view, tracked or not.</summary>
    public void CloseUI(MainUIBase? ui)
    {
        if (ui == null) return;
        if (uiDict.TryGetValue(ui.uiName, out var mapped) && ReferenceEquals(mapped, ui)) uiDict.Remove(ui.uiName);
        else
        {
            foreach (var pair in uiDict)
            {
                if (!ReferenceEquals(pair.Value, ui)) continue;
                uiDict.Remove(pair.Key);
                break;
            }
        }
        if (ui.IsOpen) Dismiss(ui);
    }

    /// <summary>Closes every tracked view and drops every reserved key; untracked messages stay.</summary>
    public void CloseAll()
    {
        foreach (var ui in uiDict.Values)
            if (ui != null && ui.IsOpen) Dismiss(ui);
        uiDict.Clear();
    }

    protected override void Update()
    {
        // the settings panel over the views takes the back key itself
        if (AudioManager.Instance is { IsAudioSettingOpen: true }) return;
        var input = World.System<InputSystem>();
        if (input.BackPressed && Back()) input.TakeBack();
    }

    /// <summary>
    /// The back key: offered to the views from the top down (views on top first, the last opened first) until one
    /// uses it. Messages pass it on.
    /// </summary>
    /// <returns>True when a view used it.</returns>
    public bool Back()
    {
        if (topCanvas != null && topCanvas.SceneObject.IsAlive && OfferBack(topCanvas)) return true;
        return OfferBack(Transform);
    }

    static bool OfferBack(Transform parent)
    {
        for (int i = parent.ChildCount - 1; i >= 0; i--)
        {
            var ui = parent.GetChild(i).SceneObject.GetComponent<MainUIBase>();
            if (ui == null || !ui.IsOpen || !ui.IsActiveAndEnabled) continue;
            if (ui.OnBackKey()) return true;
        }
        return false;
    }

    /// <summary>Hides the view at once (no taps, no drawing this frame) and destroys it at the end of the frame.</summary>
    internal static void Dismiss(MainUIBase ui)
    {
        try { ui.OnClose(); }
        finally
        {
            ui.SceneObject.SetActive(false);
            SceneObject.Destroy(ui.SceneObject);
        }
    }
}
