using System.Numerics;
using OrbitSiege.Engine.Core;
using OrbitSiege.Engine.Input;
using OrbitSiege.Engine.Rendering;
using OrbitSiege.Engine.UI;
using OrbitSiege.Game.Battle;
using OrbitSiege.Game.Enemies;
using OrbitSiege.Game.Player;

namespace OrbitSiege.Game.Autoplay;

/// <summary>A bot that plays like a person: it sees only the screen, reacts late, aims with the mouse and misses by a
/// spread that grows with the target's speed across the view, and walks with the keys.</summary>
/// <remarks>
/// <para>Eyes: an enemy counts as seen while its body is inside the screen and in front of the horizon (the line from
/// the camera does not pass through the planet); it is acted on only once it has been in sight for the reaction time.
/// A new target also takes the reaction time to bring the pointer to: until then the pointer stays where it was.</para>
/// <para>Hands: the walk is worked out as the expert's (<see cref="AutoplayBot"/>, on the seen enemies only) and pressed
/// on W A S D (eight directions, as a person's keys give). The aim is the heading to the target turned by an error drawn
/// at every decision from a normal distribution whose spread is the model's at rest plus its growth for every 10°/s the
/// target's bearing turns; the pointer goes to the ground point at the target's distance along that heading, pulled in
/// along it when that point lies under the HUD or off the screen, and the left button is held while there is a clear
/// shot. A telegraphed attack is stepped out of once it has been in sight for the reaction time.</para>
/// <para>Deterministic: its only random source is seeded from the run's seed.</para>
/// </remarks>
public sealed class PersonBot
{
    /// <summary>Share of the screen kept clear of the pointer at each side (the HUD's corners and bars).</summary>
    public static readonly Vector2 SafeMin = new(0.06f, 0.2f), SafeMax = new(0.94f, 0.95f);
    /// <summary>Height over an enemy's feet that the eyes look for (its body).</summary>
    public const float BodyHeight = 0.5f;
    /// <summary>Seconds over which the bearing rate is smoothed.</summary>
    public const float RateSmoothing = 0.2f;
    /// <summary>Stick deflection from which a key is pressed (sin 22.5°: eight directions).</summary>
    public const float KeyThreshold = 0.383f;

    readonly BotSkillModel model;
    readonly AutoplayBot legs = new();
    readonly SeededRandom random;
    readonly List<Sighting> sightings = new(64);
    readonly Func<SceneObject, bool> sees;
    double now;
    Transform? target;
    double targetSince;
    Vector2 pointer;
    bool pointerPlaced;

    sealed class Sighting
    {
        public SceneObject? Enemy;
        public double FirstSeen;
        public bool InSight;
        public float Bearing, Rate;
        public double BearingTime;
        public bool HasBearing;
    }

    public PersonBot(BotSkillModel model, int seed)
    {
        this.model = model;
        random = new SeededRandom(seed);
        sees = SeenLongEnough;
        legs.Sees = sees;
        legs.StepsOutOfAttacks = false;
    }

    public BotSkillModel Model => model;

    /// <summary>Key axes of the walk: x -1 (A), 0 or 1 (D); y -1 (S), 0 or 1 (W).</summary>
    public Vector2 Keys { get; private set; }
    /// <summary>Where the pointer goes (screen pixels), and whether the left button is held.</summary>
    public Vector2 Pointer => pointer;
    public bool Fire { get; private set; }
    /// <summary>The enemy aimed at, or null.</summary>
    public Transform? Target => target;
    /// <summary>The aim error of the last decision, degrees (positive turns left, about the character's up).</summary>
    public float LastError { get; private set; }
    /// <summary>Enemies in sight at the last decision.</summary>
    public int InSight { get; private set; }

