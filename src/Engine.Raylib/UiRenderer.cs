/*
 * Paints a world's UI once per call to Draw, which refreshes the layout, then walks the nodes in
 * order and hands each enabled graphic to the image or text path. Images end as a textured quad, a
 * rounded or plain rectangle, or a triangle fan for radial fills; text is laid out into lines and
 * then placed line by line. Draw alone owns the scissor and culling state and restores both before
 * it returns. The focus frame comes last, so it lies over the other nodes.
 */
using System.Numerics;
using Raylib_cs;
using RL = Raylib_cs.Raylib;
using EngineImage = OrbitSiege.Engine.UI.Image;
using EngineRect = OrbitSiege.Engine.UI.Rect;
using OrbitSiege.Engine.Core;
using OrbitSiege.Engine.UI;

namespace OrbitSiege.Engine.Raylib;

/// <summary>Draws the laid-out UI of the world over the 3D view: images (solid, rounded, textured, filled) and text.</summary>
/// <remarks>Nodes come in drawing order from <see cref="UIEventSystem.Nodes"/>; clipped nodes draw inside a scissor.</remarks>
sealed unsafe class UiRenderer
{
    /// <summary>Distance between the tops of two lines, in line heights (ascent plus descent).</summary>
    public const float LineSpacing = 1f;

    readonly UiFont font;
    readonly TextureStore textures;
    /// <summary>
    /// Scratch list that DrawText hands to the layout and then reads back, shared by successive
    /// texts to avoid an allocation for each.
    /// </summary>
    readonly List<TextLine> lines = new(8);
    static readonly Vector2[] outlineDirections =
    {
        new(-1, -1), new(0, -1), new(1, -1), new(-1, 0), new(1, 0), new(-1, 1), new(0, 1), new(1, 1),
    };

    public UiRenderer(UiFont font, TextureStore textures)
    {
        this.font = font;
        this.textures = textures;
    }

    /// <summary>UI nodes with a graphic drawn in the last frame.</summary>
    public int NodesDrawn { get; private set; }

    public void Draw(GameWorld world)
    {
        NodesDrawn = 0;
        var ui = world.TryGetSystem<UIEventSystem>();
        if (ui == null) return;
        // Must run before Nodes is read, since the positions and clip rectangles used below come
        // from the layout.
        ui.RefreshLayout();
        var nodes = ui.Nodes;
        if (nodes.Length == 0) return;

        // turned and mirrored quads may reach the screen either way round
        Rlgl.DrawRenderBatchActive();
        // Culling applies when a batch is flushed, not when vertices are queued. Hence the flush
        // before this call, which keeps earlier geometry under the old state, and the one before
        // culling is enabled again. The early returns above leave the state untouched.
        Rlgl.DisableBackfaceCulling();
        bool scissor = false;
        EngineRect clip = default;
        for (int i = 0; i < nodes.Length; i++)
        {
            ref readonly var node = ref nodes[i];
            var g = node.Graphic;
            if (g == null || !g.IsActiveAndEnabled) continue;
            // The scissor changes only when clipping starts, stops or moves to another rectangle,
            // so a run of nodes with the same clip shares one scissor.
            if (node.Clipped != scissor || (scissor && node.ClipRect != clip))
            {
                if (scissor) RL.EndScissorMode();
                scissor = node.Clipped;
                clip = node.ClipRect;
                if (scissor)
                {
                    // An empty clip still needs a scissor, of zero size, or its nodes would show
                    // unclipped.
                    if (clip.IsEmpty) { RL.BeginScissorMode(0, 0, 0, 0); }
                    else RL.BeginScissorMode((int)MathF.Floor(clip.X), (int)MathF.Floor(clip.Y), (int)MathF.Ceiling(clip.Width), (int)MathF.Ceiling(clip.Height));
                }
            }
            if (g is EngineImage image) DrawImage(in node, image);
            else if (g is Text text) DrawText(in node, text);
            // Counts nodes dispatched, including those whose image or text returned early, for
            // example because it was fully transparent.
            NodesDrawn++;
        }
        // Closed before the focus frame, which would otherwise be cut by the last node's clip.
        if (scissor) RL.EndScissorMode();
        DrawFocus(world, nodes);
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableBackfaceCulling();
    }

    static readonly Color FocusColour = new(255, 214, 90, 255);

    /// <summary>A gold frame round the control a gamepad has focused.</summary>
    static void DrawFocus(GameWorld world, ReadOnlySpan<UINode> nodes)
    {
        var focused = world.TryGetSystem<UINavigation>()?.Focused;
        if (focused == null) return;
        foreach (ref readonly var node in nodes)
        {
            if (node.SceneObject != focused) continue;
            var b = node.ScreenBounds;
            // The outer edge lies 5 pixels outside the bounds and the 4 pixel line grows inward,
            // leaving a 1 pixel gap around the control.
            RL.DrawRectangleLinesEx(new Rectangle(b.X - 5, b.Y - 5, b.Width + 10, b.Height + 10), 4f, FocusColour);
            return;
        }
    }

