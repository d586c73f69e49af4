using System.Numerics;
using OrbitSiege.Engine.Core;
using OrbitSiege.Engine.UI;
using OrbitSiege.Game.UI;
using OrbitSiege.Game.I18n;

namespace OrbitSiege.Game.UI.Menus;

/// <summary>The menus' look: the sort orders of their canvases and the widgets only they use; colours come from <see cref="UIPalette"/>.</summary>
public static class MenuStyle
{
    /// <summary>The views' canvas; the top canvas (messages, dialogs) draws over it.</summary>
    public const int SortOrder = 10, TopSortOrder = 20;
    /// <summary>Distance of the first message from the top of the screen.</summary>
    public const float MessageTop = 212f;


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
