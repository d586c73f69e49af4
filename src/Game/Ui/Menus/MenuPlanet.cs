using System.Numerics;
using OrbitSiege.Engine;

namespace OrbitSiege.Game;

/// <summary>The planet turning behind the menu: it spins on real time and takes on the colours of the planet chosen.</summary>
/// <remarks>
/// Colours, the sky and the ambient light blend over <see cref="BlendSeconds"/> when another planet is chosen, so the
/// switch reads as the same world changing rather than a cut. Nothing here allocates per frame.
/// </remarks>
public sealed class MenuPlanet : Component
{
    public const float BlendSeconds = 0.6f;

    /// <summary>Degrees per real second about the planet's own axis.</summary>
    public float spinSpeed = 8f;
    /// <summary>Degrees per real second of the moon round the planet.</summary>
    public float moonSpeed = 21f;
    /// <summary>The object that turns (the planet and its props); its tilt is kept.</summary>
    public Transform? spinner;
    public Transform? moonPivot;
    public MeshRenderer? ground;
    public MeshRenderer? atmosphere;
    public MeshRenderer? outerAtmosphere;
    public readonly List<MeshRenderer> rocks = new();
    public readonly List<MeshRenderer> crystals = new();
    /// <summary>Opacity of the haze round the planet.</summary>
    public float atmosphereAlpha = 0.2f;

    int planetId;
    PlanetLook from = Palette.ForPlanet(1), to = Palette.ForPlanet(1);
    float blend = 1f, spin, moon;
    Quaternion spinnerBase = Quaternion.Identity, moonBase = Quaternion.Identity;
    RenderSettings? settings;

    /// <summary>The planet whose colours are shown (or being blended to).</summary>
    public int PlanetId => planetId;

    /// <summary>Takes on the look of planet <paramref name="id"/>; at once, or blended over <see cref="BlendSeconds"/>.</summary>
    public void ShowPlanet(int id, bool animate = true)
    {
        if (id == planetId && animate) return;
        planetId = id;
        var look = Palette.ForPlanet(id);
        from = animate ? Current() : look;
        to = look;
        blend = animate ? 0f : 1f;
        Apply(animate ? from : to);
        if (animate && spinner != null)
        {
            // a small bounce so the change is felt even where the colours are close
            spinner.KillTweens();
            spinner.LocalScale = new Vector3(0.94f);
            spinner.ScaleTo(1f, 0.45f).SetEase(Ease.OutBack).SetRealTime();
        }
    }

    protected override void Awake()
    {
        settings = World.System<RenderSettings>();
        if (spinner != null) spinnerBase = spinner.LocalRotation;
        if (moonPivot != null) moonBase = moonPivot.LocalRotation;
    }

    protected override void Update()
    {
        float dt = World.Clock.UnscaledDeltaTime;
        spin = (spin + spinSpeed * dt) % 360f;
        moon = (moon + moonSpeed * dt) % 360f;
        if (spinner != null) spinner.LocalRotation = spinnerBase * Quaternion.CreateFromAxisAngle(Vector3.UnitY, spin * MathUtil.Deg2Rad);
        if (moonPivot != null) moonPivot.LocalRotation = moonBase * Quaternion.CreateFromAxisAngle(Vector3.UnitY, moon * MathUtil.Deg2Rad);
        if (blend >= 1f) return;
        blend = MathF.Min(1f, blend + dt / BlendSeconds);
        ApplyBlend(Easing.Evaluate(Ease.OutSine, blend));
    }

    PlanetLook Current()
    {
        float t = Easing.Evaluate(Ease.OutSine, blend);
        return to with
        {
            Ground = Vector4.Lerp(from.Ground, to.Ground, t),
            Rock = Vector4.Lerp(from.Rock, to.Rock, t),
            Crystal = Vector4.Lerp(from.Crystal, to.Crystal, t),
            Ambient = Vector3.Lerp(from.Ambient, to.Ambient, t),
            Sky = Vector4.Lerp(from.Sky, to.Sky, t),
        };
    }

    void ApplyBlend(float t) => Paint(
        Vector4.Lerp(from.Ground, to.Ground, t), Vector4.Lerp(from.Rock, to.Rock, t), Vector4.Lerp(from.Crystal, to.Crystal, t),
        Vector3.Lerp(from.Ambient, to.Ambient, t), Vector4.Lerp(from.Sky, to.Sky, t));

    void Apply(PlanetLook look) => Paint(look.Ground, look.Rock, look.Crystal, look.Ambient, look.Sky);

    void Paint(Vector4 groundColour, Vector4 rock, Vector4 crystal, Vector3 ambient, Vector4 sky)
    {
        if (ground != null) ground.Color = groundColour;
        var glow = crystal * 0.7f + new Vector4(0.3f);
        if (atmosphere != null) atmosphere.Color = glow with { W = atmosphereAlpha };
        if (outerAtmosphere != null) outerAtmosphere.Color = glow with { W = atmosphereAlpha * 0.4f };
        foreach (var r in rocks) r.Color = rock;
        foreach (var c in crystals) c.Color = crystal;
        settings ??= World.System<RenderSettings>();
        // the menu's space is a touch lighter than a battle's so the planet stands out
        settings.AmbientColor = ambient * 1.15f;
        settings.BackgroundColor = sky;
    }
}
