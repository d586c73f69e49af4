namespace OrbitSiege.Game.Battle;

/// <summary>The four result flags of a level run.</summary>
public struct LevelResultJudge
{
    /// <summary>The level was won.</summary>
    public bool levelClean;
    /// <summary>The level ended at full health.</summary>
    public bool noWounded;
    /// <summary>The level was won faster than the variant's within-time.</summary>
    public bool withinTime;
    /// <summary>The level ended with at least 70 % health.</summary>
    public bool healthLeft;

    public LevelResultJudge(bool levelClean, bool noWounded, bool withinTime, bool healthLeft)
    {
        this.levelClean = levelClean;
        this.noWounded = noWounded;
        this.withinTime = withinTime;
        this.healthLeft = healthLeft;
    }

    /// <summary>The number of true flags, 0 to 4.</summary>
    public readonly int GetStarCount() =>
        (levelClean ? 1 : 0) + (noWounded ? 1 : 0) + (withinTime ? 1 : 0) + (healthLeft ? 1 : 0);

    public override readonly string ToString() =>
        $"levelClean={levelClean} noWounded={noWounded} withinTime={withinTime} healthLeft={healthLeft}";
}
