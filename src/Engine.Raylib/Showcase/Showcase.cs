/*
 * Builds a demo scene in code: a spinning planet with props, an orbiting moon, a glowing beacon, a
 * camera and a UI panel. Build makes the world objects under one root, then hands the planet's
 * Spin to BuildPanel, whose slider writes to it. Label and MakeSlider assemble the panel's
 * repeated widgets. After that, motion comes from the Update methods of Spin and Orbit, and the
 * panel changes through event handlers that capture its labels, mixer and audio source.
 */
using System.Numerics;

namespace OrbitSiege.Engine.Raylib;

/// <summary>A demonstration scene the window opens to until the game's own scenes exist: a lit planet with objects on it.</summary>
public static class Showcase
{
    /// <summary>Planet radius of the showcase.</summary>
    public const float PlanetRadius = 10f;

    /// <summary>Builds the showcase into <paramref name="world"/>'s active scene and returns its root.</summary>
    public static SceneObject Build(GameWorld world)
    {
        GameWorld.Current = world;
        var settings = world.System<RenderSettings>();
        settings.BackgroundColor = new Vector4(0.04f, 0.05f, 0.11f, 1f);
        settings.AmbientColor = new Vector3(0.25f, 0.27f, 0.33f);

        var root = new SceneObject("Showcase", world: world);

        var sun = new SceneObject("Sun", root.Transform);
        var light = sun.AddComponent<Light>();
        light.Color = new Vector3(1f, 0.96f, 0.88f);
        light.Intensity = 0.95f;
        // The direction points down and toward +Z, the way the camera looks from z = -31, so light
        // falls on the side in view.
        sun.Transform.Rotation = MathUtil.LookRotation(new Vector3(-0.5f, -0.6f, 0.62f), Vector3.UnitY);

        var planet = new SceneObject("Planet", root.Transform);
        // The sphere mesh has radius 0.5, so its scale is the diameter, 20. Children inherit this
        // scale and must divide it out.
        planet.Transform.LocalScale = new Vector3(PlanetRadius * 2);
        var pr = planet.AddComponent<MeshRenderer>();
        pr.Shape = MeshShape.Sphere;
        pr.Detail = MeshDetail.High;
        pr.Occluder = true;
        pr.WithColor(70, 140, 110);
        planet.AddComponent<Spin>().DegreesPerSecond = 6f;

        // The fixed seed repeats the same layout on each run. The loop's draws share one sequence,
        // so adding or reordering a draw changes the props that follow.
        var random = new SeededRandom(7);
        for (int i = 0; i < 24; i++)
        {
            var up = random.OnUnitSphere();
            var shape = (i % 4) switch { 0 => MeshShape.Box, 1 => MeshShape.Cone, 2 => MeshShape.Cylinder, _ => MeshShape.Capsule };
            var prop = new SceneObject($"Prop{i}", planet.Transform);
            float size = 0.6f + random.Range(0f, 0.8f);
            // children of the planet live in its unit-sphere space: radius 0.5 is the surface
            prop.Transform.LocalPosition = up * (0.5f + size * 0.5f / (PlanetRadius * 2));
            prop.Transform.LocalRotation = MathUtil.FromToRotation(Vector3.UnitY, up);
            // Dividing by 20 cancels the planet's scale. For size 1 the local scale is 0.05 and
            // the local height 0.525, which puts the prop's centre at 10.5 world units, half a
            // size above the surface.
            prop.Transform.LocalScale = new Vector3(size / (PlanetRadius * 2));
            var r = prop.AddComponent<MeshRenderer>();
            r.Shape = shape;
            r.Color = new Vector4(0.55f + 0.45f * random.Range(0f, 1f), 0.45f + 0.3f * random.Range(0f, 1f), 0.3f, 1f);
        }

        var moon = new SceneObject("Moon", root.Transform);
        moon.Transform.LocalScale = new Vector3(1.6f);
        var mr = moon.AddComponent<MeshRenderer>();
        mr.Detail = MeshDetail.Medium;
        mr.WithColor(230, 210, 120);
        // No position is set for the moon because Orbit writes it on each update.
        moon.AddComponent<Orbit>();

        var glow = new SceneObject("Beacon", root.Transform);
        // This point is about 11.6 units from the planet's centre, so the beacon floats some 1.6
        // above the surface. Its parent is the root, so it does not turn with the planet.
        glow.Transform.Position = new Vector3(-3f, PlanetRadius - 0.5f, -6f);
        glow.Transform.LocalScale = new Vector3(0.5f);
        var gr = glow.AddComponent<MeshRenderer>();
        // The point light sits at this object's own centre, behind its outward faces, and could
        // not light them; unlit drawing shows the plain colour instead.
        gr.Unlit = true;
        gr.WithColor(255, 120, 60);
        var point = glow.AddComponent<Light>();
        point.Kind = LightKind.Point;
        point.Color = new Vector3(1f, 0.5f, 0.25f);
        point.Intensity = 1.5f;
        point.Range = 8f;
        var sparks = glow.AddComponent<ParticleSystem>();
        sparks.SimulationSpace = ParticleSpace.World;
        sparks.RateOverTime = 30;
        // At 30 sparks a second and an average life of 1.1 seconds, about 33 are alive at once.
        sparks.StartLifetime = new FloatRange(0.8f, 1.4f);
        sparks.StartSpeed = new FloatRange(2f, 4f);
        sparks.StartSize = new FloatRange(0.35f, 0.7f);
        sparks.StartColor = new Vector4(1f, 0.7f, 0.3f, 1f);
        sparks.ColorOverLife = new ColorOverLife(Vector4.One, new Vector4(1f, 0.3f, 0.1f, 0f));
        sparks.Gravity = new Vector3(0, -4f, 0);
        sparks.ConeAngle = 35f;

        var cam = new SceneObject("Camera", root.Transform);
        var camera = cam.AddComponent<Camera>();
        camera.FieldOfView = 50f;
        cam.Transform.Position = new Vector3(6f, 10f, -31f);
        // Position must be set first, since the look direction is computed from it. Aiming 6.5
        // units along X from the planet's centre puts the planet off-centre in the picture.
        cam.Transform.Rotation = MathUtil.LookRotation(new Vector3(6.5f, 0.5f, 0) - cam.Transform.Position, Vector3.UnitY);

        BuildPanel(root.Transform, planet.GetComponent<Spin>()!);
        return root;
    }

