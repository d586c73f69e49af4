/*
 * Checks the UI's geometry: canvas scaling, anchored rectangles, rotation, drawing order, clipping
 * and projection from the world. Tests build a small tree in a UIFixture and compare it with
 * rectangles worked out by hand. Some answers come straight from a UIRect, others from the nodes
 * that RefreshLayout produces, so the layout must be refreshed before nodes are read. Canvas space
 * has its origin at the bottom left with Y up, while screen space starts at the top left with Y
 * down, which is why many expected values subtract from the height.
 */
using System.Numerics;
using OrbitSiege.Engine.Core;
using OrbitSiege.Engine.Rendering;
using OrbitSiege.Engine.UI;

namespace OrbitSiege.Engine.Tests.UI;

public class LayoutTests
{
    /// <summary>
    /// The tolerance is absolute, in the units of the values compared, so callers pass a larger one
    /// where division by the scale adds rounding.
    /// </summary>
    static void Near(float expected, float actual, float eps = 1e-3f) =>
        Assert.True(MathF.Abs(expected - actual) <= eps, $"expected {expected}, got {actual}");

    static void Near(Vector2 expected, Vector2 actual, float eps = 1e-3f)
    {
        Near(expected.X, actual.X, eps);
        Near(expected.Y, actual.Y, eps);
    }

    /// <summary>
    /// Compares the four parts in one assertion, so that a failure prints both whole rectangles
    /// rather than a single number.
    /// </summary>
    static void Near(Rect expected, Rect actual, float eps = 1e-3f)
    {
        Assert.True(MathF.Abs(expected.X - actual.X) <= eps && MathF.Abs(expected.Y - actual.Y) <= eps
            && MathF.Abs(expected.Width - actual.Width) <= eps && MathF.Abs(expected.Height - actual.Height) <= eps,
            $"expected {expected}, got {actual}");
    }

    /// <summary>
    /// The scale blends width / 1920 and height / 1080: match 0 takes the width ratio, 1 the height
    /// ratio. At 1280 x 720 both ratios are 2/3, so the match makes no difference.
    /// </summary>
    [Theory]
    [InlineData(1920, 1080, 0.5f, 1f)]
    [InlineData(1280, 720, 0.5f, 2f / 3f)]
    [InlineData(2560, 1080, 0f, 4f / 3f)]
    [InlineData(2560, 1080, 1f, 1f)]
    [InlineData(2560, 1080, 0.5f, 1.1547005f)] // logarithmic blend: sqrt(4/3 x 1)
    public void ScreenAndCanvasConvertWithReferenceScaling(float w, float h, float match, float scale)
    {
        using var f = new UIFixture(w, h);
        f.Canvas.MatchWidthOrHeight = match;
        Near(scale, f.Canvas.ScaleFactor, 1e-5f);
        Near(new Vector2(w, h) / scale, f.Canvas.CanvasSize, 1e-2f);

        // screen top-left is canvas top-left (origin bottom-left, Y up) and the two conversions invert each other
        Near(new Vector2(0, h / scale), f.Canvas.ScreenToCanvas(Vector2.Zero), 1e-2f);
        var p = new Vector2(123.5f, 456.25f);
        Near(p, f.Canvas.CanvasToScreen(f.Canvas.ScreenToCanvas(p)), 1e-3f);

        // a 200 x 100 box pinned to the top-right corner sits in the screen's top-right corner at any size
        var box = UIRect.Create("corner", f.Canvas.Transform)
            .SetAnchors(Vector2.One, Vector2.One, Vector2.One).Place(Vector2.Zero, new Vector2(200, 100));
        Near(new Rect(w - 200 * scale, 0, 200 * scale, 100 * scale), box.ScreenBounds, 1e-2f);
        // The point is the box's centre. Local coordinates count from the pivot, here the
        // top-right corner, so the centre lies at minus half the size.
        Assert.True(box.ScreenToLocal(new Vector2(w - 100 * scale, 50 * scale), out var local));
        Near(new Vector2(-100, -50), local, 1e-2f);
    }

