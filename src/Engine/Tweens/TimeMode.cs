namespace OrbitSiege.Engine.Tweens;

/// <summary>Which clock drives a tween, sequence, animator or particle system.</summary>
public enum TimeMode
{
    /// <summary>Game time: scaled by the time scale, frozen while it is 0.</summary>
    Game,
    /// <summary>Real time: runs on whatever the time scale (pause screens, death sequences).</summary>
    Real,
}
