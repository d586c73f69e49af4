namespace OrbitSiege.Engine.Core;

/// <summary>Something that is not a component, scene object or transform but can still die (a tween target, say).</summary>
public interface ILivenessAware
{
    bool IsAlive { get; }
}

/// <summary>The one liveness check for a reference of any kind.</summary>
public static class Liveness
{
    /// <summary>False for null and for a destroyed component, scene object or transform (or a dead <see cref="ILivenessAware"/>);
    /// any other object lives as long as it is referenced.</summary>
    public static bool IsAlive(object? o) => o switch
    {
        null => false,
        Component c => c.IsAlive,
        SceneObject s => s.IsAlive,
        Transform t => t.SceneObject.IsAlive,
        ILivenessAware l => l.IsAlive,
        _ => true,
    };
}
