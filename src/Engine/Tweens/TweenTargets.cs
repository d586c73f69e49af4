using System.Numerics;

namespace OrbitSiege.Engine.Tweens;

/// <summary>Anything with an opacity that <see cref="TweenExtensions.FadeTo(IFadeable, float, float)"/> can fade (canvas groups, images, texts).</summary>
public interface IFadeable
{
    /// <summary>Opacity, 0 (transparent) to 1 (opaque).</summary>
    float Alpha { get; set; }
}

/// <summary>Anything with an RGBA colour (0..1 each) that <see cref="TweenExtensions.ColorTo(IColorable, Vector4, float)"/> can tween.</summary>
public interface IColorable
{
    Vector4 Color { get; set; }
}

/// <summary>A UI rectangle's anchored position, for the anchored-position tweens.</summary>
public interface IAnchoredPosition
{
    Vector2 AnchoredPosition { get; set; }
}

