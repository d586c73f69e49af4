namespace OrbitSiege.Game.Frame;

/// <summary>The application's manager with no behaviour of its own.</summary>
public sealed class GameManager : ManagerSingleton<GameManager>
{
}