    void DrawImage(in UINode node, EngineImage image)
    {
        var color = Convert.ToColor(image.GetDrawColor(node.Alpha));
        if (color.A == 0) return;
        var local = node.LocalRect;
        if (local.Width == 0 || local.Height == 0) return;
        Texture2D? texture = image.Sprite != null ? textures.Get(image.Sprite) : null;
        if (image.FillMethod == FillMethod.Radial360)
        {
            if (image.FillAmount > 0) DrawRadial(in node, image, color, texture);
            return;
        }
        var fill = image.GetFillRect(local);
        if (fill.Width == 0 || fill.Height == 0) return;
        if (texture is { } tex)
        {
            // the texture's rows run top-down while local Y runs up
            float u0 = (fill.XMin - local.XMin) / local.Width, u1 = (fill.XMax - local.XMin) / local.Width;
            // With local Y from 0 to 100 and a fill from 0 to 25, v0 is 0.75 and v1 is 1: the
            // bottom quarter of the texture. A partial fill thus crops the picture instead of
            // squeezing it.
            float v0 = (local.YMax - fill.YMax) / local.Height, v1 = (local.YMax - fill.YMin) / local.Height;
            var src = new Rectangle(u0 * tex.Width, v0 * tex.Height, (u1 - u0) * tex.Width, (v1 - v0) * tex.Height);
            var q = node.GetQuad(fill);
            RL.DrawTexturePro(tex, src, new Rectangle(q.Position.X, q.Position.Y, q.Size.X, q.Size.Y), q.Origin, q.Rotation, color);
            return;
        }
        // The rounded call takes no rotation, so turned nodes fall through to the plain quad
        // below.
        if (image.CornerRadius > 0 && node.IsAxisAligned)
        {
            var r = node.LocalToScreenRect(fill);
            float radius = image.CornerRadius * node.ScreenScale.Y;
            float shorter = MathF.Min(r.Width, r.Height);
            if (radius >= 0.5f && shorter > 0)
            {
                int segments = Math.Clamp((int)(radius / 2), 4, 16);
                // raylib wants roundness as a share of half the shorter side: radius 10 on a
                // shorter side of 40 gives 0.5. The cap at 1 yields fully round ends.
                RL.DrawRectangleRounded(new Rectangle(r.X, r.Y, r.Width, r.Height), MathF.Min(1f, 2f * radius / shorter), segments, color);
                return;
            }
        }
        var quad = node.GetQuad(fill);
        RL.DrawRectanglePro(new Rectangle(quad.Position.X, quad.Position.Y, quad.Size.X, quad.Size.Y), quad.Origin, quad.Rotation, color);
    }

    /// <summary>A pie slice of the rectangle about its centre, as a fan of triangles whose edge follows the rectangle.</summary>
    void DrawRadial(in UINode node, EngineImage image, Color color, Texture2D? texture)
    {
        image.GetRadialFill(out float start, out float sweep);
        var b = node.ScreenBounds;
        var centre = b.Center;
        float hw = b.Width / 2, hh = b.Height / 2;

        // angles along the sweep, plus the corners it passes so the outline keeps them
        Span<float> angles = stackalloc float[96];
        int n = 0;
        // Steps span at most 8 degrees: a sweep of 90 gives 12 steps of 7.5, a full circle 45. The
        // loop leaves four slots free for the corners.
        int steps = Math.Max(1, (int)MathF.Ceiling(MathF.Abs(sweep) / 8f));
        for (int k = 0; k <= steps && n < angles.Length - 4; k++) angles[n++] = start + sweep * k / steps;
        for (int c = 0; c < 4; c++)
        {
            float a = MathF.Atan2((c < 2 ? -hh : hh), (c % 3 == 0 ? -hw : hw)) * MathUtil.Rad2Deg;
            // Degrees travelled from start to the corner, wrapped into 0 to 360. With start -90
            // and sweep 180 on a square, the corner at 45 gives 135 and is kept; the one at 135
            // gives 225 and is dropped.
            float progress = ((a - start) * MathF.Sign(sweep) % 360f + 360f) % 360f;
            if (progress > 0 && progress < MathF.Abs(sweep)) angles[n++] = start + progress * MathF.Sign(sweep);
        }
        var slice = angles[..n];
        // order by progress along the sweep
        for (int i = 1; i < slice.Length; i++)
        {
            float v = slice[i];
            int j = i - 1;
            // Multiplying by the sweep's sign makes a negative sweep sort downwards. Unsorted
            // corners would fold the fan back over itself.
            while (j >= 0 && (slice[j] - v) * MathF.Sign(sweep) > 0) { slice[j + 1] = slice[j]; j--; }
            slice[j + 1] = v;
        }

        // The default texture is plain white, so an image without a sprite shows just its vertex
        // colour through the same path.
        Rlgl.SetTexture(texture is { } t ? t.Id : Rlgl.GetTextureIdDefault());
        Rlgl.Begin(DrawMode.Triangles);
        Rlgl.Color4ub(color.R, color.G, color.B, color.A);
        var prev = EdgePoint(centre, hw, hh, slice[0]);
        for (int i = 1; i < slice.Length; i++)
        {
            var next = EdgePoint(centre, hw, hh, slice[i]);
            Vertex(centre, b); Vertex(prev, b); Vertex(next, b);
            prev = next;
        }
        Rlgl.End();
        Rlgl.SetTexture(0);
    }

