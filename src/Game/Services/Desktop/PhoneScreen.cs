using System.Numerics;
using OrbitSiege.Engine.Core;
using OrbitSiege.Engine.UI;
using OrbitSiege.Game.UI;
using OrbitSiege.Game.UI.Battle;

namespace OrbitSiege.Game.Services.Desktop;

/// <summary>The phone's own layer over every scene: toasts at the bottom and the SDKs' full-screen pages.</summary>
/// <remarks>Kept across scene loads, on the highest canvas, so a toast or a video stays on screen while scenes change
/// behind it. Toasts count real time, so they also fade on a frozen battle.</remarks>
public sealed class PhoneScreen : Component
{
    /// <summary>Above the game's every canvas, the loading screen and the consent panel included.</summary>
    public const int SortOrder = 2000;
    public static readonly Vector2 ReferenceResolution = new(1920, 1080);
    static readonly Vector4 ToastBack = new(0.08f, 0.08f, 0.1f, 0.86f);

    sealed class ShownToast
    {
        public required SceneObject Obj;
        public required string Text;
        public float Left;
    }

    readonly List<ShownToast> toasts = new();
    bool quitAfterToasts;
    Transform pages = null!, toastLayer = null!;

    /// <summary>Texts of the toasts on screen, oldest first.</summary>
    public IEnumerable<string> Toasts => toasts.Select(t => t.Text);

    /// <summary>Parent of the SDK pages (each a full-screen rectangle).</summary>
    public Transform Pages => pages;

    /// <summary>The live SDK page of type <typeparamref name="T"/> on screen (the video, the exit dialog), or null.</summary>
    public T? Page<T>() where T : Component
    {
        for (int i = pages.ChildCount - 1; i >= 0; i--)
        {
            var obj = pages.GetChild(i).SceneObject;
            if (obj.IsDestroyQueued) continue;
            var page = obj.GetComponent<T>();
            if (page != null) return page;
        }
        return null;
    }

    internal static PhoneScreen Create(GameWorld world)
    {
        var canvas = Canvas.Create(world, "PhoneScreen", ReferenceResolution, 0.5f, SortOrder);
        world.DontDestroyOnLoad(canvas.SceneObject);
        var screen = canvas.SceneObject.AddComponent<PhoneScreen>();
        screen.pages = UIRect.Create("Pages", canvas.Transform).Stretch().Transform;
        screen.toastLayer = UIRect.Create("Toasts", canvas.Transform).Stretch().Transform;
        return screen;
    }

    /// <summary>Shows <paramref name="text"/> for <paramref name="seconds"/> of real time above any earlier toast.</summary>
    public void ShowToast(string text, float seconds)
    {
        Log.Info($"toast: {text}");
        var box = Widgets.Box("Toast", toastLayer, new Vector2(0.5f, 0f), Vector2.Zero, new Vector2(Math.Clamp(text.Length * 34 + 80, 240, 1500), 84), ToastBack, 42);
        var label = Widgets.Label("Text", box.Transform, text, 34, UIPalette.Ink);
        label.Rect.Stretch();
        toasts.Add(new ShownToast { Obj = box.SceneObject, Text = text, Left = seconds });
        Layout();
    }

    /// <summary>Ends the application once no toast is on screen (at once when there is none).</summary>
    public void QuitWhenToastsEnd()
    {
        quitAfterToasts = true;
        if (toasts.Count == 0) World.Quit();
    }

    protected override void Update()
    {
        if (toasts.Count > 0)
        {
            float dt = World.Clock.UnscaledDeltaTime;
            bool removed = false;
            for (int i = toasts.Count - 1; i >= 0; i--)
            {
                var t = toasts[i];
                t.Left -= dt;
                if (t.Left > 0) continue;
                SceneObject.Destroy(t.Obj);
                toasts.RemoveAt(i);
                removed = true;
            }
            if (removed) Layout();
        }
        if (quitAfterToasts && toasts.Count == 0) World.Quit();
    }

    void Layout()
    {
        // newest lowest, the older ones pushed up
        for (int i = 0; i < toasts.Count; i++)
        {
            var rect = toasts[i].Obj.GetComponent<UIRect>();
            if (rect != null) rect.AnchoredPosition = new Vector2(0, 150 + (toasts.Count - 1 - i) * 100);
        }
    }
}
