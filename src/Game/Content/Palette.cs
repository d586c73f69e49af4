using System.Numerics;
using OrbitSiege.Game.Data;

namespace OrbitSiege.Game.Content;

/// <summary>The look of one planet: its size and colours.</summary>
public sealed record PlanetLook(float Radius, Vector4 Ground, Vector4 Rock, Vector4 Crystal, Vector3 Ambient, Vector4 Sky, int Obstacles);

/// <summary>Colours and planet looks of the level scenes.</summary>
public static class Palette
{
    public static Vector4 Rgb(byte r, byte g, byte b, byte a = 255) => new Vector4(r, g, b, a) / 255f;

    /// <summary>The look of planet number <paramref name="planetId"/> (planets past the list reuse it in turn).</summary>
    public static PlanetLook ForPlanet(int planetId)
    {
        int i = ((planetId - 1) % Looks.Count + Looks.Count) % Looks.Count;
        return Looks[i];
    }

    /// <summary>
    /// The look of a level: its planet's, under the planet record's own colours, under the variant's own colours and
    /// layout (each left out keeps what is beneath).
    /// </summary>
    public static PlanetLook For(LevelDataSO? planet, PlanetVariant? variant)
    {
        var look = ForPlanet(planet?.ID ?? 1);
        look = Over(look, planet?.look);
        if (variant == null) return look;
        look = Over(look, variant.look);
        return look with { Radius = variant.radius ?? look.Radius, Obstacles = variant.obstacles ?? look.Obstacles };
    }

    static PlanetLook Over(PlanetLook look, LookData? data)
    {
        if (data == null) return look;
        static Vector4 Pick(string? hex, Vector4 keep) => LookData.TryParse(hex, out float r, out float g, out float b) ? new Vector4(r, g, b, keep.W) : keep;
        var ambient = Pick(data.ambient, new Vector4(look.Ambient, 1f));
        return look with
        {
            Ground = Pick(data.ground, look.Ground), Rock = Pick(data.rock, look.Rock), Crystal = Pick(data.crystal, look.Crystal),
            Sky = Pick(data.sky, look.Sky), Ambient = new Vector3(ambient.X, ambient.Y, ambient.Z),
        };
    }

    static readonly IReadOnlyList<PlanetLook> Looks =
    [
        new(12f, Rgb(96, 150, 92), Rgb(118, 104, 92), Rgb(120, 210, 235), new Vector3(0.30f, 0.32f, 0.38f), Rgb(12, 16, 34), 14),
        new(14f, Rgb(196, 140, 88), Rgb(132, 84, 64), Rgb(250, 190, 90), new Vector3(0.34f, 0.28f, 0.26f), Rgb(28, 12, 20), 18),
        new(13f, Rgb(150, 170, 200), Rgb(90, 100, 130), Rgb(200, 130, 250), new Vector3(0.28f, 0.30f, 0.40f), Rgb(8, 10, 28), 16),
    ];

    public static readonly Vector4 HealthBarBack = Rgb(30, 20, 24, 200);
    public static readonly Vector4 HealthBarFill = Rgb(230, 60, 60);
    public static readonly Vector4 Portal = Rgb(150, 90, 255);
    public static readonly Vector4 PortalCore = Rgb(205, 170, 255);
    public static readonly Vector4 Eye = Rgb(250, 250, 240);
    public static readonly Vector4 Pupil = Rgb(20, 20, 30);
    public static readonly Vector4 StandIn = Rgb(240, 200, 70);
    /// <summary>Where an enemy's attack is about to land.</summary>
    public static readonly Vector4 Telegraph = Rgb(255, 70, 40);
}
