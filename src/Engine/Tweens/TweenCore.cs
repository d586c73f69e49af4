/*
 * Holds the state of one tween and turns a time on its own timeline into a value written to a
 * transform, a UI interface or a setter. Begin has to run before ApplyAt, because it seeds the
 * random state, reads the start value and works out the end. ApplyAt turns seconds into progress
 * within the current loop, WriteProgress turns that into a value according to the motion, and Read
 * and Write carry it through the channel packed in a Vector4. Lerp and jump write absolute values,
 * while punch and shake add an offset and remember it so that RemoveOffset can take it back.
 */
using System.Numerics;
using OrbitSiege.Engine.Core;

namespace OrbitSiege.Engine.Tweens;

/// <summary>How a tween with loops plays each repetition.</summary>
public enum LoopType
{
    /// <summary>Every loop plays from the start value to the end value.</summary>
    Restart,
    /// <summary>Odd loops play backwards, so the value swings to and fro.</summary>
    Yoyo,
}

/// <summary>What a tween reads and writes.</summary>
internal enum TweenChannel : byte
{
    None,
    Float, Vector2, Vector3, Vector4,
    Position, LocalPosition, PositionX, LocalPositionX, LocalPositionY, LocalScale, Rotation, LocalRotation,
    Fade, Color, Anchor, AnchorX,
}

/// <summary>How a tween moves the value between its start and its end.</summary>
internal enum TweenMotion : byte { Lerp, Jump, Punch, Shake }

/// <summary>The pooled body of a tween; <see cref="Tween"/> is the caller's versioned handle to it.</summary>
internal sealed class TweenCore
{
    /// <summary>
    /// A handle copies this number and counts as live only while the two match. Reset leaves it
    /// alone, so it must change when the body is recycled, or old handles would steer the next
    /// tween.
    /// </summary>
    internal int version;
    internal TweenSystem system = null!;
    internal TweenChannel channel;
    internal TweenMotion motion;
    internal object? target;
    /// <summary>
    /// Read and Write go by the channel alone and dereference the matching reference or delegate
    /// without a null check, so it must be set before Begin.
    /// </summary>
    internal Transform? transform;
    internal IFadeable? fadeable;
    internal IColorable? colorable;
    internal IAnchoredPosition? anchored;
    internal Func<float>? getF; internal Action<float>? setF;
    internal Func<Vector2>? getV2; internal Action<Vector2>? setV2;
    internal Func<Vector3>? getV3; internal Action<Vector3>? setV3;
    internal Func<Vector4>? getV4; internal Action<Vector4>? setV4;

    /// <summary>
    /// The end is the caller's value, or the strength that scales a punch or shake; from and to are
    /// filled by Begin for lerps and jumps only. A single number sits in X, whichever axis it
    /// drives.
    /// </summary>
    internal Vector4 end, from, to, lastOffset;
    internal bool relative;
    internal float power, elasticity, randomness;
    internal int count;
    internal bool fadeOut;
    int shakeSegments, shakeSeg;
    Vector3 shakePrev, shakeNext, shakeDir;
    uint rng;

    internal float duration, delay, elapsed;
    internal int loops;
    internal LoopType loopType;
    internal Ease ease;
    internal TimeMode timeMode;
    internal bool started, paused, dead, inSequence, inert;
    internal long createdFrame;
    internal Action? onStart, onUpdate, onComplete, onKill;

    /// <summary>
    /// Restores the defaults and drops targets, delegates and callbacks, so an idle body keeps none
    /// of them alive. A new per-tween field must be added here, or its value leaks into the next
    /// use.
    /// </summary>
    internal void Reset()
    {
        channel = TweenChannel.None; motion = TweenMotion.Lerp;
        target = null; transform = null; fadeable = null; colorable = null; anchored = null;
        getF = null; setF = null; getV2 = null; setV2 = null; getV3 = null; setV3 = null; getV4 = null; setV4 = null;
        end = from = to = lastOffset = Vector4.Zero;
        relative = false; power = 0; elasticity = 1; randomness = 90; count = 1; fadeOut = true;
        shakeSegments = 2; shakeSeg = 0; shakePrev = shakeNext = shakeDir = Vector3.Zero;
        duration = delay = elapsed = 0; loops = 1; loopType = LoopType.Restart; ease = Ease.Linear;
        timeMode = TimeMode.Game;
        started = paused = dead = inSequence = inert = false;
        onStart = onUpdate = onComplete = onKill = null;
    }

