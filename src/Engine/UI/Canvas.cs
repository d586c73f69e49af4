using System.Numerics;
using OrbitSiege.Engine.Core;
using OrbitSiege.Engine.Input;
using OrbitSiege.Engine.Rendering;

namespace OrbitSiege.Engine.UI;

/// <summary>How a canvas turns screen pixels into canvas units.</summary>
public enum CanvasScaleMode
{
    /// <summary>One canvas unit is <see cref="Canvas.ConstantScaleFactor"/> pixels whatever the window size.</summary>
    ConstantPixelSize,
    /// <summary>Scaled so the reference resolution maps onto the window, matching its width, its height or a blend.</summary>
    ScaleWithScreenSize,
}

/// <summary>The root of a UI tree drawn over the 3D view: it sizes its <see cref="UIRect"/> to the screen in canvas units.</summary>
/// <remarks>
/// <para>Canvas space: canvas units, origin at the bottom-left of the screen, Y up. Screen space: pixels, origin at the
/// top-left, Y down. The screen size comes from <see cref="InputSystem.ScreenSize"/>, which the host sets every frame,
/// unless <see cref="ScreenSizeOverride"/> is set.</para>
/// <para>Several canvases draw in ascending <see cref="SortOrder"/>, then in hierarchy order (scene load order, then
/// root order); a later canvas is on top and is hit first. A canvas under another UIRect is an ordinary part of its
/// parent's tree.</para>
/// <para>Renderer: a canvas draws nothing itself; draw the nodes of <see cref="UIEventSystem.Nodes"/>.</para>
/// </remarks>
public sealed class Canvas : Component
{
    internal int registration, sortScene, sortRoot;
    InputSystem? input;

    public CanvasScaleMode ScaleMode { get; set; } = CanvasScaleMode.ScaleWithScreenSize;
    /// <summary>The screen size the layout was designed for (pixels); used by <see cref="CanvasScaleMode.ScaleWithScreenSize"/>.</summary>
    public Vector2 ReferenceResolution { get; set; } = new(1920, 1080);
    /// <summary>0 = match the width, 1 = match the height, between = a logarithmic blend of the two.</summary>
    public float MatchWidthOrHeight { get; set; } = 0.5f;
    /// <summary>Pixels per canvas unit in <see cref="CanvasScaleMode.ConstantPixelSize"/>.</summary>
    public float ConstantScaleFactor { get; set; } = 1f;
    /// <summary>Canvases with a higher order draw later (on top) and take taps first.</summary>
    public int SortOrder { get; set; }
    /// <summary>A screen size for this canvas alone (tests, render targets); null follows the host's window.</summary>
    public Vector2? ScreenSizeOverride { get; set; }

    /// <summary>The screen in pixels this canvas covers.</summary>
    public Vector2 ScreenSize => ScreenSizeOverride ?? (input ??= World.System<InputSystem>()).ScreenSize;

    /// <summary>Pixels per canvas unit now.</summary>
    public float ScaleFactor
    {
        get
        {
            if (ScaleMode == CanvasScaleMode.ConstantPixelSize) return ConstantScaleFactor > 0 ? ConstantScaleFactor : 1f;
            var screen = ScreenSize;
            var reference = ReferenceResolution;
            if (reference.X <= 0 || reference.Y <= 0) return 1f;
            float logW = MathF.Log2(screen.X / reference.X), logH = MathF.Log2(screen.Y / reference.Y);
            return MathF.Pow(2f, MathUtil.Lerp(logW, logH, MatchWidthOrHeight));
        }
    }

    /// <summary>The screen's size in canvas units (the root rectangle's size).</summary>
    public Vector2 CanvasSize => ScreenSize / ScaleFactor;

    /// <summary>The root rectangle (on this object).</summary>
    public UIRect Rect => UIRect.Of(SceneObject);

    /// <summary>Screen pixels to canvas units (origin bottom-left, Y up).</summary>
    public Vector2 ScreenToCanvas(Vector2 screen)
    {
        float s = ScaleFactor;
        return new Vector2(screen.X / s, (ScreenSize.Y - screen.Y) / s);
    }

    /// <summary>Canvas units (origin bottom-left, Y up) to screen pixels.</summary>
    public Vector2 CanvasToScreen(Vector2 canvas)
    {
        float s = ScaleFactor;
        return new Vector2(canvas.X * s, ScreenSize.Y - canvas.Y * s);
    }

    /// <summary>Turns a world point into canvas units through a camera; false when it is behind the camera.</summary>
    public bool WorldToCanvas(Vector3 world, Camera camera, out Vector2 canvas)
    {
        canvas = Vector2.Zero;
        if (!UIProjection.WorldToScreen(camera, world, ScreenSize, out var screen)) return false;
        canvas = ScreenToCanvas(screen);
        return true;
    }

    /// <summary>Creates a root object with a canvas and its rectangle.</summary>
    public static Canvas Create(GameWorld world, string name, Vector2 referenceResolution, float matchWidthOrHeight = 0.5f,
        int sortOrder = 0, Transform? parent = null)
    {
        var obj = new SceneObject(world, name, parent);
        UIRect.Of(obj);
        var c = obj.AddComponent<Canvas>();
        c.ReferenceResolution = referenceResolution;
        c.MatchWidthOrHeight = matchWidthOrHeight;
        c.SortOrder = sortOrder;
        return c;
    }

    /// <summary>The root rectangle: the whole screen, local origin at the pivot.</summary>
    internal void RootLayout(Vector2 pivot, out Matrix3x2 toScreen, out Rect rect)
    {
        float s = ScaleFactor;
        var screen = ScreenSize;
        var size = screen / s;
        rect = new Rect(-pivot.X * size.X, -pivot.Y * size.Y, size.X, size.Y);
        // local (pivot origin, Y up) -> canvas (bottom-left origin) -> screen (top-left origin, Y down)
        var p = pivot * size;
        toScreen = new Matrix3x2(s, 0, 0, -s, p.X * s, screen.Y - p.Y * s);
    }

    protected internal override void Awake() => UIRect.Of(SceneObject);
    protected internal override void OnEnable() => World.System<UIEventSystem>().Register(this);
    protected internal override void OnDisable() => World.TryGetSystem<UIEventSystem>()?.Unregister(this);
}
