using System.Numerics;
using OrbitSiege.Engine.Core;
using OrbitSiege.Engine.Input;
using OrbitSiege.Engine.Rendering;
using OrbitSiege.Engine.UI;
using OrbitSiege.Game.Enemies;

namespace OrbitSiege.Game.Player;

/// <summary>Something that produces the player's three input values the way the sticks do (the autoplay bot).</summary>
public interface ICharInputSource
{
    /// <summary>Walk deflection: x sideways, y forwards, length 0..1.</summary>
    Vector2 Move { get; }
    /// <summary>Aim deflection in the character's right (x) and forward (y) axes, length 0..1.</summary>
    Vector2 Aim { get; }
    bool Fire { get; }
}

/// <summary>Reads the sticks (touch mode) or keyboard, mouse and gamepad (desktop mode) once per frame and offers the
/// character its move vector, aim vector and fire flag.</summary>
/// <remarks>
/// Touch mode reads the input manager, lock included. Desktop mode: the "Horizontal" and "Vertical" axes walk (keys and
/// the gamepad's left stick, not subject to the lock); the mouse aims from the character towards the point of the
/// planet under the pointer (<see cref="PointerAim"/>; from the screen centre when there is no camera or planet) and
/// its left button fires, unless the press landed on a button; a stick held by a finger takes over its own values; the
/// gamepad's right stick aims and its right trigger fires. Aim values are in the character's right and forward axes,
/// which the camera shows as the screen's right and up. <see cref="AimPoint"/> is where the shots are headed, for the
/// reticle.
/// </remarks>
public sealed class CharInputCtrl : Component
{
    /// <summary>Right trigger pressure from which a gamepad fires.</summary>
    public const float TriggerFireThreshold = 0.35f;
    /// <summary>Height of the shots over the feet when the character has no gun point (units).</summary>
    public const float DefaultAimHeight = 0.72f;
    /// <summary>How far along the ground the reticle sits when a stick aims (units).</summary>
    public const float StickReticleDistance = 5f;

    Vector3 screenCenterPos;
    Vector3 mouseCurrentPos;
    Vector3 inputPlanarAxisVector;
    Vector3 gunDir;
    bool isFire;
    Transform? thisTransform;
    /// <summary>True reads the on-screen sticks; false reads keyboard and mouse.</summary>
    public bool isTouchHandle;
    /// <summary>When set, <see cref="isTouchHandle"/> follows <see cref="InputManager.Mode"/> every frame.</summary>
    public bool followInputMode = true;

    InputSystem? input;
    UIEventSystem? ui;
    Camera? camera;
    CharaBehaviour? chara;
    Vector3 aimPoint;
    bool hasAimPoint, pointerAimed;

    /// <summary>When set, its values take the place of the player's devices (a test's script); the input state's
    /// virtual pad does the same for a bot, while it is active.</summary>
    public ICharInputSource? OverrideSource { get; set; }

    /// <summary>Move input in the character's local space: x sideways, z forwards, y 0.</summary>
    public Vector3 InputPlanarAxisVector => inputPlanarAxisVector;
    /// <summary>Aim in world space; its length is the stick deflection (touch) or 1 (mouse).</summary>
    public Vector3 GunDir => gunDir;
    public bool IsFire => isFire;
    public Vector3 ScreenCenterPos => screenCenterPos;
    public Vector3 MouseCurrentPos => mouseCurrentPos;
    /// <summary>Where the shots are headed: the surface point under the mouse, or a point ahead along a stick's aim.</summary>
    public Vector3 AimPoint => aimPoint;
    /// <summary>False while nothing aims (a stick at rest, no mouse).</summary>
    public bool HasAimPoint => hasAimPoint;

    protected override void OnEnable() => thisTransform = Transform;

    protected override void Start()
    {
        input = World.System<InputSystem>();
        ui = World.TryGetSystem<UIEventSystem>();
        chara = GetComponent<CharaBehaviour>();
        camera = chara?.CameraTransform?.SceneObject.GetComponent<Camera>();
        TakeScreenCenter();
    }

    // the window may be resized, so the centre is taken again each frame
    void TakeScreenCenter()
    {
        var size = (input ??= World.System<InputSystem>()).ScreenSize;
        screenCenterPos = new Vector3(size.X * 0.5f, size.Y * 0.5f, 0f);
    }

