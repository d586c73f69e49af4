/*
 * Drives the engine's pointer handling frame by frame through simulated touches and mouse input,
 * and checks which UI element receives each press, release, click and drag. Most tests build a
 * small layout with UIFixture, attach Recorder components that write to one shared list, and
 * compare that list with an exact sequence, so both the recipient and the order of events are
 * pinned. Others count Button clicks or read tint colours and scroll positions. Input set on the
 * fixture counts only once a frame has run; Down, Move, Up, Tap and Swipe run their own frames,
 * while direct changes to f.Input need an explicit f.Frame().
 */
using System.Numerics;
using OrbitSiege.Engine.Core;
using OrbitSiege.Engine.Hosting;
using OrbitSiege.Engine.Input;
using OrbitSiege.Engine.Scenes;
using OrbitSiege.Engine.UI;

namespace OrbitSiege.Engine.Tests.UI;

/// <summary>
/// Layout positions are canvas units with y pointing up, whereas touches use screen pixels with y
/// pointing down. f.Screen converts between them: canvas (500, 500) becomes screen (500, 580) on
/// the 1080-pixel-high screen.
/// </summary>
public class PointerEventTests
{
    // A and B overlap at canvas (500, 500); B is the later sibling unless a case moves it elsewhere.
    public enum Overlap
    {
        /// <summary>
        /// The test applies these in two stages: the canvas and clip cases choose B's parent before
        /// B exists, and the others alter B afterwards. LaterSiblingWins needs neither, since
        /// creation order alone puts B on top.
        /// </summary>
        LaterSiblingWins, NotARaycastTarget, GroupLetsTapsThrough, GroupNotInteractable, Inactive, GroupAlphaZero,
        TextOnTop, ClippedAway, OnHigherCanvas, OnLowerCanvas,
    }

    [Theory]
    [InlineData(Overlap.LaterSiblingWins, "B")]
    [InlineData(Overlap.NotARaycastTarget, "A")]
    [InlineData(Overlap.GroupLetsTapsThrough, "A")]
    [InlineData(Overlap.GroupNotInteractable, "")]   // caught, but delivered to nobody
    [InlineData(Overlap.Inactive, "A")]
    [InlineData(Overlap.GroupAlphaZero, "A")]
    [InlineData(Overlap.TextOnTop, "A")]
    [InlineData(Overlap.ClippedAway, "A")]
    [InlineData(Overlap.OnHigherCanvas, "B")]
    [InlineData(Overlap.OnLowerCanvas, "A")]
    public void OnlyTheTopmostElementGetsTheTap(Overlap setup, string winner)
    {
        // Both recorders share one list, so a tap that reached both elements, or the wrong one,
        // would show up as extra or differently named entries.
        using var f = new UIFixture();
        var log = new List<string>();
        var a = f.Box("A", f.Canvas.Transform, 500, 500, 100, 100);
        Recorder.On(a, log);
        Transform parentOfB = f.Canvas.Transform;
        Vector2 bCentre = new(500, 500);
        switch (setup)
        {
            case Overlap.OnHigherCanvas:
            case Overlap.OnLowerCanvas:
                // The second canvas has the same 1920 x 1080 reference size, so (500, 500) means
                // the same point on both and only the sort order decides who is on top.
                parentOfB = Canvas.Create(f.World, "other", new Vector2(1920, 1080), sortOrder: setup == Overlap.OnHigherCanvas ? 1 : -1).Transform;
                break;
            case Overlap.ClippedAway:
                // The clip's lower left corner is at canvas (250, 450), so B's centre of (250, 50)
                // lands on (500, 500). B itself still covers the tap point; only the clipping
                // keeps it from winning.
                var clip = f.Box("clip", f.Canvas.Transform, 300, 500, 100, 100, image: false); // spans x 250..350
                clip.SceneObject.AddComponent<RectClip>();
                parentOfB = clip.Transform;
                bCentre = new Vector2(250, 50); // relative to the clip's corner: canvas (500, 500)
                break;
        }
        // For TextOnTop, B gets no image, which leaves the Text added below as its only graphic.
        // With an image as well, B would catch the tap and the case would prove nothing about
        // text.
        var b = f.Box("B", parentOfB, bCentre.X, bCentre.Y, 300, 300, image: setup != Overlap.TextOnTop);
        Recorder.On(b, log);
        switch (setup)
        {
            case Overlap.NotARaycastTarget: b.SceneObject.GetComponent<Image>()!.RaycastTarget = false; break;
            case Overlap.GroupLetsTapsThrough: b.SceneObject.AddComponent<CanvasGroup>().BlocksRaycasts = false; break;
            case Overlap.GroupNotInteractable: b.SceneObject.AddComponent<CanvasGroup>().Interactable = false; break;
            case Overlap.Inactive: b.SceneObject.SetActive(false); break;
            case Overlap.GroupAlphaZero: b.SceneObject.AddComponent<CanvasGroup>().Alpha = 0; break;
            case Overlap.TextOnTop: b.SceneObject.AddComponent<Text>().Value = "over A"; break;
        }

        f.Down(3, f.Screen(500, 500));
        // Asked while the finger is still down, and true in every case. That includes
        // GroupNotInteractable, where the UI catches the touch although no handler hears of it.
        Assert.True(f.UI.IsPointerOverUI(3));
        f.Up(3);

        // An empty winner expects an empty log, which also rules out the tap falling through a
        // non-interactable B to A.
        var expected = winner == "" ? Array.Empty<string>() : new[] { $"{winner}:down", $"{winner}:up", $"{winner}:click" };
        Assert.Equal(expected, log);
    }

