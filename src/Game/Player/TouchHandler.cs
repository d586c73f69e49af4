using System.Numerics;
using OrbitSiege.Engine.Core;
using OrbitSiege.Engine.UI;

namespace OrbitSiege.Game.Player;

/// <summary>Which on-screen stick a <see cref="TouchHandler"/> is.</summary>
public enum StickType
{
    Move = 0,
    Fire = 1,
}

/// <summary>An on-screen stick: a press anywhere on its touch area shows the stick there, a drag moves the knob.</summary>
/// <remarks>
/// Sits on the touch area, which receives the pointer events. The first pointer to press owns the stick until it is
/// lifted; drags and releases of other pointers change nothing. The output is the knob's offset over its travel
/// radius, 0 to 1 long. The background tilts a little towards the knob, smoothed. In keyboard-and-mouse mode the
/// mouse passes the sticks by (it aims and fires anywhere) and only fingers work them.
/// </remarks>
public sealed class TouchHandler : Component, IPointerDownHandler, IDragHandler, IPointerUpHandler, IInitializePotentialDragHandler
{
    /// <summary>The knob's travel radius in the background's local units.</summary>
    public float maxLength = 130f;
    public UIRect? imgTouchRectTransform;
    public UIRect? imgBkTransform;
    public UIRect? imgCtrlTransform;
    Vector2 handleLocalPos;
    Vector2 bkLocalPos;
    Vector2 inputHandleV;
    public StickType stickType;
    bool isPressed;
    int curPointerID;
    bool isCurFingerUp = true;
    /// <summary>Tilt of the background in degrees at full deflection (x about the vertical axis, y about the horizontal).</summary>
    public Vector2 rotRange = new(3f, 5f);
    Quaternion rotStartBk = Quaternion.Identity;
    Vector2 rotHandle;
    const float reactSpeed = 5f;

    /// <summary>The stick's output, length 0 to 1.</summary>
    public Vector2 InputHandleV => inputHandleV;
    public bool IsPressed => isPressed;
    /// <summary>True while no pointer owns the stick.</summary>
    public bool IsCurFingerUp => isCurFingerUp;
    /// <summary>The pointer that owns the stick (meaningless while <see cref="IsCurFingerUp"/>).</summary>
    public int CurPointerID => curPointerID;

    protected override void Start()
    {
        isCurFingerUp = true;
        isPressed = false;
        var manager = InputManager.Instance;
        if (manager == null) Log.Error($"{SceneObject.Name}: no input manager to register the {stickType} stick with");
        else if (stickType == StickType.Move) manager.MoveHandler = this;
        else manager.FireHandler = this;
        if (imgBkTransform != null) rotStartBk = imgBkTransform.Transform.LocalRotation;
    }

    /// <summary>With keyboard and mouse the mouse aims and fires anywhere, so only fingers work the sticks.</summary>
    public static bool TakesPointer(PointerEventData e) => !e.IsMouse || InputManager.Mode == InputMode.TouchSticks;

    /// <summary>Shows or hides the background and knob; the touch area keeps listening either way.</summary>
    public void ShowStick(bool visible)
    {
        if (imgTouchRectTransform == null) return;
        var group = imgTouchRectTransform.GetComponent<CanvasGroup>() ?? imgTouchRectTransform.SceneObject.AddComponent<CanvasGroup>();
        group.Alpha = visible ? 1f : 0f;
        group.BlocksRaycasts = false;
    }

    /// <summary>True while the stick is drawn.</summary>
    public bool IsStickShown => imgTouchRectTransform?.GetComponent<CanvasGroup>() is not { } g || g.Alpha > 0f;

    public void OnInitializePotentialDrag(PointerEventData eventData)
    {
        if (!TakesPointer(eventData)) return;
        // the knob follows the finger from the first pixel
        if (eventData.PointerId == curPointerID || isCurFingerUp) eventData.UseDragThreshold = false;
    }

    public void OnPointerDown(PointerEventData eventData)
    {
        if (TakesPointer(eventData)) Press(eventData.PointerId, eventData.Position);
    }

    void Press(int pointerId, Vector2 screen)
    {
        if (isCurFingerUp)
        {
            curPointerID = pointerId;
            isCurFingerUp = false;
        }
        isPressed = true;
        if (imgTouchRectTransform != null && imgBkTransform != null
            && imgTouchRectTransform.ScreenToLocal(screen, out var local))
        {
            bkLocalPos = local;
            SetLocalXY(imgBkTransform.Transform, local);
        }
    }

    public void OnDrag(PointerEventData eventData)
    {
        // a mouse dragged from the stick's area asks for the sticks: it takes the stick from where it was pressed
        if (eventData.IsMouse && InputManager.Mode == InputMode.KeyboardMouse && isCurFingerUp)
        {
            InputManager.Mode = InputMode.TouchSticks;
            Press(eventData.PointerId, eventData.PressPosition);
        }
        if (isCurFingerUp || eventData.PointerId != curPointerID) return;
        if (imgBkTransform == null || imgCtrlTransform == null) return;
        if (!imgBkTransform.ScreenToLocal(eventData.Position, out var local)) return;
        if (local.LengthSquared() > maxLength * maxLength) local = Vector2.Normalize(local) * maxLength;
        handleLocalPos = local;
        SetLocalXY(imgCtrlTransform.Transform, local);
    }

    public void OnPointerUp(PointerEventData eventData)
    {
        if (isCurFingerUp || eventData.PointerId != curPointerID) return;
        Release();
    }

    /// <summary>Frees the stick at once: knob and background back to rest.</summary>
    public void Release()
    {
        isPressed = false;
        handleLocalPos = Vector2.Zero;
        if (imgCtrlTransform != null) SetLocalXY(imgCtrlTransform.Transform, Vector2.Zero);
        if (imgBkTransform != null) SetLocalXY(imgBkTransform.Transform, Vector2.Zero);
        isCurFingerUp = true;
    }

    protected override void OnDisable()
    {
        // a stick switched off mid-press would otherwise stay held with no release to come
        if (!isCurFingerUp) Release();
        inputHandleV = Vector2.Zero;
    }

    static void SetLocalXY(Transform t, Vector2 xy)
    {
        var p = t.LocalPosition;
        t.LocalPosition = new Vector3(xy.X, xy.Y, p.Z);
    }

    protected override void Update()
    {
        if (imgCtrlTransform != null && maxLength > 0)
        {
            var p = imgCtrlTransform.Transform.LocalPosition;
            inputHandleV = new Vector2(p.X, p.Y) / maxLength;
        }
        else inputHandleV = Vector2.Zero;

        if (imgBkTransform == null) return;
        rotHandle = Vector2.Lerp(rotHandle, inputHandleV, MathUtil.Clamp01(World.Clock.DeltaTime * reactSpeed));
        var tilt = Quaternion.CreateFromYawPitchRoll(-(rotHandle.X * rotRange.X) * MathUtil.Deg2Rad,
            rotHandle.Y * rotRange.Y * MathUtil.Deg2Rad, 0f);
        imgBkTransform.Transform.LocalRotation = rotStartBk * tilt;
    }
}
