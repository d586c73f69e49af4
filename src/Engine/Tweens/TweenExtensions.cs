using System.Numerics;
using OrbitSiege.Engine.Core;

namespace OrbitSiege.Engine.Tweens;

/// <summary>Chainable tween helpers on transforms and on fadeable, colourable and anchored UI pieces.</summary>
/// <example><code>
/// obj.Transform.MoveTo(p, 0.5f).SetEase(Ease.OutSine).SetRealTime().OnComplete(() => Arrived());
/// canvasGroup.FadeTo(1f, 0.5f).SetRealTime();
/// obj.Transform.KillTweens();
/// </code></example>
public static class TweenExtensions
{
    static TweenSystem Sys(Transform t) => t.SceneObject.World.System<TweenSystem>();

    static TweenCore On(Transform t, TweenChannel channel, TweenMotion motion, float duration)
    {
        var c = Sys(t).Rent(t, channel, motion, duration);
        c.transform = t;
        return c;
    }

    static Tween Lerp(Transform t, TweenChannel channel, Vector4 end, float duration)
    {
        var c = On(t, channel, TweenMotion.Lerp, duration);
        c.end = end;
        return new Tween(c);
    }

    /// <summary>Moves to a world position.</summary>
    public static Tween MoveTo(this Transform t, Vector3 position, float duration) => Lerp(t, TweenChannel.Position, new Vector4(position, 0), duration);

    /// <summary>Moves to a position relative to the parent.</summary>
    public static Tween MoveLocalTo(this Transform t, Vector3 localPosition, float duration) => Lerp(t, TweenChannel.LocalPosition, new Vector4(localPosition, 0), duration);

    /// <summary>Moves the world x only.</summary>
    public static Tween MoveXTo(this Transform t, float x, float duration) => Lerp(t, TweenChannel.PositionX, new Vector4(x, 0, 0, 0), duration);

    /// <summary>Moves the local x only.</summary>
    public static Tween MoveLocalXTo(this Transform t, float x, float duration) => Lerp(t, TweenChannel.LocalPositionX, new Vector4(x, 0, 0, 0), duration);

    /// <summary>Moves the local y only.</summary>
    public static Tween MoveLocalYTo(this Transform t, float y, float duration) => Lerp(t, TweenChannel.LocalPositionY, new Vector4(y, 0, 0, 0), duration);

    /// <summary>Jumps to a world position in <paramref name="jumps"/> arcs of height <paramref name="jumpPower"/> along world +Y.</summary>
    public static Tween JumpTo(this Transform t, Vector3 position, float jumpPower, int jumps, float duration)
    {
        var c = On(t, TweenChannel.Position, TweenMotion.Jump, duration);
        c.end = new Vector4(position, 0); c.power = jumpPower; c.count = Math.Max(1, jumps);
        return new Tween(c);
    }

    /// <summary>Jumps to a local position in arcs along the parent's +Y.</summary>
    public static Tween JumpLocalTo(this Transform t, Vector3 localPosition, float jumpPower, int jumps, float duration)
    {
        var c = On(t, TweenChannel.LocalPosition, TweenMotion.Jump, duration);
        c.end = new Vector4(localPosition, 0); c.power = jumpPower; c.count = Math.Max(1, jumps);
        return new Tween(c);
    }

    public static Tween ScaleTo(this Transform t, Vector3 scale, float duration) => Lerp(t, TweenChannel.LocalScale, new Vector4(scale, 0), duration);

    /// <summary>Scales to the same value on all axes.</summary>
    public static Tween ScaleTo(this Transform t, float scale, float duration) => ScaleTo(t, new Vector3(scale), duration);

    /// <summary>Turns to a world rotation (spherical interpolation).</summary>
    public static Tween RotateTo(this Transform t, Quaternion rotation, float duration) =>
        Lerp(t, TweenChannel.Rotation, new Vector4(rotation.X, rotation.Y, rotation.Z, rotation.W), duration);

    public static Tween RotateLocalTo(this Transform t, Quaternion localRotation, float duration) =>
        Lerp(t, TweenChannel.LocalRotation, new Vector4(localRotation.X, localRotation.Y, localRotation.Z, localRotation.W), duration);