    /// <summary>A panel on the right: title, a line of text, a slider that sets the planet's spin, a button that counts taps.</summary>
    static void BuildPanel(Transform parent, Spin spin)
    {
        var canvas = Canvas.Create("Showcase UI", new Vector2(1280, 720), 0.5f, 0, parent);

        // Anchors and pivot are all the middle of the right edge, so the -40 offset leaves a
        // 40-unit margin there.
        var panel = UIRect.Create("Panel", canvas.Transform)
            .SetAnchors(new Vector2(1, 0.5f), new Vector2(1, 0.5f), new Vector2(1, 0.5f))
            .Place(new Vector2(-40, 0), new Vector2(420, 440));
        var bg = panel.AddComponent<Image>();
        bg.Color = new Vector4(0.08f, 0.1f, 0.18f, 0.86f);
        bg.CornerRadius = 18;

        Label(panel.Transform, "Title", "轨道防线 · 星球试验场", 28, new Vector2(0, 180), new Vector4(1f, 0.86f, 0.45f, 1f));
        Label(panel.Transform, "Body", "生命值 120/200　伤害 +35%　金币：1,024", 17, new Vector2(0, 135), new Vector4(0.9f, 0.93f, 1f, 1f));

        var speedLabel = Label(panel.Transform, "Speed", "", 18, new Vector2(0, 90), new Vector4(0.8f, 0.9f, 1f, 1f));
        var slider = MakeSlider(panel.Transform, new Vector2(0, 58));
        slider.MinValue = 0;
        slider.MaxValue = 60;
        slider.WholeNumbers = true;
        // Keeps the spin and its label in step; both are written from the same slider value.
        void ShowSpeed(float v)
        {
            spin.DegreesPerSecond = v;
            speedLabel.Value = $"转速：{v:0} 度/秒";
        }
        slider.OnValueChanged += ShowSpeed;
        slider.Value = spin.DegreesPerSecond;
        // The direct call fills the empty label at start-up without relying on the assignment
        // above to raise the event. Running it twice does no harm, as it only overwrites the same
        // values.
        ShowSpeed(slider.Value);

        var mixer = AudioMixer.CreateDefault();
        var sfx = panel.AddComponent<AudioSource>();
        sfx.OutputGroup = mixer.FindGroup("Master/SFX");
        // The clip is generated once here, and the click handler reuses it for each shot.
        var pew = AudioClip.Sweep("pew", 1400, 300, 0.18f, Waveform.Square, Envelope.Pluck, 0.35f);
        var music = panel.AddComponent<AudioSource>();
        music.OutputGroup = mixer.FindGroup("Master/BGM");
        // Both tones last 4 seconds, so they end together when the clip loops. 110 to 165 is a 2:3
        // ratio, a musical fifth.
        music.Clip = AudioClip.Mix("drone", AudioClip.Tone("low", 110, 4f, Waveform.Triangle, new Envelope(0.5f, 0, 1, 0.5f), 0.2f),
            AudioClip.Tone("fifth", 165, 4f, Waveform.Sine, new Envelope(0.5f, 0, 1, 0.5f), 0.12f));
        music.Loop = true;
        music.Play();

        var volumeLabel = Label(panel.Transform, "Volume", "", 18, new Vector2(0, 12), new Vector4(0.8f, 0.9f, 1f, 1f));
        var volume = MakeSlider(panel.Transform, new Vector2(0, -20));
        // The slider value is a linear gain, converted to decibels for the mixer: 0.8 becomes
        // about -1.9 dB and reads as 80%. Only the effects parameter is written here.
        void ShowVolume(float v)
        {
            mixer.SetFloat("Volume_SFX", AudioMixer.GainToDb(v));
            volumeLabel.Value = $"音效音量：{v * 100:0}%";
        }
        volume.OnValueChanged += ShowVolume;
        volume.Value = 0.8f;
        ShowVolume(volume.Value);

        var buttonRect = UIRect.Create("Button", panel.Transform).Place(new Vector2(0, -95), new Vector2(240, 64));
        var buttonImage = buttonRect.AddComponent<Image>();
        buttonImage.Color = new Vector4(0.95f, 0.55f, 0.2f, 1f);
        buttonImage.CornerRadius = 14;
        var button = buttonRect.AddComponent<Button>();
        var buttonText = Label(buttonRect.Transform, "Label", "点击开火", 24, Vector2.Zero, Vector4.One);
        // Replaces the 400-wide box that Label gives its text, which would be wider than the
        // 240-wide button.
        buttonText.Rect.Stretch();
        var counter = Label(panel.Transform, "Count", "开火次数：0", 18, new Vector2(0, -170), new Vector4(0.85f, 0.85f, 0.85f, 1f));
        // The click handler captures this local, so the count lives as long as the handler and
        // starts from zero with each new panel.
        int taps = 0;
        button.OnClick += () =>
        {
            counter.Value = $"开火次数：{++taps}";
            sfx.PlayOneShot(pew);
        };
    }

