using System.Numerics;
using OrbitSiege.Engine.Core;
using OrbitSiege.Engine.Rendering;
using OrbitSiege.Game.Enemies;
using OrbitSiege.Game.Player;

namespace OrbitSiege.Game.Content;

/// <summary>
/// Shows where an enemy's attack will land while it winds up: rings on the ground for blasts, shells and pulses, a
/// strip along the surface for a charge or a laser, a shell in flight for a lob, and the body flushing towards the
/// warning colour as the moment comes.
/// </summary>
/// <remarks>The markers are borrowed from the level's <see cref="TelegraphMarkers"/> while an attack shows and given back
/// after it, so neither an enemy's start-up nor a shown attack makes any.</remarks>
public sealed class TelegraphView : Component
{
    /// <summary>Segments of a strip along the surface.</summary>
    public const int LaneSegments = 8;

    public EnemySkill? skill;
    public MeshRenderer? body;
    /// <summary>Whitens the body at a hit over the warning colour.</summary>
    public EnemyModelPose? pose;
    public Vector4 bodyColour;
    /// <summary>Colour of a lobbed shell.</summary>
    public Vector4 shellColour;
    readonly List<MeshRenderer> rings = new(EnemySkill.MaxShells);
    readonly List<MeshRenderer> shells = new(EnemySkill.MaxShells);
    readonly List<MeshRenderer> lane = new(LaneSegments);
    readonly DangerZone[] zones = new DangerZone[EnemySkill.MaxShells];

    protected override void LateUpdate()
    {
        if (skill == null) return;
        var planet = PlanetGravity.Instance;
        int n = skill.GetDangers(zones);
        var store = TelegraphMarkers.Instance;
        if (n == 0 || store == null)
        {
            GiveBack(store);
            if (body != null) body.Color = pose != null ? pose.Tint(bodyColour) : bodyColour;
            return;
        }
        bool lob = skill.CurrentMove == Data.EnemyMove.Lob;
        for (int i = 0; i < n; i++)
        {
            if (zones[i].Shape == DangerShape.Circle)
            {
                if (rings.Count <= i) rings.Add(store.Ring());
                if (lob && shells.Count <= i) shells.Add(store.Shell(shellColour));
            }
            else if (lane.Count == 0)
                for (int k = 0; k < LaneSegments; k++) lane.Add(store.Lane());
        }
        int ring = 0, shell = 0;
        bool laneShown = false;
        float progress = skill.WindUpTime > 0f ? Math.Clamp(skill.StageTime / skill.WindUpTime, 0f, 1f) : 1f;
        bool winding = skill.CurrentStage == EnemySkill.Stage.WindUp;
        // the warning blinks faster as the blow comes
        float blink = 0.55f + 0.45f * MathF.Sin(progress * progress * 40f);
        for (int i = 0; i < n && planet != null; i++)
        {
            var z = zones[i];
            if (z.Shape == DangerShape.Circle && ring < rings.Count)
            {
                var r = rings[ring++];
                var up = MathUtil.NormalizeSafe(z.Centre - planet.Center);
                var t = r.Transform;
                t.SetPositionAndRotation(planet.Center + up * (planet.Radius + 0.06f), MathUtil.FromToRotation(Vector3.UnitY, up));
                float grow = 0.35f + 0.65f * progress;
                t.LocalScale = new Vector3(2f * z.Radius * grow, 0.04f, 2f * z.Radius * grow);
                r.Color = Palette.Telegraph with { W = 0.25f + 0.35f * blink };
                r.Visible = true;
                if (skill.CurrentMove == Data.EnemyMove.Lob && shell < shells.Count)
                {
                    // the shell rises from the enemy and falls on its ring
                    var s = shells[shell++];
                    var from = skill.LockedStart;
                    var to = planet.Center + up * (planet.Radius + 0.3f);
                    var mid = Vector3.Lerp(from, to, progress);
                    var lift = MathUtil.NormalizeSafe(mid - planet.Center) * (4f * MathF.Sin(MathF.PI * progress));
                    s.Transform.Position = mid + lift;
                    s.Visible = true;
                }
            }
            else if (z.Shape == DangerShape.Lane && lane.Count > 0 && !laneShown)
            {
                laneShown = true;
                float seg = z.Length / lane.Count;
                for (int k = 0; k < lane.Count; k++)
                {
                    var a = SurfaceArc.PointAlong(planet.Center, z.Centre, z.Dir, seg * k);
                    var b = SurfaceArc.PointAlong(planet.Center, z.Centre, z.Dir, seg * (k + 1));
                    var mid = 0.5f * (a + b);
                    var up = MathUtil.NormalizeSafe(mid - planet.Center);
                    var dir = MathUtil.NormalizeSafe(b - a);
                    var m = lane[k];
                    var t = m.Transform;
                    t.SetPositionAndRotation(planet.Center + up * (planet.Radius + 0.08f), MathUtil.LookRotation(dir == Vector3.Zero ? z.Dir : dir, up));
                    float w = skill.CurrentMove == Data.EnemyMove.Snipe ? 0.12f + 0.1f * progress : 2f * z.Radius;
                    t.LocalScale = new Vector3(w, 0.04f, seg * 1.02f);
                    m.Color = Palette.Telegraph with { W = winding ? 0.2f + 0.4f * blink : 0.15f };
                    m.Visible = true;
                }
            }
        }
        for (int i = ring; i < rings.Count; i++) rings[i].Visible = false;
        for (int i = shell; i < shells.Count; i++) shells[i].Visible = false;
        if (!laneShown) for (int i = 0; i < lane.Count; i++) lane[i].Visible = false;
        if (body != null)
        {
            var c = winding ? Vector4.Lerp(bodyColour, Palette.Telegraph, 0.7f * progress * blink) : bodyColour;
            body.Color = pose != null ? pose.Tint(c) : c;
        }
    }

    void GiveBack(TelegraphMarkers? store)
    {
        if (store == null) { rings.Clear(); shells.Clear(); lane.Clear(); return; }
        if (rings.Count > 0) store.Return(rings, MarkerKind.Ring);
        if (shells.Count > 0) store.Return(shells, MarkerKind.Shell);
        if (lane.Count > 0) store.Return(lane, MarkerKind.Lane);
    }

    // a dying enemy's markers go back to the level
    protected override void OnDisable() => GiveBack(TelegraphMarkers.Instance);
}