    /// <summary>Decides this moment's keys, pointer and button for <paramref name="character"/>.</summary>
    public void Think(GameWorld world, CharInputCtrl character, float dt)
    {
        now = world.Clock.Time;
        Fire = false;
        Keys = Vector2.Zero;
        var planet = PlanetGravity.Instance;
        var battle = BattleManager.Instance;
        var camera = character.GetComponent<CharaBehaviour>()?.CameraTransform?.SceneObject.GetComponent<Camera>();
        if (planet == null || battle == null || camera == null) { target = null; return; }
        var screen = world.System<InputSystem>().ScreenSize;
        var t = character.Transform;
        Look(battle, camera, screen, planet, t);

        dodgingBefore = dodging;
        dodging = false;
        legs.Think(world, t, dt);
        var stick = legs.Target != null ? legs.Move : Search(world, t, planet, dt);
        Dodge(planet, t, ref stick);
        Keys = new Vector2(MathF.Abs(stick.X) >= KeyThreshold ? MathF.Sign(stick.X) : 0, MathF.Abs(stick.Y) >= KeyThreshold ? MathF.Sign(stick.Y) : 0);

        var next = legs.Target;
        if (next != target) { target = next; targetSince = now; }
        if (target == null) return;
        // bringing the pointer to a new target takes the reaction time; the button stays as it was meanwhile
        bool settled = now - targetSince >= model.ReactionSeconds || !pointerPlaced;
        Fire = legs.Fire && pointerPlaced;
        if (!settled) return;
        Aim(character, camera, screen, planet, t);
        Fire = legs.Fire;
    }

    void Aim(CharInputCtrl character, Camera camera, Vector2 screen, PlanetGravity planet, Transform t)
    {
        var origin = character.AimOrigin();
        var up = t.Up;
        var to = MathUtil.ProjectOnPlane(target!.Position - origin, up);
        if (to.LengthSquared() < 1e-8f) return;
        float rate = RateOf(target.SceneObject);
        float spread = model.AimSpreadDegrees + model.SpreadPerTenDegreesPerSecond * rate / 10f;
        LastError = Gaussian() * spread;
        var heading = Vector3.Transform(Vector3.Normalize(to), Quaternion.CreateFromAxisAngle(up, LastError * MathUtil.Deg2Rad));
        float distance = MathUtil.Angle(origin - planet.Center, target.Position - planet.Center) * MathUtil.Deg2Rad
                         * Vector3.Distance(origin, planet.Center);
        // pull the point in along the heading until the pointer is clear of the HUD and on the screen
        for (int k = 0; k < 6; k++)
        {
            var point = SurfaceArc.PointAlong(planet.Center, origin, heading, MathF.Max(distance, 0.5f));
            if (UIProjection.WorldToScreen(camera, point, screen, out var s) && Inside(s, screen))
            {
                pointer = s;
                pointerPlaced = true;
                return;
            }
            distance *= 0.6f;
        }
    }

    static bool Inside(Vector2 s, Vector2 screen) =>
        s.X >= SafeMin.X * screen.X && s.X <= SafeMax.X * screen.X && s.Y >= SafeMin.Y * screen.Y && s.Y <= SafeMax.Y * screen.Y;

    // what the screen shows: bodies inside the view, in front of the horizon
    void Look(BattleManager battle, Camera camera, Vector2 screen, PlanetGravity planet, Transform t)
    {
        for (int i = 0; i < sightings.Count; i++) sightings[i].InSight = false;
        var enemies = battle.EnemyList;
        var eye = camera.Transform.Position;
        int inSight = 0;
        for (int i = 0; i < enemies.Count; i++)
        {
            var e = enemies[i];
            if (e == null || !e.IsAlive || !e.ActiveInHierarchy) continue;
            var pos = e.Transform.Position;
            var body = pos + MathUtil.NormalizeSafe(pos - planet.Center) * BodyHeight;
            var p = camera.WorldToScreenPoint(body, screen);
            if (p.Z <= 0 || p.X < 0 || p.Y < 0 || p.X > screen.X || p.Y > screen.Y) continue;
            if (BehindHorizon(eye, body, planet.Center, planet.Radius)) continue;
            var s = Find(e) ?? Add(e);
            if (!s.InSight && now - s.BearingTime > 0.1) { s.FirstSeen = now; s.HasBearing = false; }
            s.InSight = true;
            inSight++;
            Bearing(s, pos, t);
            lastSeen = pos;
            hasLastSeen = true;
        }
        InSight = inSight;
        // forget the dead
        for (int i = sightings.Count - 1; i >= 0; i--)
            if (sightings[i].Enemy is not { IsAlive: true }) { sightings[i].Enemy = null; free.Push(sightings[i]); sightings.RemoveAt(i); }
    }

    readonly Stack<Sighting> free = new();

    Sighting? Find(SceneObject e)
    {
        for (int i = 0; i < sightings.Count; i++) if (sightings[i].Enemy == e) return sightings[i];
        return null;
    }

    Sighting Add(SceneObject e)
    {
        var s = free.Count > 0 ? free.Pop() : new Sighting();
        s.Enemy = e;
        s.FirstSeen = now;
        s.InSight = false;
        s.HasBearing = false;
        s.BearingTime = now;
        s.Rate = 0;
        sightings.Add(s);
        return s;
    }

