using System.Numerics;

namespace OrbitSiege.Game.UI;

/// <summary>The interface's colours, one set for the battle interface, the menus, the dialogs and the stand-in phone screens.</summary>
public static class UIPalette
{
    /// <summary>The reference canvas every interface is laid out on.</summary>
    public static readonly Vector2 ReferenceResolution = new(1920, 1080);

    public static readonly Vector4 PanelDark = new(0.06f, 0.07f, 0.11f, 0.62f);
    /// <summary>Text on the dark panels (button labels too).</summary>
    public static readonly Vector4 Ink = new(0.96f, 0.97f, 1f, 1f);
    /// <summary>The dimming behind a panel that takes the whole screen.</summary>
    public static readonly Vector4 Shade = new(0.03f, 0.03f, 0.06f, 0.85f);
    public static readonly Vector4 Gold = new(1f, 0.8f, 0.25f, 1f);
    public static readonly Vector4 ButtonBlue = new(0.2f, 0.46f, 0.9f, 1f);
    public static readonly Vector4 Window = new(0.1f, 0.12f, 0.18f, 0.96f);
    public static readonly Vector4 Muted = new(0.7f, 0.75f, 0.86f, 1f);
    public static readonly Vector4 Go = new(0.25f, 0.7f, 0.4f, 1f);
    public static readonly Vector4 Quiet = new(0.3f, 0.33f, 0.42f, 1f);
    public static readonly Vector4 Alert = new(0.93f, 0.22f, 0.2f, 1f);
    public static readonly Vector4 Locked = new(0.45f, 0.47f, 0.55f, 1f);
}