    [Fact]
    public void EventsGoToTheFirstHandlerUpTheHierarchy()
    {
        using var f = new UIFixture();
        var log = new List<string>();
        var panel = f.Box("panel", f.Canvas.Transform, 500, 500, 400, 400);
        var panelRec = Recorder.On(panel, log);
        var plain = new SceneObject("plain", panel.Transform);
        // The panel's corner is at canvas (300, 300), so the leaf's offset of 200 puts its centre
        // at (500, 500), under the tap. The plain object between them has no handler, so the
        // search must climb past it to reach the panel.
        var leaf = f.Box("leaf", plain.Transform, 200, 200, 50, 50);    // an image with no handler of its own

        f.Tap(0, f.Screen(500, 500));
        Assert.Equal(new[] { "panel:down", "panel:up", "panel:click" }, log);
        // The press data keeps the object actually hit, even though an ancestor handles the event.
        Assert.Same(leaf.SceneObject, panelRec.LastPressHit);

        // once the leaf handles the events itself, the panel hears nothing
        log.Clear();
        Recorder.On(leaf, log);
        f.Tap(0, f.Screen(500, 500));
        Assert.Equal(new[] { "leaf:down", "leaf:up", "leaf:click" }, log);
    }

    [Fact]
    public void ADragThatBeganElsewhereNeverReachesTheElementUnderThePointer()
    {
        using var f = new UIFixture();
        var log = new List<string>();
        var a = Recorder.On(f.Box("A", f.Canvas.Transform, 300, 500, 100, 100), log);
        var b = Recorder.On(f.Box("B", f.Canvas.Transform, 600, 500, 100, 100), log);

        f.Swipe(0, f.Screen(300, 500), f.Screen(600, 500));
        // Recorder writes consecutive drag events once, so the five moves leave a single "A:drag".
        // The release comes before the end of the drag, and no click follows.
        Assert.Equal(new[] { "A:down", "A:begin", "A:drag", "A:up", "A:end" }, log);
        // Five steps of 60 pixels add up to 300: the movement that starts the drag is included in
        // the deltas, not lost to the threshold.
        Assert.Equal(new Vector2(300, 0), a.DragSum);
        Assert.Equal(Vector2.Zero, b.DragSum);

        // and a press on empty space dragged over B gives B nothing either
        log.Clear();
        f.Swipe(1, f.Screen(900, 500), f.Screen(600, 500));
        Assert.Empty(log);
    }

    public enum Gesture { Tap, ReleaseElsewhere, LeaveAndComeBack, SmallWobble, DragOnDraggable, WobbleOnDraggable }

    [Theory]
    [InlineData(Gesture.Tap, true)]
    [InlineData(Gesture.ReleaseElsewhere, false)]
    [InlineData(Gesture.LeaveAndComeBack, true)]     // no drag handler, so leaving does not cancel the click
    [InlineData(Gesture.SmallWobble, true)]
    [InlineData(Gesture.DragOnDraggable, false)]     // a drag is not a click
    [InlineData(Gesture.WobbleOnDraggable, true)]    // under the drag threshold it still is
    public void AClickNeedsDownAndUpOnTheSameElement(Gesture gesture, bool clicked)
    {
        using var f = new UIFixture();
        var a = f.Box("A", f.Canvas.Transform, 300, 500, 100, 100);
        // B has a Button so that a release there lands on another clickable element rather than on
        // empty space.
        f.Box("B", f.Canvas.Transform, 600, 500, 100, 100).SceneObject.AddComponent<Button>();
        int clicks = 0;
        var button = a.SceneObject.AddComponent<Button>();
        button.OnClick += () => clicks++;
        var log = new List<string>();
        bool draggable = gesture is Gesture.DragOnDraggable or Gesture.WobbleOnDraggable;
        // Recorder implements the drag interfaces, so adding it is what makes A draggable. In the
        // other cases the log stays empty, which the last assertion relies on.
        if (draggable) Recorder.On(a, log);

        var onA = f.Screen(300, 500);
        f.Down(0, onA);
        switch (gesture)
        {
            case Gesture.ReleaseElsewhere: f.Move(0, f.Screen(600, 500)); break;
            case Gesture.LeaveAndComeBack: f.Move(0, f.Screen(600, 500)); f.Move(0, onA); break;
            case Gesture.SmallWobble:
            // The offset (4, 3) is 5 pixels long, short enough to stay below the drag threshold.
            case Gesture.WobbleOnDraggable: f.Move(0, onA + new Vector2(4, 3)); f.Move(0, onA); break;
            // A spans x 250..350, so moving 30 pixels to 330 never leaves it. The click is lost to
            // the drag alone, not to leaving the element.
            case Gesture.DragOnDraggable: f.Move(0, onA + new Vector2(30, 0)); f.Move(0, onA); break;
        }
        f.Up(0);

        Assert.Equal(clicked ? 1 : 0, clicks);
        Assert.Equal(gesture == Gesture.DragOnDraggable, log.Contains("A:begin"));
    }