    // Canvas at half scale (960 x 540 screen, 1920 x 1080 reference); an 800 x 400 parent panel in the middle,
    // which covers screen (280, 170) to (680, 370). Expected rectangles are in screen pixels, top-left origin.
    [Theory]
    [InlineData(0.5f, 0.5f, 0.5f, 0.5f, 0.5f, 0.5f, 0, 0, 100, 50, 455, 257.5f, 50, 25)]    // centred
    [InlineData(0, 0, 0, 0, 0, 0, 10, 20, 100, 50, 285, 335, 50, 25)]                          // bottom-left, offset
    [InlineData(0, 0, 1, 1, 0.5f, 0.5f, 0, 0, -20, -20, 285, 175, 390, 190)]                   // stretched, inset 10
    [InlineData(1, 1, 1, 1, 1, 1, -5, -5, 50, 50, 652.5f, 172.5f, 25, 25)]                     // top-right, offset in
    [InlineData(0, 0, 1, 0, 0.5f, 0, 0, 0, 0, 30, 280, 355, 400, 15)]                          // bottom strip
    [InlineData(0.5f, 0.5f, 0.5f, 0.5f, 0, 1, 0, 0, 100, 50, 480, 270, 50, 25)]                // top-left corner at centre
    public void AnchorsPivotPositionAndSizeGiveTheRectangle(float minX, float minY, float maxX, float maxY, float pivX,
        float pivY, float posX, float posY, float sizeX, float sizeY, float x, float y, float width, float height)
    {
        // Both ratios to the reference are 0.5 at this size, so one canvas unit is half a pixel
        // whatever the match setting.
        using var f = new UIFixture(960, 540);
        var panel = UIRect.Create("panel", f.Canvas.Transform).Place(Vector2.Zero, new Vector2(800, 400));
        Near(new Rect(280, 170, 400, 200), panel.ScreenBounds);

        // In the bottom-left row, the offset (10, 20) is 5 px right and 10 px up from the panel's
        // corner at (280, 370); with a height of 25 px, the top is 370 - 10 - 25 = 335. In the
        // stretched row, the size is added to the anchored span, so 800 - 20 = 780 units make 390
        // px.
        var child = UIRect.Create("child", panel.Transform)
            .SetAnchors(new Vector2(minX, minY), new Vector2(maxX, maxY), new Vector2(pivX, pivY))
            .Place(new Vector2(posX, posY), new Vector2(sizeX, sizeY));
        Near(new Rect(x, y, width, height), child.ScreenBounds);
        // Size is in canvas units, hence twice the pixel figures at half scale.
        Near(new Vector2(width, height) * 2, child.Size);

        // the laid-out node agrees with the on-demand answer
        f.UI.RefreshLayout();
        var node = FindNode(f.UI, child);
        Near(new Rect(x, y, width, height), node.ScreenBounds);
        Near(new Vector2(0.5f, 0.5f), node.ScreenScale);
    }

    /// <summary>
    /// Throws with the name when the rectangle has no node, so a missing element fails clearly and
    /// not as a wrong number later on.
    /// </summary>
    static UINode FindNode(UIEventSystem ui, UIRect r)
    {
        foreach (var n in ui.Nodes) if (n.Rect == r) return n;
        throw new InvalidOperationException($"{r.Name} was not laid out");
    }

    [Fact]
    public void RotationAndScaleTurnAboutThePivotAndConvertBack()
    {
        using var f = new UIFixture(960, 540);
        var panel = UIRect.Create("panel", f.Canvas.Transform).Place(Vector2.Zero, new Vector2(800, 400));
        var child = UIRect.Create("turned", panel.Transform).Place(Vector2.Zero, new Vector2(100, 50));
        child.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI / 2); // counter-clockwise
        child.Transform.LocalScale = new Vector3(2, 2, 1);

        // local +X now points up the screen; 50 local units x 2 scale x 0.5 canvas scale = 50 pixels
        Near(new Vector2(480, 220), child.LocalToScreen(new Vector2(50, 0)));
        Assert.True(child.ScreenToLocal(new Vector2(480, 220), out var back));
        Near(new Vector2(50, 0), back);
        // The box measures 100 x 50 px after both scales. A quarter turn about its centre at (480,
        // 270) swaps the sides, giving x from 455 to 505 and y from 220 to 320.
        Near(new Rect(455, 220, 50, 100), child.ScreenBounds);
        Assert.True(child.ContainsScreenPoint(new Vector2(480, 300)));   // 30 px below the centre: inside once turned
        Assert.False(child.ContainsScreenPoint(new Vector2(530, 270)));  // 50 px right: outside once turned