    /// <summary>Punches the local position towards <paramref name="punch"/> and back (see <see cref="TweenSystem.Punch"/>).</summary>
    public static Tween PunchPosition(this Transform t, Vector3 punch, float duration, int vibrato = 10, float elasticity = 1f)
    {
        var c = On(t, TweenChannel.LocalPosition, TweenMotion.Punch, duration);
        TweenSystem.SetupPunch(c, punch, vibrato, elasticity);
        return new Tween(c);
    }

    public static Tween PunchScale(this Transform t, Vector3 punch, float duration, int vibrato = 10, float elasticity = 1f)
    {
        var c = On(t, TweenChannel.LocalScale, TweenMotion.Punch, duration);
        TweenSystem.SetupPunch(c, punch, vibrato, elasticity);
        return new Tween(c);
    }

    /// <summary>Shakes the local position by up to <paramref name="strength"/> on every axis (see <see cref="TweenSystem.Shake"/>).</summary>
    public static Tween ShakePosition(this Transform t, float duration, float strength = 1f, int vibrato = 10, float randomness = 90f, bool fadeOut = true) =>
        ShakePosition(t, duration, new Vector3(strength), vibrato, randomness, fadeOut);

    public static Tween ShakePosition(this Transform t, float duration, Vector3 strength, int vibrato = 10, float randomness = 90f, bool fadeOut = true)
    {
        var c = On(t, TweenChannel.LocalPosition, TweenMotion.Shake, duration);
        TweenSystem.SetupShake(c, strength, vibrato, randomness, fadeOut);
        return new Tween(c);
    }

    public static Tween ShakeScale(this Transform t, float duration, float strength = 1f, int vibrato = 10, float randomness = 90f, bool fadeOut = true)
    {
        var c = On(t, TweenChannel.LocalScale, TweenMotion.Shake, duration);
        TweenSystem.SetupShake(c, new Vector3(strength), vibrato, randomness, fadeOut);
        return new Tween(c);
    }

    /// <summary>Stops the tweens of this transform (and sequences that hold one); returns how many stopped.</summary>
    public static int KillTweens(this Transform t, bool complete = false) => Sys(t).Kill(t, complete);

    /// <summary>Stops the tweens of this object's transform and components, and the sequences that hold them.</summary>
    public static int KillTweens(this SceneObject o, bool complete = false) => o.World.System<TweenSystem>().Kill(o, complete);

    /// <summary>Stops the tweens whose target is this component.</summary>
    public static int KillTweens(this Component c, bool complete = false) => c.World.System<TweenSystem>().Kill(c, complete);

    public static bool IsTweening(this Transform t) => Sys(t).IsTweening(t);

    /// <summary>Fades the opacity to <paramref name="alpha"/>.</summary>
    public static Tween FadeTo(this IFadeable target, float alpha, float duration)
    {
        var c = Tweening.SystemFor(target).Rent(target, TweenChannel.Fade, TweenMotion.Lerp, duration);
        c.fadeable = target;
        c.end = new Vector4(alpha, 0, 0, 0);
        return new Tween(c);
    }

    /// <summary>Tweens the RGBA colour (each channel linearly, 0..1).</summary>
    public static Tween ColorTo(this IColorable target, Vector4 color, float duration)
    {
        var c = Tweening.SystemFor(target).Rent(target, TweenChannel.Color, TweenMotion.Lerp, duration);
        c.colorable = target;
        c.end = color;
        return new Tween(c);
    }

    /// <summary>Moves a UI rectangle's anchored position.</summary>
    public static Tween AnchorPosTo(this IAnchoredPosition target, Vector2 position, float duration)
    {
        var c = Tweening.SystemFor(target).Rent(target, TweenChannel.Anchor, TweenMotion.Lerp, duration);
        c.anchored = target;
        c.end = new Vector4(position, 0, 0);
        return new Tween(c);
    }

    /// <summary>Moves a UI rectangle's anchored x only.</summary>
    public static Tween AnchorPosXTo(this IAnchoredPosition target, float x, float duration)
    {
        var c = Tweening.SystemFor(target).Rent(target, TweenChannel.AnchorX, TweenMotion.Lerp, duration);
        c.anchored = target;
        c.end = new Vector4(x, 0, 0, 0);
        return new Tween(c);
    }