    bool IsRotation => channel is TweenChannel.Rotation or TweenChannel.LocalRotation;

    /// <summary>
    /// Tells NextShakeTarget whether to swing along a line, in a plane or in space; 4 is handled
    /// there like 3.
    /// </summary>
    int Dimensions => channel switch
    {
        TweenChannel.Float or TweenChannel.PositionX or TweenChannel.LocalPositionX or TweenChannel.LocalPositionY
            or TweenChannel.Fade or TweenChannel.AnchorX => 1,
        TweenChannel.Vector2 or TweenChannel.Anchor => 2,
        TweenChannel.Vector4 or TweenChannel.Color or TweenChannel.Rotation or TweenChannel.LocalRotation => 4,
        _ => 3,
    };

    /// <summary>Loops as played: infinite (-1) inside a sequence counts as one.</summary>
    internal int EffectiveLoops => loops < 0 ? (inSequence ? 1 : -1) : Math.Max(1, loops);

    /// <summary>Delay plus every loop; infinity for infinite loops.</summary>
    internal float TotalDuration
    {
        get
        {
            // With a delay of 0.5, a duration of 2 and 3 loops this gives 6.5; the delay counts
            // once, not per loop.
            int l = EffectiveLoops;
            return l < 0 ? float.PositiveInfinity : delay + duration * l;
        }
    }

    internal bool TargetDead => target != null && !Liveness.IsAlive(target);

    internal void Begin(uint seed)
    {
        started = true;
        // The xorshift generator in Random would stay at zero for ever if it started there.
        rng = seed == 0 ? 0x6D2B79F5u : seed;
        if (motion is TweenMotion.Lerp or TweenMotion.Jump)
        {
            from = Read();
            if (!relative) to = end;
            else if (IsRotation) to = Q(ToQ(from) * ToQ(end));
            else to = from + end;
        }
        lastOffset = Vector4.Zero;
        if (motion == TweenMotion.Shake) ResetShake();
        TweenSystem.Invoke(onStart, "start");
    }

    /// <summary>Shows the tween at <paramref name="position"/> seconds of its own timeline (delay included).</summary>
    internal void ApplyAt(float position)
    {
        // Example: delay 1, duration 2, 3 yoyo loops, position 3.5. That leaves 2.5 seconds, or
        // 1.25 loops, so loop 1 is a quarter through and, running backwards, gives t = 0.75.
        float pos = position - delay;
        if (pos < 0) pos = 0;
        float t;
        int l = EffectiveLoops;
        if (duration <= 0)
        {
            // Without a length the tween lands at once where its loops would end: an even number
            // of yoyo loops finishes back at the start value.
            t = loopType == LoopType.Yoyo && l > 0 && (l & 1) == 0 ? 0f : 1f;
        }
        else
        {
            float lf = pos / duration;
            int loop = (int)MathF.Floor(lf);
            float frac = lf - loop;
            // At or past the end, hold the last loop at its finish; otherwise the exact end would
            // read as the beginning of one loop more.
            if (l > 0 && loop >= l) { loop = l - 1; frac = 1f; }
            t = loopType == LoopType.Yoyo && (loop & 1) == 1 ? 1f - frac : frac;
        }
        WriteProgress(t);
        TweenSystem.Invoke(onUpdate, "update");
    }

    void WriteProgress(float t)
    {
        // ApplyAt still calls onUpdate for a tween without a channel, so it can serve purely as a
        // timer.
        if (channel == TweenChannel.None) return;
        switch (motion)
        {
            case TweenMotion.Lerp:
            {
                float e = Easing.Evaluate(ease, t);
                if (IsRotation) Write(Q(Quaternion.Slerp(ToQ(from), ToQ(to), e)));
                else Write(from + (to - from) * e);
                break;
            }
            case TweenMotion.Jump:
            {
                float e = Easing.Evaluate(ease, t);
                var v = from + (to - from) * e;
                // Each hop is a parabola peaking at the full power: with 2 jumps and e = 0.25,
                // frac is 0.5 and the factor 4 * 0.5 * 0.5 is 1. Outside 0 to 1 the arc is left
                // out.
                float f = e * Math.Max(1, count);
                float frac = e >= 1f || e <= 0f ? 0f : f - MathF.Floor(f);
                v.Y += power * 4f * frac * (1f - frac);
                Write(v);
                break;
            }
            case TweenMotion.Punch:
            {
                // Swings in count full waves that shrink linearly to nothing. With count 1 and
                // elasticity 0.5, t = 0.25 gives 0.75 of the end vector and t = 0.75 gives -0.125
                // of it.
                float s = MathF.Sin(2f * MathF.PI * Math.Max(1, count) * t);
                if (s < 0) s *= elasticity;
                var offset = t >= 1f ? Vector4.Zero : end * ((1f - t) * s);
                WriteOffset(offset);
                break;
            }
            case TweenMotion.Shake:
                WriteOffset(t >= 1f ? Vector4.Zero : ShakeOffset(t));
                break;
        }
    }