    [Fact]
    public void FingersAreIndependentAndEachKnowsWhetherItIsOverTheUI()
    {
        using var f = new UIFixture();
        var log = new List<string>();
        Recorder.On(f.Box("stick", f.Canvas.Transform, 300, 300, 200, 200), log);

        // Both touches are set before one shared frame, so they begin together and must be told
        // apart by id.
        f.Input.SetTouch(7, f.Screen(300, 300));
        f.Input.SetTouch(8, f.Screen(1500, 800));
        f.Frame();
        Assert.True(f.UI.IsPointerOverUI(7));
        Assert.False(f.UI.IsPointerOverUI(8));
        Assert.False(f.UI.IsPointerOverUI(UIEventSystem.MousePointerId));

        // the second finger slides onto the stick and lifts: the stick only ever hears the first finger
        f.Move(8, f.Screen(300, 320));
        f.Up(8);
        Assert.Equal(new[] { "stick:down" }, log);
        // The 60-pixel move stays within the stick, which spans 200..400, and is long enough to
        // count as a drag, so the release brings no click.
        f.Move(7, f.Screen(360, 300));
        f.Up(7);
        Assert.Equal(new[] { "stick:down", "stick:begin", "stick:drag", "stick:up", "stick:end" }, log);
        Assert.NotNull(f.UI.GetPointer(7)); // still answerable in the frame it ended
        f.Frame();
        Assert.Null(f.UI.GetPointer(7));
    }

    [Fact]
    public void ButtonTintFollowsHoverPressAndInteractability()
    {
        using var f = new UIFixture();
        // The fixture switches the mouse off, and hovering needs it.
        f.Input.MousePresent = true;
        var r = f.Box("button", f.Canvas.Transform, 500, 500, 200, 100);
        var image = r.SceneObject.GetComponent<Image>()!;
        image.Color = new Vector4(1, 0.5f, 0.5f, 1);
        var button = r.SceneObject.AddComponent<Button>();
        int clicks = 0;
        button.OnClick += () => clicks++;

        f.Input.MousePosition = f.Screen(1500, 900);
        f.Frame();
        Assert.Equal(button.NormalColor, image.TintColor);
        f.Input.MousePosition = f.Screen(500, 500);
        f.Frame();
        Assert.Equal(button.HighlightedColor, image.TintColor);
        f.Input.SetMouseButton(MouseButton.Left, true);
        f.Frame();
        Assert.Equal(button.PressedColor, image.TintColor);
        // The drawn colour is the image's own colour times the tint, with the argument scaling
        // alpha: 0.78 x 1, 0.78 x 0.5 = 0.39 twice, and an alpha of 0.5.
        Assert.Equal(new Vector4(0.78f, 0.39f, 0.39f, 0.5f), image.GetDrawColor(0.5f));
        f.Input.SetMouseButton(MouseButton.Left, false);
        f.Frame();
        Assert.Equal(1, clicks);
        Assert.Equal(button.HighlightedColor, image.TintColor);

        // a mouse tap shorter than a frame still clicks
        f.Input.TapMouseButton(MouseButton.Left);
        f.Frame();
        Assert.Equal(2, clicks);

        button.Interactable = false;
        f.Input.TapMouseButton(MouseButton.Left);
        f.Frame();
        Assert.Equal(2, clicks);
        Assert.Equal(button.DisabledColor, image.TintColor);

        // a button added before its image still tints it
        var late = f.Box("late", f.Canvas.Transform, 1000, 500, 100, 100, image: false);
        var lateButton = late.SceneObject.AddComponent<Button>();
        var lateImage = late.SceneObject.AddComponent<Image>();
        f.Input.MousePosition = f.Screen(1000, 500);
        f.Frame();
        Assert.Equal(lateButton.HighlightedColor, lateImage.TintColor);
        f.Input.MousePosition = f.Screen(500, 500);

        // The button's own flag is restored first, so that the disabled tint and the missing click
        // can come only from the group on the canvas above it.
        button.Interactable = true;
        var group = f.Canvas.SceneObject.AddComponent<CanvasGroup>();
        group.Interactable = false;
        f.Input.TapMouseButton(MouseButton.Left);
        f.Frame();
        Assert.Equal(2, clicks);
        Assert.Equal(button.DisabledColor, image.TintColor);
        Assert.True(f.UI.IsPointerOverUI());
    }

