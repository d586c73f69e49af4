using System.Numerics;
using OrbitSiege.Engine.Core;
using OrbitSiege.Engine.Input;

namespace OrbitSiege.Game.UI.Menus;

/// <summary>Tilts its object a little towards where the pointer is (the last touch, else the mouse), smoothed.</summary>
/// <remarks>
/// A pointer at the right edge turns the object by -range.x degrees about its vertical axis, one at the top by
/// +range.y about its horizontal axis; the centre brings it back to its first rotation. The smoothing runs in game
/// time, so a paused game freezes the tilt. The half screen size is taken on the first frame.
/// </remarks>
public sealed class TiltTool : Component
{
    /// <summary>Largest turn in degrees: about the vertical axis (x) and the horizontal axis (y).</summary>
    public Vector2 range = new(5f, 3f);
    /// <summary>How fast the tilt follows the pointer, per second.</summary>
    public float reactSpeed = 5f;
    Transform thisTransform = null!;
    Quaternion rotStart;
    Vector2 zRot;
    float halfWidth, halfHeight;
    InputSystem input = null!;

    /// <summary>The smoothed pointer offset, each component in -1..1.</summary>
    public Vector2 ZRot => zRot;
    public Quaternion RotStart => rotStart;

    protected override void Start()
    {
        thisTransform = Transform;
        rotStart = thisTransform.LocalRotation;
        input = World.System<InputSystem>();
        halfWidth = input.ScreenSize.X * 0.5f;
        halfHeight = input.ScreenSize.Y * 0.5f;
    }

    protected override void Update()
    {
        var p = PointerPosition();
        float nx = Math.Clamp((p.X - halfWidth) / halfWidth, -1f, 1f);
        // screen Y grows downwards; the top of the screen is +1
        float ny = Math.Clamp((halfHeight - p.Y) / halfHeight, -1f, 1f);
        float k = Math.Clamp(World.Clock.DeltaTime * reactSpeed, 0f, 1f);
        zRot.X += (nx - zRot.X) * k;
        zRot.Y += (ny - zRot.Y) * k;
        thisTransform.LocalRotation = rotStart * Quaternion.CreateFromYawPitchRoll(
            -zRot.X * range.X * MathUtil.Deg2Rad, zRot.Y * range.Y * MathUtil.Deg2Rad, 0f);
    }

    Vector2 PointerPosition()
    {
        int n = input.TouchCount;
        if (n > 0) return input.GetTouch(n - 1).Position;
        return input.MousePresent ? input.MousePosition : new Vector2(halfWidth, halfHeight);
    }
}