    /// <summary>
    /// Follows the ray from the centre to the nearer side. With hw 50, hh 20 and 45 degrees the
    /// distances are 70.7 and 28.3, so the point lies at (20, 20) from the centre.
    /// </summary>
    static Vector2 EdgePoint(Vector2 centre, float hw, float hh, float degrees)
    {
        float a = degrees * MathUtil.Deg2Rad;
        var d = new Vector2(MathF.Cos(a), MathF.Sin(a));
        // A ray parallel to a side never meets it; the huge distance leaves the choice to the
        // other axis.
        float tx = MathF.Abs(d.X) > 1e-6f ? hw / MathF.Abs(d.X) : float.MaxValue;
        float ty = MathF.Abs(d.Y) > 1e-6f ? hh / MathF.Abs(d.Y) : float.MaxValue;
        return centre + d * MathF.Min(tx, ty);
    }

    static void Vertex(Vector2 p, EngineRect bounds)
    {
        // Screen Y and texture rows both run downwards, so no flip is needed here. The minimum
        // size avoids dividing by zero.
        Rlgl.TexCoord2f((p.X - bounds.X) / MathF.Max(bounds.Width, 1e-3f), (p.Y - bounds.Y) / MathF.Max(bounds.Height, 1e-3f));
        Rlgl.Vertex2f(p.X, p.Y);
    }

    void DrawText(in UINode node, Text text)
    {
        var value = text.Value;
        if (value.Length == 0) return;
        var draw = text.GetDrawColor(node.Alpha);
        if (draw.W <= 0.002f) return;
        float scale = node.ScreenScale.Y;
        float size = text.FontSize * scale * font.EmScale; // raylib's size: a whole line's height
        if (size < 1f) return;
        var bounds = node.ScreenBounds;
        // Wrapping width is at least one line height, even in a very narrow box; infinity turns
        // wrapping off.
        font.Metrics.Layout(value, size, 0, text.Wrap ? MathF.Max(bounds.Width, size) : float.PositiveInfinity, lines);

        float advance = size * LineSpacing;
        // The last line adds no gap after it. A block taller than its box overflows it: 60 in a
        // centred box of 40 starts 10 above.
        float blockHeight = size + (lines.Count - 1) * advance;
        var align = text.Alignment;
        float top = align switch
        {
            TextAlignment.UpperLeft or TextAlignment.UpperCenter or TextAlignment.UpperRight => bounds.Y,
            TextAlignment.LowerLeft or TextAlignment.LowerCenter or TextAlignment.LowerRight => bounds.YMax - blockHeight,
            _ => bounds.Y + (bounds.Height - blockHeight) / 2,
        };
        var color = Convert.ToColor(draw);
        // Zero alpha marks an effect as off, which the line loop tests.
        Color shadow = default, outline = default;
        Vector2 shadowOffset = default;
        float outlineWidth = 0;
        if (text.Shadow)
        {
            var sc = text.ShadowColor;
            shadow = Convert.ToColor(sc, node.Alpha);
            // Y is negated because UI offsets point up and screen Y points down: (2, -2) at scale
            // 1.5 becomes (3, 3), down and to the right.
            shadowOffset = new Vector2(text.ShadowOffset.X, -text.ShadowOffset.Y) * scale;
        }
        if (text.Outline)
        {
            outline = Convert.ToColor(text.OutlineColor, node.Alpha);
            outlineWidth = MathF.Max(text.OutlineWidth * scale, 0.75f);
        }

        for (int l = 0; l < lines.Count; l++)
        {
            var line = lines[l];
            // A blank line draws nothing but keeps its height, as the position depends on the
            // index l.
            if (line.Length == 0) continue;
            float left = align switch
            {
                TextAlignment.UpperLeft or TextAlignment.MiddleLeft or TextAlignment.LowerLeft => bounds.X,
                TextAlignment.UpperRight or TextAlignment.MiddleRight or TextAlignment.LowerRight => bounds.XMax - line.Width,
                _ => bounds.X + (bounds.Width - line.Width) / 2,
            };
            // whole pixels keep the glyphs crisp
            var pos = new Vector2(MathF.Round(left), MathF.Round(top + l * advance));
            var span = value.AsSpan(line.Start, line.Length);
            // Shadow, outline and fill are painted back to front, so the order of these calls
            // matters.
            if (shadow.A > 0) font.DrawLine(span, pos + shadowOffset, size, 0, shadow);
            if (outline.A > 0)
                foreach (var d in outlineDirections) font.DrawLine(span, pos + d * outlineWidth, size, 0, outline);
            font.DrawLine(span, pos, size, 0, color);
        }
    }
}
