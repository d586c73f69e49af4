using System.Numerics;
using OrbitSiege.Engine.Core;
using OrbitSiege.Engine.Rendering;
using OrbitSiege.Engine.UI;
using OrbitSiege.Game.Battle;
using OrbitSiege.Game.Content;
using OrbitSiege.Game.Player;

namespace OrbitSiege.Game.UI.Battle;

/// <summary>
/// Markers at the screen's edge for the enemies the camera does not show (over the horizon or out of the frame), in
/// the colour and shape of their kind, on the side they will come from; nearer enemies are drawn stronger.
/// </summary>
public sealed class ThreatMarkers : Component
{
    public const int MaxMarkers = 24;
    /// <summary>Gap between a marker and the screen's edge, in canvas units.</summary>
    const float Inset = 60f;

    readonly UIRect?[] markers = new UIRect?[MaxMarkers];
    readonly Text?[] glyphs = new Text?[MaxMarkers];
    readonly Image?[] backs = new Image?[MaxMarkers];
    readonly KindLook?[] shownLook = new KindLook?[MaxMarkers];
    UIRect? layer;

    /// <summary>How many markers the last frame showed.</summary>
    public int Shown { get; private set; }

    /// <summary>Builds the marker layer (hidden markers, reused every frame) under <paramref name="parent"/>.</summary>
    public static ThreatMarkers Build(Transform parent)
    {
        var layer = UIRect.Create("ThreatMarkers", parent).Stretch();
        var tm = layer.SceneObject.AddComponent<ThreatMarkers>();
        tm.layer = layer;
        for (int i = 0; i < MaxMarkers; i++)
        {
            var m = UIRect.Create("Marker", layer.Transform).SetAnchors(new Vector2(0.5f), new Vector2(0.5f), new Vector2(0.5f))
                .Place(Vector2.Zero, new Vector2(64, 64));
            var back = m.SceneObject.AddComponent<Image>();
            back.Sprite = "builtin:soft";
            back.Color = new Vector4(0.02f, 0.02f, 0.05f, 0.8f);
            back.RaycastTarget = false;
            var glyph = Widgets.Label("Glyph", m.Transform, "●", 40, Vector4.One, shadow: false);
            glyph.Rect.Stretch();
            glyph.Outline = true;
            glyph.OutlineColor = new Vector4(0, 0, 0, 0.9f);
            tm.markers[i] = m;
            tm.glyphs[i] = glyph;
            tm.backs[i] = back;
            m.SceneObject.SetActive(false);
        }
        return tm;
    }

    protected override void LateUpdate()
    {
        int used = 0;
        var bm = BattleManager.Instance;
        var camera = bm?.charaCameraTransform?.SceneObject.GetComponent<Camera>();
        var planet = PlanetGravity.Instance;
        var canvas = layer?.Canvas;
        if (bm != null && Component.Alive(camera) && planet != null && canvas != null
            && bm.player != null && bm.player.IsAlive)
        {
            var screen = canvas.ScreenSize;
            var centre = planet.Center;
            float radius = planet.Radius;
            var eye = camera!.Transform.Position;
            var player = bm.player.Transform.Position;
            var up = Vector3.Normalize(player - centre);
            var enemies = bm.EnemyList;
            for (int i = 0; i < enemies.Count && used < MaxMarkers; i++)
            {
                var enemy = enemies[i];
                if (enemy == null || !enemy.IsAlive || !enemy.ActiveInHierarchy) continue;
                var pos = enemy.Transform.Position;
                if (OnScreen(camera, pos, eye, centre, radius, screen)) continue;
                // the side it comes from: its heading from the player along the ground, as the screen shows it
                var d = pos - player;
                var along = d - up * Vector3.Dot(d, up);
                if (along.LengthSquared() < 1e-6f) continue;
                along = Vector3.Normalize(along);
                var s0 = camera.WorldToScreenPoint(player, screen);
                var s1 = camera.WorldToScreenPoint(player + along * 2f, screen);
                var dir = new Vector2(s1.X - s0.X, s1.Y - s0.Y);
                if (dir.LengthSquared() < 1e-6f) continue;
                Place(used, enemy, EdgePoint(screen / 2, Vector2.Normalize(dir), screen, Inset * canvas.ScaleFactor),
                    Vector3.Distance(pos, player) / (2f * radius));
                used++;
            }
        }
        for (int i = used; i < Shown; i++) markers[i]?.SceneObject.SetActive(false);
        Shown = used;
    }

    static bool OnScreen(Camera camera, Vector3 pos, Vector3 eye, Vector3 centre, float radius, Vector2 screen)
    {
        var p = camera.WorldToScreenPoint(pos, screen);
        if (p.Z <= 0 || p.X < 0 || p.Y < 0 || p.X > screen.X || p.Y > screen.Y) return false;
        // past the planet's rim, seen from the eye
        var toEye = eye - centre;
        var normal = Vector3.Normalize(pos - centre);
        return Vector3.Dot(normal, toEye) >= radius * 0.98f;
    }

    /// <summary>Where a ray from <paramref name="from"/> along <paramref name="dir"/> leaves the screen, kept <paramref name="inset"/> inside.</summary>
    public static Vector2 EdgePoint(Vector2 from, Vector2 dir, Vector2 screen, float inset)
    {
        float tx = dir.X > 0 ? (screen.X - inset - from.X) / dir.X : dir.X < 0 ? (inset - from.X) / dir.X : float.MaxValue;
        float ty = dir.Y > 0 ? (screen.Y - inset - from.Y) / dir.Y : dir.Y < 0 ? (inset - from.Y) / dir.Y : float.MaxValue;
        float t = MathF.Max(0f, MathF.Min(tx, ty));
        return from + dir * t;
    }

    void Place(int i, SceneObject enemy, Vector2 screenPoint, float farness)
    {
        var m = markers[i];
        if (m == null || layer == null) return;
        if (!m.SceneObject.ActiveSelf) m.SceneObject.SetActive(true);
        if (layer.ScreenToLocal(screenPoint, out var local)) m.AnchoredPosition = local;
        var look = enemy.GetComponent<KindLook>();
        if (look != shownLook[i])
        {
            shownLook[i] = look;
            if (glyphs[i] is { } g)
            {
                g.Value = look?.Marker ?? "●";
                g.FontSize = look is { Boss: true } ? 56 : 40;
            }
        }
        float strength = Math.Clamp(1.25f - farness, 0.45f, 1f);
        if (glyphs[i] is { } glyph) glyph.Color = (look?.Colour ?? Vector4.One) with { W = strength };
        if (backs[i] is { } back) back.Color = back.Color with { W = 0.8f * strength };
    }
}