    /// <summary>Punches and shakes add to the value, so they mix with whatever else moves it.</summary>
    void WriteOffset(Vector4 offset)
    {
        // Subtracting the previous offset recovers the value as others have moved it: a current 5
        // holding an offset of 2 becomes 4 when the new offset is 1.
        Write(Read() - lastOffset + offset);
        lastOffset = offset;
    }

    /// <summary>Takes back what a punch or shake still adds, so a stopped shake leaves no drift.</summary>
    internal void RemoveOffset()
    {
        if (motion is not (TweenMotion.Punch or TweenMotion.Shake) || lastOffset == Vector4.Zero) return;
        Write(Read() - lastOffset);
        lastOffset = Vector4.Zero;
    }

    void ResetShake()
    {
        // Two segments are the minimum because the last one always heads home to zero, so a single
        // one would not move at all.
        shakeSegments = Math.Max(2, (int)(count * duration));
        shakeSeg = 0;
        shakePrev = Vector3.Zero;
        shakeDir = Vector3.Zero;
        // The random state is not reseeded, so each restart draws a different path.
        shakeNext = NextShakeTarget(0);
    }

    Vector4 ShakeOffset(float t)
    {
        int n = shakeSegments;
        float sp = t * n;
        // The cap guards against rounding when t is just below 1. With 5 segments, t = 0.5 gives
        // segment 2, halfway between the targets of segments 1 and 2.
        int seg = Math.Min((int)sp, n - 1);
        float f = Math.Clamp(sp - seg, 0f, 1f);
        if (seg < shakeSeg) ResetShake(); // a loop started over
        // Steps through segments skipped by a long frame too, since each target's direction
        // depends on the one before.
        while (shakeSeg < seg)
        {
            shakeSeg++;
            shakePrev = shakeNext;
            shakeNext = NextShakeTarget(shakeSeg);
        }
        var v = Vector3.Lerp(shakePrev, shakeNext, f);
        return new Vector4(v, 0);
    }

    Vector3 NextShakeTarget(int segment)
    {
        int n = shakeSegments;
        if (segment >= n - 1) return Vector3.Zero;
        // With fading, segment 2 of 5 swings at 0.6 of the strength.
        float strength = fadeOut ? 1f - segment / (float)n : 1f;
        int dims = Dimensions;
        Vector3 dir;
        if (dims == 1)
        {
            // The first side is random and later swings alternate, each at half to full strength.
            dir = new Vector3(segment == 0 ? (Random() < 0.5f ? -1f : 1f) : -MathF.Sign(shakeDir.X), 0, 0);
            strength *= 0.5f + 0.5f * Random();
        }
        else if (segment == 0) dir = RandomDirection(dims);
        else
        {
            // each swing heads roughly back the way it came, turned by up to the randomness
            float angle = (Random() * 2f - 1f) * randomness * MathUtil.Deg2Rad;
            var back = -shakeDir;
            Vector3 axis;
            if (dims == 2) axis = Vector3.UnitZ;
            else
            {
                // The axis must be perpendicular to the direction for the turn to have its full
                // angle. If the random vector is nearly parallel, X is tried, and Y serves when
                // the direction itself lies along X.
                axis = Vector3.Cross(back, RandomDirection(3));
                if (axis.LengthSquared() < 1e-6f) axis = Vector3.Cross(back, Vector3.UnitX);
                if (axis.LengthSquared() < 1e-6f) axis = Vector3.UnitY;
                axis = Vector3.Normalize(axis);
            }
            dir = Vector3.Transform(back, Quaternion.CreateFromAxisAngle(axis, angle));
        }
        // Stored before strength is applied, so fading does not shrink the directions of later
        // swings.
        shakeDir = dir;
        var s = new Vector3(end.X, end.Y, end.Z);
        return dir * s * strength;
    }