    /// <summary>
    /// The box is 400 wide, inside the 420-wide panel, and its height follows the font: size 28
    /// gives 44.8. The Text is returned so that callers can change it later.
    /// </summary>
    static Text Label(Transform parent, string name, string value, float size, Vector2 position, Vector4 color)
    {
        var rect = UIRect.Create(name, parent).Place(position, new Vector2(400, size * 1.6f));
        var text = rect.AddComponent<Text>();
        text.Value = value;
        text.FontSize = size;
        text.Color = color;
        text.Shadow = true;
        return text;
    }

    /// <summary>
    /// Builds the strip, track, fill and handle, then adds the Slider that drives them. The caller
    /// sets the range, handler and starting value.
    /// </summary>
    static Slider MakeSlider(Transform parent, Vector2 position)
    {
        var rect = UIRect.Create("Slider", parent).Place(position, new Vector2(320, 36));
        var hit = rect.AddComponent<Image>();
        hit.Color = new Vector4(1, 1, 1, 0); // the whole strip takes presses

        // With anchors spanning the full width, the size's x is added to that span: 0 keeps the
        // track 320 wide.
        var track = UIRect.Create("Track", rect.Transform).SetAnchors(new Vector2(0, 0.5f), new Vector2(1, 0.5f)).Place(Vector2.Zero, new Vector2(0, 10));
        var trackImage = track.AddComponent<Image>();
        trackImage.Color = new Vector4(0.25f, 0.3f, 0.42f, 1f);
        trackImage.CornerRadius = 5;
        // Decoration must not take presses, or it would block the strip behind it.
        trackImage.RaycastTarget = false;

        var fillArea = UIRect.Create("Fill Area", rect.Transform).SetAnchors(new Vector2(0, 0.5f), new Vector2(1, 0.5f)).Place(Vector2.Zero, new Vector2(0, 10));
        var fill = UIRect.Create("Fill", fillArea.Transform).Place(Vector2.Zero, Vector2.Zero); // spans the anchors the slider moves
        var fillImage = fill.AddComponent<Image>();
        fillImage.Color = new Vector4(0.35f, 0.8f, 1f, 1f);
        fillImage.CornerRadius = 5;
        fillImage.RaycastTarget = false;

        // the handle's centre travels an area one handle narrower, so the handle stays on the strip at both ends
        var handleArea = UIRect.Create("Handle Area", rect.Transform).SetAnchors(Vector2.Zero, Vector2.One).Place(Vector2.Zero, new Vector2(-28, -8));
        // The area is 320 - 28 = 292 wide, so the handle's centre runs from 14 to 306 and its
        // edges from 0 to 320.
        var handle = UIRect.Create("Handle", handleArea.Transform).Place(Vector2.Zero, new Vector2(28, 0));
        var handleImage = handle.AddComponent<Image>();
        handleImage.Sprite = "builtin:circle";

        var slider = rect.AddComponent<Slider>();
        slider.TargetGraphic = handleImage;
        slider.FillRect = fill;
        slider.HandleRect = handle;
        return slider;
    }

    sealed class Spin : Component
    {
        public float DegreesPerSecond { get; set; }
        /// <summary>
        /// Scaling by the frame time keeps the speed independent of frame rate: 6 degrees a second
        /// gives a full turn in 60 seconds.
        /// </summary>
        protected override void Update() =>
            Transform.LocalRotation *= Quaternion.CreateFromAxisAngle(Vector3.UnitY, DegreesPerSecond * MathUtil.Deg2Rad * World.Clock.DeltaTime);
    }

    /// <summary>
    /// Circles the world origin at radius 15 and height 4, clear of the planet's radius of 10. At
    /// 0.35 radians a second, a lap takes about 18 seconds.
    /// </summary>
    sealed class Orbit : Component
    {
        float angle = 0.6f;
        protected override void Update()
        {
            angle += 0.35f * World.Clock.DeltaTime;
            // Position is recomputed from the angle rather than accumulated, so the radius cannot
            // drift. It overwrites any position set elsewhere.
            Transform.Position = new Vector3(MathF.Cos(angle) * 15f, 4f, MathF.Sin(angle) * 15f);
        }
    }
}