    protected override void Update()
    {
        if (followInputMode) isTouchHandle = InputManager.Mode == InputMode.TouchSticks;
        Vector2 move, aim;
        bool fire;
        pointerAimed = false;
        var virtualPad = (input ??= World.System<InputSystem>()).Virtual;
        if (OverrideSource != null)
        {
            move = OverrideSource.Move;
            aim = OverrideSource.Aim;
            fire = OverrideSource.Fire;
        }
        else if (virtualPad.Active)
        {
            move = virtualPad.LeftStick;
            aim = virtualPad.RightStick;
            fire = virtualPad.Fire;
        }
        else if (isTouchHandle) ReadSticks(out move, out aim, out fire);
        else ReadDesktop(out move, out aim, out fire);

        inputPlanarAxisVector = new Vector3(move.X, 0f, move.Y);
        var t = thisTransform ??= Transform;
        gunDir = aim.X * t.Right + aim.Y * t.Forward;
        isFire = fire;
        if (!pointerAimed)
        {
            hasAimPoint = aim.LengthSquared() > CharaBehaviour.AimDeadZoneSquared;
            var planet = PlanetGravity.Instance;
            if (hasAimPoint)
                aimPoint = planet != null
                    ? SurfaceArc.PointAlong(planet.Center, AimOrigin(), Vector3.Normalize(gunDir), StickReticleDistance)
                    : AimOrigin() + Vector3.Normalize(gunDir) * StickReticleDistance;
        }
    }

    void ReadSticks(out Vector2 move, out Vector2 aim, out bool fire)
    {
        var manager = InputManager.Instance;
        move = manager?.MoveInputV ?? Vector2.Zero;
        aim = manager?.FireInputV ?? Vector2.Zero;
        fire = manager != null && manager.IsFireButtonDown;
        var pad = Pad();
        if (pad == null) return;
        if (manager == null || !manager.IsMoveStickHeld) move = input!.ApplyDeadZone(input.PadWalk(pad));
        if (manager == null || !manager.IsFireStickHeld)
        {
            var stick = input!.ApplyDeadZone(input.PadAim(pad));
            if (stick != Vector2.Zero) aim = stick;
            fire |= input.PadPressed(pad, InputAction.Fire) > TriggerFireThreshold;
        }
    }

    void ReadDesktop(out Vector2 move, out Vector2 aim, out bool fire)
    {
        var dev = input ??= World.System<InputSystem>();
        var manager = InputManager.Instance;
        TakeScreenCenter();

        move = manager != null && manager.IsMoveStickHeld
            ? manager.MoveInputV
            : new Vector2(dev.GetAxis("Horizontal"), dev.GetAxis("Vertical"));

        var pad = Pad();
        var padAim = pad != null ? dev.ApplyDeadZone(dev.PadAim(pad)) : Vector2.Zero;
        if (manager != null && manager.IsFireStickHeld) aim = manager.FireInputV;
        else if (padAim != Vector2.Zero) aim = padAim;
        else if (dev.MousePresent)
        {
            var m = dev.MousePosition;
            mouseCurrentPos = new Vector3(m.X, m.Y, 0f);
            aim = MouseAim(m, dev.ScreenSize);
        }
        else aim = Vector2.Zero;

        fire = (manager != null && manager.IsFireButtonDown)
               || (pad != null && dev.PadPressed(pad, InputAction.Fire) > TriggerFireThreshold)
               || (dev.DeskHeld(InputAction.Fire, out bool byMouse) && !(byMouse && MousePressOnInterface()));
    }

    /// <summary>The point the shots fly from, as the pointer sees it: over the feet at the gun's height.</summary>
    public Vector3 AimOrigin()
    {
        var t = thisTransform ??= Transform;
        var gun = chara?.gunTransform;
        float height = gun != null ? Vector3.Dot(gun.Position - t.Position, t.Up) : DefaultAimHeight;
        return t.Position + t.Up * height;
    }

    Vector2 MouseAim(Vector2 mouse, Vector2 screenSize)
    {
        var planet = PlanetGravity.Instance;
        var t = thisTransform ??= Transform;
        if (Component.Alive(camera) && planet != null)
        {
            var origin = AimOrigin();
            var point = PointerAim.SurfacePoint(camera!, mouse, screenSize, planet.Center, origin);
            var heading = PointerAim.Heading(origin, t.Up, point);
            if (heading == Vector3.Zero) return Vector2.Zero;
            aimPoint = point;
            hasAimPoint = pointerAimed = true;
            return Vector2.Normalize(new Vector2(Vector3.Dot(heading, t.Right), Vector3.Dot(heading, t.Forward)));
        }
        // no camera to look through: from the screen centre (screen Y grows downwards; up the screen is forward)
        var d = new Vector2(mouse.X - screenCenterPos.X, screenCenterPos.Y - mouse.Y);
        return d.LengthSquared() > 1e-6f ? Vector2.Normalize(d) : Vector2.Zero;
    }

    // a click on a button is not a shot; the sticks' touch areas let the mouse through
    bool MousePressOnInterface()
    {
        ui ??= World.TryGetSystem<UIEventSystem>();
        var pointer = ui?.GetPointer(UIEventSystem.MousePointerId);
        var hit = pointer != null && pointer.IsPressed ? pointer.PressHit : null;
        return hit != null && hit.GetComponentInParent<TouchHandler>() == null;
    }

    GamepadState? Pad()
    {
        var dev = input!;
        for (int i = 0; i < InputSystem.MaxGamepads; i++)
        {
            var p = dev.Gamepad(i);
            if (p.Connected) return p;
        }
        return null;
    }
}