    /// <summary>Jumps a UI rectangle to an anchored position in arcs of height <paramref name="jumpPower"/> (canvas units, +Y up).</summary>
    public static Tween JumpAnchorPos(this IAnchoredPosition target, Vector2 position, float jumpPower, int jumps, float duration)
    {
        var c = Tweening.SystemFor(target).Rent(target, TweenChannel.Anchor, TweenMotion.Jump, duration);
        c.anchored = target;
        c.end = new Vector4(position, 0, 0);
        c.power = jumpPower; c.count = Math.Max(1, jumps);
        return new Tween(c);
    }
}

/// <summary>Tween entry points on the <see cref="TweenSystem"/> of the owner's world: sequences, getter/setter tweens, kills.</summary>
/// <remarks>The owner (a component, scene object or transform) is the tween's target: it names the world, and killing
/// the owner's tweens or the owner dying stops them.</remarks>
/// <example><code>
/// Tweening.Sequence(text)
///     .Append(text.Transform.JumpLocalTo(new Vector3(120, 120, 0), 50, 1, 0.7f))
///     .Join(text.Transform.ScaleTo(1.3f, 0.5f))
///     .Insert(0.5f, text.FadeTo(0, 0.2f))
///     .SetEase(Ease.OutSine);
/// Tweening.To(slider, () => slider.Value, v => slider.Value = v, 0f, 0.3f);
/// Tweening.KillAll(world);
/// </code></example>
public static class Tweening
{
    /// <summary>The tween system of the world <paramref name="owner"/> belongs to.</summary>
    public static TweenSystem SystemFor(object owner) => owner switch
    {
        Component c => c.World.System<TweenSystem>(),
        SceneObject o => o.World.System<TweenSystem>(),
        Transform t => t.SceneObject.World.System<TweenSystem>(),
        null => throw new ArgumentNullException(nameof(owner)),
        _ => throw new ArgumentException($"a tween's owner is a component, scene object or transform, not {owner.GetType().Name}", nameof(owner)),
    };

    public static Sequence Sequence(object owner) => SystemFor(owner).Sequence(owner);

    public static Tween To(object owner, Func<float> getter, Action<float> setter, float endValue, float duration) =>
        SystemFor(owner).To(owner, getter, setter, endValue, duration);

    public static Tween To(object owner, Func<Vector2> getter, Action<Vector2> setter, Vector2 endValue, float duration) =>
        SystemFor(owner).To(owner, getter, setter, endValue, duration);

    public static Tween To(object owner, Func<Vector3> getter, Action<Vector3> setter, Vector3 endValue, float duration) =>
        SystemFor(owner).To(owner, getter, setter, endValue, duration);

    /// <summary>Tweens an RGBA colour (or any Vector4) through a getter and setter.</summary>
    public static Tween To(object owner, Func<Vector4> getter, Action<Vector4> setter, Vector4 endValue, float duration) =>
        SystemFor(owner).To(owner, getter, setter, endValue, duration);

    /// <summary>Fades any alpha through a getter and setter (for pieces that do not implement <see cref="IFadeable"/>).</summary>
    public static Tween Fade(object owner, Func<float> getAlpha, Action<float> setAlpha, float endAlpha, float duration) =>
        SystemFor(owner).To(owner, getAlpha, setAlpha, endAlpha, duration);

    public static Tween Jump(object owner, Func<Vector2> getter, Action<Vector2> setter, Vector2 endValue, float jumpPower, int jumps, float duration) =>
        SystemFor(owner).Jump(owner, getter, setter, endValue, jumpPower, jumps, duration);

    public static Tween Jump(object owner, Func<Vector3> getter, Action<Vector3> setter, Vector3 endValue, float jumpPower, int jumps, float duration) =>
        SystemFor(owner).Jump(owner, getter, setter, endValue, jumpPower, jumps, duration);

    public static Tween DelayedCall(GameWorld world, float delay, Action callback, bool realTime = false) =>
        world.System<TweenSystem>().DelayedCall(delay, callback, realTime);

    public static int Kill(object owner, bool complete = false) => SystemFor(owner).Kill(owner, complete);

    public static int KillAll(GameWorld world, bool complete = false) => world.System<TweenSystem>().KillAll(complete);

    public static void SetCapacity(GameWorld world, int tweens, int sequences) => world.System<TweenSystem>().SetCapacity(tweens, sequences);
}
