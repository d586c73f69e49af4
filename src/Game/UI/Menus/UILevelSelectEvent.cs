using OrbitSiege.Engine.Core;
using OrbitSiege.Game.Progression;

namespace OrbitSiege.Game.UI.Menus;

/// <summary>The carousel tells level select which planet ended in the centre.</summary>
/// <remarks>Per world, like every hub of the game.</remarks>
public static class UILevelSelectEvent
{
    sealed class Hub { public Action<int>? changePlanet; }

    static Hub H => GameWorld.Current!.Local<Hub>();

    public static event Action<int>? OnChangePlanet { add => H.changePlanet += value; remove => H.changePlanet -= value; }

    public static void InvokeChangePlanet(int planetId) => H.changePlanet?.Invoke(planetId);
}
