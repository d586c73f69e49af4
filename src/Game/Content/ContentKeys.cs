using OrbitSiege.Game.Data;
using OrbitSiege.Game.Player;

namespace OrbitSiege.Game.Content;

/// <summary>The models and bullets the game's content provides, checked against the keys the designer data names.</summary>
/// <remarks>A key that names nothing would only show in play (a log line and a gun without its bullet); checked at
/// start, the game refuses the data like any other broken field.</remarks>
public static class ContentKeys
{
    /// <summary>Bullet keys a gun record may name.</summary>
    public static readonly IReadOnlyList<string> Bullets =
        [PlayerContent.StandardBulletKey, PlayerContent.GoldenBulletKey, PlayerContent.BeamBulletKey, PlayerContent.ShellBulletKey];

    /// <summary>Gun model keys a gun record may name.</summary>
    public static IEnumerable<string> GunModels => GunLooks.All.Select(l => l.Key);

    /// <summary>One line per key of <paramref name="data"/> that names nothing, in the data's error form.</summary>
    public static List<string> Problems(GameData data)
    {
        var lines = new List<string>();
        var models = new HashSet<string>(GunModels, StringComparer.Ordinal);
        foreach (var g in data.Guns)
        {
            if (!models.Contains(g.GunPrefab))
                lines.Add($"{GameData.GunsFile}: gun \"{g.ID}\" field \"gunPrefab\": \"{g.GunPrefab}\" names no gun model (one of {string.Join(", ", models)})");
            if (!Bullets.Contains(g.BulletPrefab))
                lines.Add($"{GameData.GunsFile}: gun \"{g.ID}\" field \"bulletPrefab\": \"{g.BulletPrefab}\" names no bullet (one of {string.Join(", ", Bullets)})");
        }
        return lines;
    }
}