    bool SeenLongEnough(SceneObject e)
    {
        var s = Find(e);
        return s != null && s.InSight && now - s.FirstSeen >= model.ReactionSeconds;
    }

    // the target's bearing round the character, and how fast it turns (degrees per second, smoothed)
    void Bearing(Sighting s, Vector3 pos, Transform t)
    {
        var to = pos - t.Position;
        float bearing = MathF.Atan2(Vector3.Dot(to, t.Forward), Vector3.Dot(to, t.Right)) * MathUtil.Rad2Deg;
        if (s.HasBearing && now > s.BearingTime)
        {
            float step = MathF.Abs(((bearing - s.Bearing) % 360f + 540f) % 360f - 180f);
            float dt = (float)(now - s.BearingTime);
            float k = MathUtil.Clamp01(dt / RateSmoothing);
            s.Rate += (step / dt - s.Rate) * k;
        }
        s.Bearing = bearing;
        s.BearingTime = now;
        s.HasBearing = true;
    }

    float RateOf(SceneObject e) => Find(e)?.Rate ?? 0f;

    static bool BehindHorizon(Vector3 eye, Vector3 point, Vector3 centre, float radius)
    {
        var d = point - eye;
        float len2 = d.LengthSquared();
        if (len2 < 1e-8f) return false;
        float t = Math.Clamp(Vector3.Dot(centre - eye, d) / len2, 0f, 1f);
        return Vector3.DistanceSquared(eye + d * t, centre) < radius * radius * 0.998f;
    }

    // Nothing in sight: back to where an enemy was last seen, else on round the planet, turning now and then, as a
    // person looks for the rest of a wave (the HUD says how many are left).
    Vector2 Search(GameWorld world, Transform t, PlanetGravity planet, float dt)
    {
        searchTimer += dt;
        if (hasLastSeen)
        {
            var to = lastSeen - t.Position;
            if (MathUtil.ProjectOnPlane(to, t.Up).Length() > SearchArrive) return legs.WalkStick(world, t, to);
            hasLastSeen = false;
            searchTimer = 0;
        }
        if (searchTimer > SearchTurnSeconds)
        {
            searchTimer = 0;
            searchTurn = (searchTurn + 1) % 4;
        }
        var heading = searchTurn switch { 0 => t.Forward, 1 => t.Right, 2 => t.Forward, _ => -t.Right };
        return legs.WalkStick(world, t, heading);
    }

    /// <summary>Seconds of searching before it turns; distance at which it gives up a remembered spot.</summary>
    public const float SearchTurnSeconds = 4f, SearchArrive = 2.5f;
    float searchTimer;
    int searchTurn;
    Vector3 lastSeen;
    bool hasLastSeen;

    /// <summary>Dodges begun (a telegraph it was inside of and stepped out of).</summary>
    public int Dodges { get; private set; }
    bool dodging, dodgingBefore;

    /// <summary>A telegraphed attack in sight for the reaction time, with the character inside it, is stepped out of
    /// the expert's way (<see cref="AutoplayBot.Escape"/>); one whose wind-up began less than the reaction time ago is
    /// not yet seen.</summary>
    void Dodge(PlanetGravity planet, Transform t, ref Vector2 stick)
    {
        var pos = t.Position;
        var up = t.Up;
        var escape = Vector3.Zero;
        for (int i = 0; i < sightings.Count; i++)
        {
            var s = sightings[i];
            if (!s.InSight || s.Enemy == null) continue;
            var skill = s.Enemy.GetComponent<EnemyBehaviour>()?.Skill;
            if (skill == null || !skill.Busy) continue;
            if (skill.CurrentStage == EnemySkill.Stage.WindUp && skill.StageTime < model.ReactionSeconds) continue;
            escape += legs.Escape(skill, planet.Center, planet.Radius, pos, up);
        }
        if (escape == Vector3.Zero) return;
        if (!dodgingBefore) Dodges++;
        dodging = true;
        var dir = MathUtil.NormalizeSafe(MathUtil.ProjectOnPlane(escape, up));
        stick = new Vector2(Vector3.Dot(dir, t.Right), Vector3.Dot(dir, t.Forward));
    }

    float Gaussian()
    {
        // Box-Muller on the bot's own source
        float u1 = MathF.Max(random.Value, 1e-6f), u2 = random.Value;
        return MathF.Sqrt(-2f * MathF.Log(u1)) * MathF.Cos(2f * MathF.PI * u2);
    }
}