        f.UI.RefreshLayout();
        // The quad keeps its unrotated size and carries the turn separately, with the pivot as
        // origin measured inside that size.
        var quad = FindNode(f.UI, child).GetQuad();
        Near(new Vector2(480, 270), quad.Position);
        Near(new Vector2(100, 50), quad.Size);
        Near(new Vector2(50, 25), quad.Origin);
        // A counter-clockwise turn with Y up becomes negative once Y points down.
        Near(-90f, quad.Rotation);
    }

    [Fact]
    public void TransformLocalPositionMirrorsTheAnchoredPositionBothWays()
    {
        using var f = new UIFixture();
        var panel = UIRect.Create("panel", f.Canvas.Transform).Place(Vector2.Zero, new Vector2(800, 400));
        var child = UIRect.Create("child", panel.Transform)
            .SetAnchors(Vector2.Zero, Vector2.Zero, Vector2.Zero).Place(new Vector2(10, 20), new Vector2(100, 50));
        // pivot position in the parent's local space (origin at the parent's centre)
        Assert.Equal(new Vector3(-390, -180, 0), child.Transform.LocalPosition);

        // The parent's centre lies (400, 200) from its bottom-left corner, where the child is
        // anchored. Z has no anchored counterpart and must be kept.
        child.Transform.LocalPosition = new Vector3(0, 0, 5);
        Assert.Equal(new Vector2(400, 200), child.AnchoredPosition);
        Assert.Equal(5, child.Transform.LocalPosition.Z);

        // the parent growing keeps the child's anchored offset from its corner
        panel.SizeDelta = new Vector2(1000, 400);
        f.UI.RefreshLayout();
        // The parent's half width is now 500, so the unchanged offset of 400 gives 400 - 500 =
        // -100 from the centre.
        Assert.Equal(new Vector3(-100, 0, 5), child.Transform.LocalPosition);
        Assert.Equal(new Vector2(400, 200), child.AnchoredPosition);
    }

    [Fact]
    public void NodesFollowSiblingOrderDepthFirstAndFoldInGroups()
    {
        using var f = new UIFixture();
        var panel = f.Box("panel", f.Canvas.Transform, 500, 500, 400, 400);
        var a = f.Box("a", panel.Transform, 100, 100, 50, 50);
        var b = f.Box("b", panel.Transform, 100, 100, 50, 50);
        f.Box("b1", b.Transform, 10, 10, 10, 10);
        var plain = new SceneObject("plain", panel.Transform);      // no UIRect: passes its parent's rectangle through
        var c1 = f.Box("c1", plain.Transform, 0, 0, 40, 40);
        var hidden = f.Box("hidden", panel.Transform, 0, 0, 10, 10);
        hidden.SceneObject.SetActive(false);

        // The inactive box gets no node, and neither does the plain object, although its child c1
        // still does.
        Assert.Equal(new[] { "canvas", "panel", "a", "b", "b1", "c1" }, Names(f.UI));
        // centred on the bottom-left corner of the panel, which spans 300..700 on the canvas
        Near(new Rect(280, 1080 - 320, 40, 40), c1.ScreenBounds);

        // Moving b first takes its child b1 along, since a subtree is listed whole before the next
        // sibling.
        b.Transform.SetAsFirstSibling();
        Assert.Equal(new[] { "canvas", "panel", "b", "b1", "a", "c1" }, Names(f.UI));

        panel.SceneObject.AddComponent<CanvasGroup>().Alpha = 0.5f;
        b.SceneObject.AddComponent<CanvasGroup>().Alpha = 0.5f;
        a.SceneObject.AddComponent<CanvasGroup>().Alpha = 0f;       // alpha 0 hides the subtree
        f.UI.RefreshLayout();
        Assert.Equal(new[] { "canvas", "panel", "b", "b1", "c1" }, Names(f.UI));
        // The child b1 has no group of its own, so its alpha is the product of its ancestors'
        // groups, 0.5 x 0.5.
        Assert.Equal(0.25f, FindNode(f.UI, b.Transform.GetChild(0).SceneObject.GetComponent<UIRect>()!).Alpha);
    }

    /// <summary>
    /// The canvas named top is created before later, yet comes last because of its sort order; the
    /// two without a given order keep their hierarchy order.
    /// </summary>
    [Fact]
    public void CanvasesDrawBySortOrderThenHierarchy()
    {
        using var f = new UIFixture();
        var top = Canvas.Create(f.World, "top", new Vector2(1920, 1080), sortOrder: 5);
        var later = Canvas.Create(f.World, "later", new Vector2(1920, 1080));
        f.UI.RefreshLayout();
        Assert.Equal(new[] { f.Canvas, later, top }, f.UI.Canvases);
    }

    /// <summary>
    /// On the canvas, outer spans 400 to 600 both ways, and inner spans 500 to 700 across and 450
    /// to 550 up. They share 500 to 600 by 450 to 550, whose top edge on screen is 1080 - 550 =
    /// 530.
    /// </summary>
    [Fact]
    public void ClipNarrowsToEveryClippingAncestor()
    {
        using var f = new UIFixture();
        var outer = f.Box("outer", f.Canvas.Transform, 500, 500, 200, 200);
        outer.SceneObject.AddComponent<RectClip>();
        var inner = f.Box("inner", outer.Transform, 200, 100, 200, 100); // sticks out to the right of outer
        inner.SceneObject.AddComponent<RectClip>();
        var leaf = f.Box("leaf", inner.Transform, 100, 50, 400, 400);
        f.UI.RefreshLayout();

        // A RectClip limits descendants and not its own element: outer is unclipped, and inner is
        // cut by outer alone.
        Assert.False(FindNode(f.UI, outer).Clipped);
        Assert.Equal(outer.ScreenBounds, FindNode(f.UI, inner).ClipRect);
        var clip = FindNode(f.UI, leaf).ClipRect;
        Near(outer.ScreenBounds.Intersect(inner.ScreenBounds), clip);
        Near(new Rect(500, 1080 - 550, 100, 100), clip);
    }

    [Fact]
    public void WorldPointFollowsTheCameraProjection()
    {
        using var f = new UIFixture();
        var camObj = new SceneObject(f.World, "camera");
        var cam = camObj.AddComponent<Camera>();
        camObj.Transform.Position = new Vector3(0, 0, -10); // looking along +Z at the origin
        var layer = UIRect.Create("damage layer", f.Canvas.Transform).Stretch();

        Assert.True(layer.WorldToLocal(Vector3.Zero, cam, out var local));
        Near(Vector2.Zero, local, 1e-2f);                      // the screen centre is the stretched layer's pivot
        Assert.False(layer.WorldToLocal(new Vector3(0, 0, -20), cam, out _)); // behind the camera

        // a backend projection replaces the camera maths
        f.UI.Projector = new FixedProjector(new Vector2(0, 0));
        // The fixed projector answers with screen (0, 0), the top-left corner, which is (0, 1080)
        // on the canvas. The camera alone would have put this point in the centre.
        Assert.True(f.Canvas.WorldToCanvas(Vector3.Zero, cam, out var canvasPoint));
        Near(new Vector2(0, 1080), canvasPoint);
    }

    /// <summary>
    /// Ignores the camera and the world point, so a result equal to its fixed point can only have
    /// come through the projector.
    /// </summary>
    sealed class FixedProjector(Vector2 screen) : ICameraProjector
    {
        public bool WorldToScreen(Camera camera, Vector3 world, Vector2 screenSize, out Vector2 result)
        {
            result = screen;
            return true;
        }
    }

    /// <summary>
    /// Refreshes the layout first, so callers can change the tree and ask for the new order at
    /// once.
    /// </summary>
    static string[] Names(UIEventSystem ui)
    {
        ui.RefreshLayout();
        var names = new List<string>();
        foreach (var n in ui.Nodes) names.Add(n.SceneObject.Name);
        return names.ToArray();
    }
}