    Vector3 RandomDirection(int dims)
    {
        if (dims == 2)
        {
            float a = Random() * 2f * MathF.PI;
            return new Vector3(MathF.Cos(a), MathF.Sin(a), 0);
        }
        // A uniform height and a uniform angle spread directions evenly over the sphere, without
        // bunching at the poles.
        float z = Random() * 2f - 1f, phi = Random() * 2f * MathF.PI, r = MathF.Sqrt(1f - z * z);
        return new Vector3(r * MathF.Cos(phi), r * MathF.Sin(phi), z);
    }

    float Random()
    {
        uint x = rng;
        x ^= x << 13; x ^= x >> 17; x ^= x << 5;
        rng = x;
        // Keeps the upper 24 bits, which a float holds exactly, so the result is at least 0 and
        // below 1.
        return (x >> 8) * (1f / (1 << 24));
    }

    Vector4 Read()
    {
        var tr = transform;
        switch (channel)
        {
            case TweenChannel.Float: return new Vector4(getF!(), 0, 0, 0);
            case TweenChannel.Vector2: { var v = getV2!(); return new Vector4(v.X, v.Y, 0, 0); }
            case TweenChannel.Vector3: return new Vector4(getV3!(), 0);
            case TweenChannel.Vector4: return getV4!();
            case TweenChannel.Position: return new Vector4(tr!.Position, 0);
            case TweenChannel.LocalPosition: return new Vector4(tr!.LocalPosition, 0);
            case TweenChannel.PositionX: return new Vector4(tr!.Position.X, 0, 0, 0);
            case TweenChannel.LocalPositionX: return new Vector4(tr!.LocalPosition.X, 0, 0, 0);
            case TweenChannel.LocalPositionY: return new Vector4(tr!.LocalPosition.Y, 0, 0, 0);
            case TweenChannel.LocalScale: return new Vector4(tr!.LocalScale, 0);
            case TweenChannel.Rotation: return Q(tr!.Rotation);
            case TweenChannel.LocalRotation: return Q(tr!.LocalRotation);
            case TweenChannel.Fade: return new Vector4(fadeable!.Alpha, 0, 0, 0);
            case TweenChannel.Color: return colorable!.Color;
            case TweenChannel.Anchor: { var v = anchored!.AnchoredPosition; return new Vector4(v.X, v.Y, 0, 0); }
            case TweenChannel.AnchorX: return new Vector4(anchored!.AnchoredPosition.X, 0, 0, 0);
            default: return Vector4.Zero;
        }
    }

    void Write(Vector4 v)
    {
        var tr = transform;
        switch (channel)
        {
            case TweenChannel.Float: setF!(v.X); break;
            case TweenChannel.Vector2: setV2!(new Vector2(v.X, v.Y)); break;
            case TweenChannel.Vector3: setV3!(new Vector3(v.X, v.Y, v.Z)); break;
            case TweenChannel.Vector4: setV4!(v); break;
            case TweenChannel.Position: tr!.Position = new Vector3(v.X, v.Y, v.Z); break;
            case TweenChannel.LocalPosition: tr!.LocalPosition = new Vector3(v.X, v.Y, v.Z); break;
            // Reads the whole position afresh and replaces one axis, so another tween can drive
            // the other axes at the same time.
            case TweenChannel.PositionX: { var p = tr!.Position; p.X = v.X; tr.Position = p; break; }
            case TweenChannel.LocalPositionX: { var p = tr!.LocalPosition; p.X = v.X; tr.LocalPosition = p; break; }
            case TweenChannel.LocalPositionY: { var p = tr!.LocalPosition; p.Y = v.X; tr.LocalPosition = p; break; }
            case TweenChannel.LocalScale: tr!.LocalScale = new Vector3(v.X, v.Y, v.Z); break;
            case TweenChannel.Rotation: tr!.Rotation = ToQ(v); break;
            case TweenChannel.LocalRotation: tr!.LocalRotation = ToQ(v); break;
            case TweenChannel.Fade: fadeable!.Alpha = v.X; break;
            case TweenChannel.Color: colorable!.Color = v; break;
            case TweenChannel.Anchor: anchored!.AnchoredPosition = new Vector2(v.X, v.Y); break;
            case TweenChannel.AnchorX: { var p = anchored!.AnchoredPosition; p.X = v.X; anchored.AnchoredPosition = p; break; }
        }
    }

    /// <summary>
    /// Both conversions keep the component order and do not normalise.
    /// </summary>
    static Vector4 Q(Quaternion q) => new(q.X, q.Y, q.Z, q.W);
    static Quaternion ToQ(Vector4 v) => new(v.X, v.Y, v.Z, v.W);
}
