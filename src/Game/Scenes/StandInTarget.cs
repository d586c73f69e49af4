using System.Collections;
using System.Numerics;
using OrbitSiege.Engine.Core;
using OrbitSiege.Engine.Physics;
using OrbitSiege.Engine.Rendering;
using OrbitSiege.Game.Battle;
using OrbitSiege.Game.Content;
using OrbitSiege.Game.Frame;

namespace OrbitSiege.Game.Scenes;

/// <summary>
/// Stands in for the player's character in a level recipe without one (<see cref="LevelRecipe.Spine"/>):
/// a still target on the planet with health, a camera looking down on it, and the same hand-over to the director.
/// </summary>
public sealed class StandInTarget : Component, IPlayerStats
{
    public int maxHealth = 100;
    public int currentHealth;
    /// <summary>Health back per enemy killed.</summary>
    public int killHealing = 1;
    public Transform? cameraTransform;
    Coroutine? dying;

    public int MAXHealth => maxHealth;
    public int CurrentHealth => currentHealth;

    /// <summary>Builds the stand-in at the context's start point.</summary>
    public static SceneObject Create(LevelBuildContext ctx)
    {
        var obj = new SceneObject(ctx.World, "StandInTarget") { Layer = GameLayers.Player, Tag = GameTags.Player };
        obj.Transform.Position = ctx.CharacterStart;
        var col = obj.AddComponent<CapsuleCollider>();
        col.Radius = 0.5f;
        col.Height = 2f;
        var model = new SceneObject("Model", obj.Transform);
        model.Transform.LocalScale = new Vector3(1f, 1f, 1f);
        var body = model.AddComponent<MeshRenderer>();
        body.Shape = MeshShape.Capsule;
        body.Detail = MeshDetail.Medium;
        body.Color = Palette.StandIn;
        var visor = new SceneObject("Visor", obj.Transform);
        visor.Transform.LocalPosition = new Vector3(0, 0.5f, 0.4f);
        visor.Transform.LocalScale = new Vector3(0.7f, 0.25f, 0.3f);
        visor.AddComponent<MeshRenderer>().Color = Palette.Rgb(40, 60, 90);

        var cam = new SceneObject("CharaCamera", obj.Transform);
        // well back, looking at the planet's centre: the target and the slopes the enemies come over are in view
        float r = ctx.Look.Radius;
        var lookAt = new Vector3(0, -r - 1f, 0);
        var camLocal = lookAt + new Vector3(0, MathF.Cos(0.7f), -MathF.Sin(0.7f)) * (r * 2.9f);
        cam.Transform.LocalPosition = camLocal;
        cam.Transform.LocalRotation = MathUtil.LookRotation(lookAt - camLocal, Vector3.UnitY);
        cam.AddComponent<Camera>().FieldOfView = 60f;
        SunRig.HangFrom(cam.Transform);

        var target = obj.AddComponent<StandInTarget>();
        target.cameraTransform = cam.Transform;
        return obj;
    }

    protected override void Awake() => currentHealth = maxHealth;

    protected override void Start()
    {
        var director = BattleManager.Instance;
        if (director == null) return;
        director.player = SceneObject;
        director.charaCameraTransform = cameraTransform;
        director.playerStats = this;
    }

    public void LoseHealth(int power)
    {
        if (currentHealth <= 0) return;
        currentHealth -= power;
        if (currentHealth > 0) return;
        currentHealth = 0;
        dying ??= StartCoroutine(PerformDeath());
    }

    IEnumerator PerformDeath()
    {
        World.Clock.TimeScale = 0;
        yield return new WaitForSecondsRealtime(1.5f);
        dying = null;
        BattleManager.Instance?.PlayerHasDead();
    }

    public void OnKilled()
    {
        if (currentHealth <= 0 || currentHealth >= maxHealth) return;
        currentHealth = Math.Min(maxHealth, currentHealth + killHealing);
    }

    public void OnRevive()
    {
        currentHealth = maxHealth;
        World.Clock.TimeScale = 1;
    }
}
