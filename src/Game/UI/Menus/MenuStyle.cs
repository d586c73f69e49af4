using System.Numerics;
using OrbitSiege.Engine.Core;
using OrbitSiege.Engine.UI;
using OrbitSiege.Game.UI;
using OrbitSiege.Game.I18n;
using OrbitSiege.Game.UI.Battle;

namespace OrbitSiege.Game.UI.Menus;

/// <summary>The menus' look: the battle interface's panels, ink and gold on the same 1920 x 1080 reference canvas.</summary>
public static class MenuStyle
{
    public static readonly Vector2 ReferenceResolution = BattleHud.ReferenceResolution;
    /// <summary>The views' canvas; the top canvas (messages, dialogs) draws over it.</summary>
    public const int SortOrder = 10, TopSortOrder = 20;
    /// <summary>Distance of the first message from the top of the screen.</summary>
    public const float MessageTop = 212f;

    public static readonly Vector4 PanelDark = BattleHud.PanelDark;
    public static readonly Vector4 Ink = BattleHud.Ink;
    public static readonly Vector4 Shade = BattleHud.Shade;
    public static readonly Vector4 Gold = BattleHud.Gold;
    public static readonly Vector4 ButtonBlue = BattleHud.ButtonBlue;
    public static readonly Vector4 Window = new(0.1f, 0.12f, 0.18f, 0.96f);
    public static readonly Vector4 Muted = new(0.7f, 0.75f, 0.86f, 1f);
    public static readonly Vector4 Go = new(0.25f, 0.7f, 0.4f, 1f);
    public static readonly Vector4 Quiet = new(0.3f, 0.33f, 0.42f, 1f);
    public static readonly Vector4 Alert = new(0.93f, 0.22f, 0.2f, 1f);
    public static readonly Vector4 Locked = new(0.45f, 0.47f, 0.55f, 1f);

    /// <summary>A <see cref="Widgets.Button"/> that rests a little dimmed and lights up under the pointer.</summary>
    public static UIRect Button(string name, Transform parent, Vector2 pos, Vector2 size, LocText label, Vector4 colour, Action onClick)
    {
        var r = Widgets.Button(name, parent, pos, size, label, colour, onClick);
        Widgets.HoverBrightens(r.SceneObject.GetComponent<Button>()!, 0.92f);
        return r;
    }

    /// <summary>An arrow head drawn from two rounded bars (text does not turn, images do), pointing left or right, centred in <paramref name="parent"/>.</summary>
    public static void Chevron(Transform parent, bool left, float size, Vector4 colour)
    {
        float length = size * 0.62f, thickness = size * 0.16f;
        float h = length * 0.5f * 0.7071f;
        // the tip sits a little past the centre, so the arrow looks centred
        float tipX = (left ? -1f : 1f) * h * 0.5f;
        for (int i = 0; i < 2; i++)
        {
            float up = i == 0 ? 1f : -1f;
            var bar = Widgets.Box("Bar" + i, parent, new Vector2(0.5f), new Vector2(tipX - (left ? -h : h), up * h), new Vector2(length, thickness), colour, thickness * 0.5f);
            float angle = (left ? -up : up) * -MathF.PI / 4f;
            bar.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, angle);
        }
    }

    /// <summary>A view's root: the whole screen.</summary>
    public static UIRect Root(SceneObject obj) => UIRect.Of(obj).Stretch();
}
