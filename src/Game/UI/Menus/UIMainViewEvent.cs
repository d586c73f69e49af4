using System.Numerics;
using OrbitSiege.Engine.Core;
using OrbitSiege.Game.Progression;

namespace OrbitSiege.Game.UI.Menus;

/// <summary>Which way the planet carousel steps: <see cref="Right"/> asks for the next planet (the planets slide left).</summary>
public enum MovePlanetDirection { Left = 0, Right = 1 }

/// <summary>
/// The hub through which the main view and level select drive the menu scene's 3D set without holding it. Raising
/// with no subscriber does nothing; subscribers are called in subscription order, at once.
/// </summary>
/// <remarks>The callbacks live in the running world, so two worlds never hear each other.</remarks>
public static class UIMainViewEvent
{
    sealed class Hub
    {
        public Action<bool>? gunViewChange;
        public Action<float>? dragRoleRotate;
        public Action? changeToUILevelSelect, changeToUIMainView, backAtMainView;
        public Action<MovePlanetDirection>? changePlanet;
        public Action<string>? changePlanetVariant;
        public Action<int, string>? initPlanetAndVariant;
        public Action<float>? dragChangePlanet;
        public Action<Vector2>? dragBeginChangePlanet, dragEndChangePlanet;
    }

    static Hub H => GameWorld.Current!.Local<Hub>();

    /// <summary>The armoury opened (true) or closed (false).</summary>
    public static event Action<bool>? OnGunViewChange { add => H.gunViewChange += value; remove => H.gunViewChange -= value; }
    /// <summary>Horizontal pointer movement of one drag step on the main view's background, screen pixels.</summary>
    public static event Action<float>? OnDragRoleRotate { add => H.dragRoleRotate += value; remove => H.dragRoleRotate -= value; }
    public static event Action? OnChangeToUILevelSelect { add => H.changeToUILevelSelect += value; remove => H.changeToUILevelSelect -= value; }
    public static event Action? OnChangeToUIMainView { add => H.changeToUIMainView += value; remove => H.changeToUIMainView -= value; }
    public static event Action<MovePlanetDirection>? OnChangePlanet { add => H.changePlanet += value; remove => H.changePlanet -= value; }
    public static event Action<string>? OnChangePlanetVariant { add => H.changePlanetVariant += value; remove => H.changePlanetVariant -= value; }
    /// <summary>Planet id and variant id: place the planets and show the variant.</summary>
    public static event Action<int, string>? OnInitPlanetAndVariant { add => H.initPlanetAndVariant += value; remove => H.initPlanetAndVariant -= value; }
    /// <summary>Horizontal pointer movement of one drag step on level select's drag area, screen pixels.</summary>
    public static event Action<float>? OnDragChangePlanet { add => H.dragChangePlanet += value; remove => H.dragChangePlanet -= value; }
    public static event Action<Vector2>? OnDragBeginChangePlanet { add => H.dragBeginChangePlanet += value; remove => H.dragBeginChangePlanet -= value; }
    public static event Action<Vector2>? OnDragEndChangePlanet { add => H.dragEndChangePlanet += value; remove => H.dragEndChangePlanet -= value; }

    /// <summary>
    /// The back key at the main view with nothing else open: the place for the exit dialog. Nothing listens yet, so
    /// the key does nothing there.
    /// </summary>
    public static event Action? OnBackAtMainView { add => H.backAtMainView += value; remove => H.backAtMainView -= value; }

    public static void InvokeGunViewChange(bool isOpen) => H.gunViewChange?.Invoke(isOpen);
    public static void InvokeDragRoleRotate(float rotation) => H.dragRoleRotate?.Invoke(rotation);
    public static void InvokeChangeToUILevelSelect() => H.changeToUILevelSelect?.Invoke();
    public static void InvokeChangeToUIMainView() => H.changeToUIMainView?.Invoke();
    public static void InvokeChangePlanet(MovePlanetDirection direction) => H.changePlanet?.Invoke(direction);
    public static void InvokeChangePlanetVariant(string variantId) => H.changePlanetVariant?.Invoke(variantId);
    public static void InvokeInitPlanetAndVariant(int planetId, string variantId) => H.initPlanetAndVariant?.Invoke(planetId, variantId);
    public static void InvokeDragChangePlanet(float deltaX) => H.dragChangePlanet?.Invoke(deltaX);
    public static void InvokeDragBeginChangePlanet(Vector2 pos) => H.dragBeginChangePlanet?.Invoke(pos);
    public static void InvokeDragEndChangePlanet(Vector2 pos) => H.dragEndChangePlanet?.Invoke(pos);

    /// <summary>Raises <see cref="OnBackAtMainView"/>; true when someone listened.</summary>
    public static bool InvokeBackAtMainView()
    {
        var listeners = H.backAtMainView;
        listeners?.Invoke();
        return listeners != null;
    }
}
