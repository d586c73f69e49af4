namespace OrbitSiege.Game.Autoplay;

/// <summary>How well the bot plays. <see cref="Expert"/> is the bot that sees the whole battle and aims perfectly;
/// the other two play like a person (<see cref="PersonBot"/>).</summary>
public enum BotSkill
{
    Expert = 0,
    Average = 1,
    Novice = 2,
}

/// <summary>The figures of a person-like bot: how late it reacts and how far its aim strays.</summary>
/// <param name="ReactionSeconds">From something appearing on screen (an enemy, an attack's telegraph) to acting on it, and
/// the time taken to bring the pointer to a new target.</param>
/// <param name="AimSpreadDegrees">Standard deviation of the aim error at a resting target.</param>
/// <param name="SpreadPerTenDegreesPerSecond">Added to the spread for every 10°/s the target moves across the view.</param>
public sealed record BotSkillModel(float ReactionSeconds, float AimSpreadDegrees, float SpreadPerTenDegreesPerSecond)
{
    public static readonly BotSkillModel Average = new(0.25f, 4f, 1f);
    public static readonly BotSkillModel Novice = new(0.4f, 8f, 2f);

    /// <summary>The model of a person-like skill; null for <see cref="BotSkill.Expert"/>.</summary>
    public static BotSkillModel? For(BotSkill skill) => skill switch
    {
        BotSkill.Average => Average,
        BotSkill.Novice => Novice,
        _ => null,
    };

    /// <summary>The command line's name of a skill.</summary>
    public static string Name(BotSkill skill) => skill.ToString().ToLowerInvariant();

    /// <summary>The skill named <paramref name="name"/> (any case), or false.</summary>
    public static bool TryParse(string name, out BotSkill skill)
    {
        foreach (var s in Enum.GetValues<BotSkill>())
            if (string.Equals(Name(s), name, StringComparison.OrdinalIgnoreCase)) { skill = s; return true; }
        skill = BotSkill.Expert;
        return false;
    }
}