    sealed class Thrower : Component, IPointerClickHandler
    {
        public void OnPointerClick(PointerEventData e) => throw new InvalidOperationException("boom");
    }

    [Fact]
    public void AHandlerThatThrowsIsLoggedAndTheOthersStillRun()
    {
        using var f = new UIFixture();
        var log = new List<string>();
        var r = f.Box("panel", f.Canvas.Transform, 500, 500, 100, 100);
        // Thrower is added before the Recorder on the same object, so the click must get past the
        // exception to be recorded.
        r.SceneObject.AddComponent<Thrower>();
        Recorder.On(r, log);

        f.Tap(0, f.Screen(500, 500));
        Assert.Contains("panel:click", log);
        Assert.Contains(Engine.Core.Log.Recent, l => l.Contains("panel/Thrower") && l.Contains("boom"));
    }

    [Fact]
    public void ScrollRectMovesItsContentWithinBoundsAndItsButtonsStillClick()
    {
        using var f = new UIFixture();
        var view = f.Box("view", f.Canvas.Transform, 500, 500, 200, 100);    // x 400..600
        view.SceneObject.AddComponent<RectClip>();
        var scroll = view.SceneObject.AddComponent<ScrollRect>();
        scroll.Vertical = false;
        // Anchored and pivoted at the view's left edge, the strip has X = 0 when the left edges
        // meet. It is 600 wide in a 200-wide view, so X ranges from -400 to 0.
        var content = UIRect.Create("content", view.Transform)
            .SetAnchors(new Vector2(0, 0), new Vector2(0, 1), new Vector2(0, 0.5f)).Place(Vector2.Zero, new Vector2(600, 0));
        scroll.Content = content;
        var item = f.Box("item", content.Transform, 50, 50, 80, 80);           // canvas x 410..490
        int clicks = 0;
        item.SceneObject.AddComponent<Button>().OnClick += () => clicks++;

        f.Tap(0, f.Screen(450, 500));
        Assert.Equal(1, clicks);

        // a drag that starts on the button scrolls the strip and is not a click
        f.Swipe(0, f.Screen(450, 500), f.Screen(350, 520));
        // The button has no drag handler, so the drag goes to the ScrollRect above it, and once
        // that drag begins the press no longer counts as a click. The 20 pixels of vertical
        // movement are dropped because Vertical is off.
        Assert.Equal(1, clicks);
        Assert.Equal(-100, content.AnchoredPosition.X, 3);
        Assert.Equal(0, content.AnchoredPosition.Y, 3);

        // the strip stops where its ends meet the viewport's edges
        f.Swipe(0, f.Screen(550, 500), f.Screen(1500, 500));
        // From -100, a drag of 950 to the right would reach 850, but stops at 0.
        Assert.Equal(0, content.AnchoredPosition.X, 3);
        f.Swipe(0, f.Screen(590, 500), f.Screen(100, 500), steps: 10);
        Assert.Equal(-400, content.AnchoredPosition.X, 3);

        // the clipped part of the strip takes no taps
        f.Tap(0, f.Screen(700, 500));
        Assert.Null(f.UI.Raycast(f.Screen(700, 500)));
    }

    [Fact]
    public void ACanvasEnabledWhileTheLoaderActivatesASceneStartsTheUI()
    {
        // UIFixture is not used because it creates a canvas and fetches the event system itself.
        // Here the only canvas is made by the scene loader's callback, while the world ticks, so
        // the event system has to come from that.
        using var world = StandardWorld.Create();
        Canvas? canvas = null;
        world.SceneLoader.Register("level", _ => canvas = Canvas.Create(world, "hud", new Vector2(1280, 720)), loadFrames: 1);
        var op = world.SceneLoader.LoadAsync("level");
        for (int i = 0; i < 4; i++) world.Tick(1f / 60f);

        Assert.True(op.IsDone);
        var ui = world.TryGetSystem<UIEventSystem>();
        Assert.NotNull(ui);
        Assert.Equal(new[] { canvas! }, ui.Canvases);
    }
}
