using System.Numerics;
using OrbitSiege.Engine.Core;
using OrbitSiege.Engine.UI;
using OrbitSiege.Game.UI;
using OrbitSiege.Game.UI.Menus;

namespace OrbitSiege.Game.Player;

/// <summary>Builds the input manager and the two on-screen sticks: walk at the bottom left, aim and fire at the bottom right.</summary>
public static class InputSticks
{
    public static readonly Vector2 ReferenceResolution = new(1920, 1080);
    /// <summary>Size of each touch area, canvas units.</summary>
    public static readonly Vector2 TouchAreaSize = new(760, 620);
    public const float BackgroundSize = 300f, KnobSize = 130f;

    /// <summary>The input manager with both sticks on a canvas of their own, or under <paramref name="parent"/> (a HUD's input group).</summary>
    /// <returns>The input manager.</returns>
    public static InputManager Build(GameWorld world, Transform? parent = null)
    {
        var managerObj = new SceneObject(world, "InputManager");
        var manager = managerObj.AddComponent<InputManager>();
        managerObj.AddComponent<InputModeSwitch>();
        Transform root;
        if (parent != null) root = parent;
        else
        {
            var canvas = Canvas.Create(world, "InputCanvas", ReferenceResolution, 0.5f, sortOrder: 0);
            canvas.SceneObject.AddComponent<CanvasGroup>();
            root = canvas.Transform;
        }
        BuildStick(root, StickType.Move, new Vector2(0f, 0f));
        BuildStick(root, StickType.Fire, new Vector2(1f, 0f));
        return manager;
    }

    /// <summary>One stick: a touch area anchored at <paramref name="corner"/>, its background and knob at the area's centre.</summary>
    public static TouchHandler BuildStick(Transform parent, StickType type, Vector2 corner)
    {
        var area = UIRect.Create(type == StickType.Move ? "MoveStickArea" : "FireStickArea", parent);
        area.SetAnchors(corner, corner, corner);
        area.Place(Vector2.Zero, TouchAreaSize);
        // the area catches presses but is not drawn
        var areaImage = area.SceneObject.AddComponent<Image>();
        areaImage.Color = new Vector4(1f, 1f, 1f, 0f);
        // the area's own local origin is its pivot, a corner; the stick rests at its centre
        var holder = UIRect.Create("Holder", area.Transform);
        holder.SetAnchors(new Vector2(0.5f), new Vector2(0.5f));
        holder.Place(Vector2.Zero, TouchAreaSize);

        var centre = new Vector2(0.5f);
        var bkColour = type == StickType.Move ? new Vector4(0.35f, 0.7f, 1f, 0.28f) : new Vector4(1f, 0.55f, 0.3f, 0.28f);
        var bk = Widgets.Box("StickBk", holder.Transform, centre, Vector2.Zero, new Vector2(BackgroundSize), bkColour, BackgroundSize * 0.5f);
        var knob = Widgets.Box("StickKnob", bk.Transform, centre, Vector2.Zero, new Vector2(KnobSize), new Vector4(1f, 1f, 1f, 0.6f), KnobSize * 0.5f);

        var handler = area.SceneObject.AddComponent<TouchHandler>();
        handler.stickType = type;
        handler.imgTouchRectTransform = holder;
        handler.imgBkTransform = bk;
        handler.imgCtrlTransform = knob;
        return handler;
    }
}
