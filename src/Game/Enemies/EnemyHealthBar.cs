using System.Numerics;
using OrbitSiege.Engine.Core;
using OrbitSiege.Engine.Rendering;
using OrbitSiege.Engine.Tweens;
using OrbitSiege.Game.Content;

namespace OrbitSiege.Game.Enemies;

/// <summary>The floating health bar above an enemy: a back plate and a fill that shrinks from the right.</summary>
/// <remarks>Its opacity (<see cref="Alpha"/>) plays the part of a canvas group; 0 hides it.</remarks>
public sealed class EnemyHealthBar : Component, IFadeable
{
    public MeshRenderer? back;
    public MeshRenderer? fill;
    /// <summary>Full width of the bar in local units.</summary>
    public float width = 1.2f;
    public Vector4 backColor = Palette.HealthBarBack;
    public Vector4 fillColor = Palette.HealthBarFill;
    float maxValue = 1, value = 1, alpha = 1;

    public float MaxValue { get => maxValue; set { maxValue = MathF.Max(0, value); Clamp(); Refresh(); } }
    public float Value { get => this.value; set { this.value = value; Clamp(); Refresh(); } }
    public float Alpha { get => alpha; set { alpha = Math.Clamp(value, 0f, 1f); Refresh(); } }

    void Clamp() => value = Math.Clamp(value, 0f, maxValue);

    /// <summary>Shows a hit: the value at once, then the bar flashes up in 0.1 s and fades out in 0.6 s.</summary>
    public void Flash(float newValue)
    {
        Value = newValue;
        StopMotion();
        flash = World.System<TweenSystem>().Sequence(this)
            .Append(this.FadeTo(1f, 0.1f).SetEase(Ease.Linear))
            .Append(this.FadeTo(0f, 0.6f).SetEase(Ease.Linear))
            .SetEase(Ease.OutSine);
    }

    // The bar's own two motions are all that tween it; stopping them by handle spares a search through every live
    // tween of the battle, which a blast striking dozens of enemies made once per enemy.
    Sequence flash;
    Tween drain;

    void StopMotion()
    {
        flash.Kill();
        drain.Kill();
    }

    /// <summary>Runs the bar down to <paramref name="target"/> in 0.3 s.</summary>
    public void DrainTo(float target) =>
        drain = World.System<TweenSystem>().To(this, () => Value, v => Value = v, target, 0.3f);

    void Refresh()
    {
        if (back != null)
        {
            back.Color = backColor with { W = backColor.W * alpha };
            back.Visible = alpha > 0.001f;
        }
        if (fill == null) return;
        float frac = maxValue > 0 ? value / maxValue : 0;
        var t = fill.Transform;
        var s = t.LocalScale;
        t.LocalScale = new Vector3(MathF.Max(frac, 1e-3f) * width, s.Y, s.Z);
        t.LocalPosition = new Vector3(-(1 - frac) * width * 0.5f, t.LocalPosition.Y, t.LocalPosition.Z);
        fill.Color = fillColor with { W = fillColor.W * alpha };
        fill.Visible = alpha > 0.001f && frac > 0;
    }
}
