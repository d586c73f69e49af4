using System.Numerics;
using OrbitSiege.Engine.Core;
using OrbitSiege.Engine.Hosting;
using OrbitSiege.Engine.Input;
using OrbitSiege.Engine.UI;

namespace OrbitSiege.Engine.Tests.UI;

/// <summary>A world with one canvas whose units equal screen pixels (1920 x 1080 on a 1920 x 1080 screen).</summary>
sealed class UIFixture : IDisposable
{
    public readonly GameWorld World = StandardWorld.Create();
    public readonly InputSystem Input;
    public readonly UIEventSystem UI;
    public readonly Canvas Canvas;

    public UIFixture(float screenW = 1920, float screenH = 1080)
    {
        Input = World.System<InputSystem>();
        Input.ScreenSize = new Vector2(screenW, screenH);
        Input.MousePresent = false;
        Canvas = Canvas.Create(World, "canvas", new Vector2(1920, 1080));
        UI = World.System<UIEventSystem>();
    }

    /// <summary>Screen point of canvas coordinates measured from the bottom-left (scale 1 canvases only).</summary>
    public Vector2 Screen(float x, float yUp) => new(x, Input.ScreenSize.Y - yUp);

    /// <summary>A rectangle with an image, placed by its centre in canvas units from the bottom-left of its parent.</summary>
    public UIRect Box(string name, Transform parent, float cx, float cy, float w, float h, bool image = true)
    {
        var r = UIRect.Create(name, parent).SetAnchors(Vector2.Zero, Vector2.Zero).Place(new Vector2(cx, cy), new Vector2(w, h));
        if (image) r.SceneObject.AddComponent<Image>();
        return r;
    }

    public void Frame() => World.Tick(1f / 60f);

    public void Down(int id, Vector2 p) { Input.SetTouch(id, p); Frame(); }
    public void Move(int id, Vector2 p) { Input.SetTouch(id, p); Frame(); }
    public void Up(int id) { Input.EndTouch(id); Frame(); }

    /// <summary>Press, move in steps to <paramref name="to"/>, release there.</summary>
    public void Swipe(int id, Vector2 from, Vector2 to, int steps = 5)
    {
        Down(id, from);
        for (int i = 1; i <= steps; i++) Move(id, Vector2.Lerp(from, to, i / (float)steps));
        Up(id);
    }

    public void Tap(int id, Vector2 p) { Down(id, p); Up(id); }

    public void Dispose() => World.Dispose();
}

/// <summary>Writes the press, click and drag events it receives into a shared list as "name:event".</summary>
sealed class Recorder : Component, IPointerDownHandler, IPointerUpHandler, IPointerClickHandler, IBeginDragHandler,
    IDragHandler, IEndDragHandler, IPointerEnterHandler, IPointerExitHandler
{
    public List<string> Log = new();
    public Vector2 DragSum;
    public SceneObject? LastPressHit;

    void Add(string what) => Log.Add($"{Name}:{what}");
    public void OnPointerDown(PointerEventData e) { LastPressHit = e.PressHit; Add("down"); }
    public void OnPointerUp(PointerEventData e) => Add("up");
    public void OnPointerClick(PointerEventData e) => Add("click");
    public void OnBeginDrag(PointerEventData e) => Add("begin");
    string? dragTag;
    // consecutive drag events are written once, and without building a string per event
    public void OnDrag(PointerEventData e)
    {
        DragSum += e.Delta;
        dragTag ??= $"{Name}:drag";
        if (Log.Count == 0 || !ReferenceEquals(Log[^1], dragTag)) Log.Add(dragTag);
    }
    public void OnEndDrag(PointerEventData e) => Add("end");
    // hover is not recorded: it is not part of press, click and drag routing
    public void OnPointerEnter(PointerEventData e) { }
    public void OnPointerExit(PointerEventData e) { }

    public static Recorder On(UIRect r, List<string> log)
    {
        var rec = r.SceneObject.AddComponent<Recorder>();
        rec.Log = log;
        return rec;
    }
}
