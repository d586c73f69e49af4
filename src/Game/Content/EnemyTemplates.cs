using System.Numerics;
using OrbitSiege.Engine.Animation;
using OrbitSiege.Engine.Assets;
using OrbitSiege.Engine.Core;
using OrbitSiege.Engine.Physics;
using OrbitSiege.Engine.Rendering;
using OrbitSiege.Game.Data;
using OrbitSiege.Game.Enemies;
using OrbitSiege.Game.Frame;

namespace OrbitSiege.Game.Content;

/// <summary>The enemy templates, registered with the asset loader under the template keys the enemy records name.</summary>
/// <remarks>
/// Each template carries a rigid body, a sphere collider tagged and layered "Enemy", the stats component pointing back
/// at its kind's record, the behaviour, a low-poly model, a health bar above the head, and its animator and sounds.
/// </remarks>
public static class EnemyTemplates
{
    /// <summary>Registers a template for every enemy kind whose template key is not registered yet.</summary>
    public static void RegisterAll(GameWorld world, GameData data)
    {
        var loader = world.System<AssetLoader>();
        foreach (var kind in data.EnemyList.EnemyDataSoList)
        {
            if (string.IsNullOrEmpty(kind.Prefab) || loader.Contains(kind.Prefab)) continue;
            loader.Register(kind.Prefab, Create(kind));
        }
    }

    /// <summary>The template of one kind, its look chosen by the kind's template key.</summary>
    public static Template Create(EnemyDataSO kind)
    {
        var look = LookFor(kind);
        // one controller serves every enemy of the kind
        var controller = EnemyAnimation.Create(kind.AttackType);
        return new Template(kind.Prefab, obj => Build(obj, kind, look, controller));
    }

    /// <summary>How an enemy looks: body size and colours, and which model it gets.</summary>
    public sealed record EnemyLook(string Model, float Radius, Vector4 Body, Vector4 Accent);

    static EnemyLook LookFor(EnemyDataSO kind)
    {
        string key = kind.Prefab;
        if (key.Contains("Slime", StringComparison.OrdinalIgnoreCase)) return new("Slime", 0.55f, Palette.Rgb(110, 210, 90), Palette.Rgb(60, 150, 50));
        if (key.Contains("Spitter", StringComparison.OrdinalIgnoreCase)) return new("Spitter", 0.5f, Palette.Rgb(170, 100, 220), Palette.Rgb(250, 150, 90));
        if (key.Contains("Brute", StringComparison.OrdinalIgnoreCase)) return new("Brute", 0.75f, Palette.Rgb(210, 80, 70), Palette.Rgb(90, 40, 40));
        if (key.Contains("Gunner", StringComparison.OrdinalIgnoreCase)) return new("Gunner", 0.6f, Palette.Rgb(70, 130, 220), Palette.Rgb(200, 200, 210));
        if (key.Contains("Golem", StringComparison.OrdinalIgnoreCase)) return new("Golem", 1.0f, Palette.Rgb(140, 130, 150), Palette.Rgb(255, 120, 60));
        return kind.AttackType == AttackType.Remote
            ? new("Spitter", 0.5f * MathF.Max(kind.Size, 0.5f), Palette.Rgb(170, 100, 220), Palette.Rgb(250, 150, 90))
            : new("Slime", 0.55f * MathF.Max(kind.Size, 0.5f), Palette.Rgb(110, 210, 90), Palette.Rgb(60, 150, 50));
    }

    static void Build(SceneObject obj, EnemyDataSO kind, EnemyLook look, AnimatorController controller)
    {
        obj.Layer = GameLayers.Enemy;
        obj.Tag = GameTags.Enemy;
        float r = look.Radius;
        var rb = obj.AddComponent<Rigidbody>();
        rb.FreezeRotation = true;
        obj.AddComponent<SphereCollider>().Radius = r;

        var model = new SceneObject("Model", obj.Transform);
        var muzzle = BuildModel(model, look);

        var anim = obj.AddComponent<Animator>();
        anim.Controller = controller;
        var pose = obj.AddComponent<EnemyModelPose>();
        pose.animator = anim;
        pose.model = model.Transform;

        var bar = BuildHealthBar(obj, r);
        var stats = obj.AddComponent<EnemyStatsDefiner>();
        stats.enemyDataSo = kind;
        stats.healthBar = bar;
        var behaviour = obj.AddComponent<EnemyBehaviour>();
        behaviour.bodyRadius = r;
        behaviour.fireTransform = muzzle;
        behaviour.meleeAtkAudioClip = BattleSounds.MeleeAttack;
        behaviour.remoteAtkAudioClip = BattleSounds.RemoteAttack;
        behaviour.atkSound = BattleSounds.Source(obj, "AtkSound", null, 0.6f);
        behaviour.dieSound = BattleSounds.Source(obj, "DieSound", BattleSounds.EnemyDie, 0.7f);
    }

    /// <summary>Builds the model under <paramref name="model"/>; returns the muzzle of a shooting model (else null).</summary>
    static Transform? BuildModel(SceneObject model, EnemyLook look)
    {
        float r = look.Radius;
        switch (look.Model)
        {
            case "Slime":
                Part(model, "Body", MeshShape.Sphere, Vector3.Zero, new Vector3(2f * r, 1.5f * r, 2f * r), look.Body);
                Eyes(model, r, 0.25f * r);
                return null;
            case "Spitter":
            {
                Part(model, "Body", MeshShape.Sphere, Vector3.Zero, new Vector3(2f * r), look.Body);
                Eyes(model, r, 0.35f * r);
                var mouth = Part(model, "Mouth", MeshShape.Cylinder, new Vector3(0, -0.1f * r, 0.9f * r), new Vector3(0.5f * r, 0.3f * r, 0.5f * r), look.Accent);
                mouth.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2);
                return Muzzle(model, new Vector3(0, -0.1f * r, 1.4f * r));
            }
            case "Brute":
                Part(model, "Body", MeshShape.Box, Vector3.Zero, new Vector3(2f * r, 1.8f * r, 1.6f * r), look.Body, MeshDetail.Low);
                Part(model, "ArmL", MeshShape.Box, new Vector3(-1.25f * r, -0.1f * r, 0.3f * r), new Vector3(0.5f * r, 1.4f * r, 0.6f * r), look.Accent);
                Part(model, "ArmR", MeshShape.Box, new Vector3(1.25f * r, -0.1f * r, 0.3f * r), new Vector3(0.5f * r, 1.4f * r, 0.6f * r), look.Accent);
                Eyes(model, r * 0.9f, 0.22f * r);
                return null;
            case "Gunner":
            {
                Part(model, "Body", MeshShape.Capsule, Vector3.Zero, new Vector3(1.6f * r, 0.8f * r, 1.6f * r), look.Body, MeshDetail.Low);
                Eyes(model, r * 0.8f, 0.25f * r);
                var gun = Part(model, "Gun", MeshShape.Cylinder, new Vector3(0.7f * r, 0, 0.8f * r), new Vector3(0.3f * r, 0.5f * r, 0.3f * r), look.Accent);
                gun.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2);
                return Muzzle(model, new Vector3(0.7f * r, 0, 1.5f * r));
            }
            default: // Golem
                Part(model, "Body", MeshShape.Box, Vector3.Zero, new Vector3(1.8f * r, 1.8f * r, 1.5f * r), look.Body);
                Part(model, "Head", MeshShape.Box, new Vector3(0, 1.1f * r, 0.1f * r), new Vector3(0.9f * r, 0.6f * r, 0.8f * r), look.Body);
                Part(model, "Core", MeshShape.Sphere, new Vector3(0, 0.1f * r, 0.76f * r), new Vector3(0.5f * r), look.Accent).GetComponent<MeshRenderer>()!.Unlit = true;
                Part(model, "FistL", MeshShape.Box, new Vector3(-1.2f * r, -0.3f * r, 0.4f * r), new Vector3(0.6f * r), look.Body);
                Part(model, "FistR", MeshShape.Box, new Vector3(1.2f * r, -0.3f * r, 0.4f * r), new Vector3(0.6f * r), look.Body);
                return null;
        }
    }

    static SceneObject Part(SceneObject parent, string name, MeshShape shape, Vector3 pos, Vector3 scale, Vector4 colour, MeshDetail detail = MeshDetail.Low)
    {
        var o = new SceneObject(name, parent.Transform);
        o.Transform.LocalPosition = pos;
        o.Transform.LocalScale = scale;
        var m = o.AddComponent<MeshRenderer>();
        m.Shape = shape;
        m.Color = colour;
        m.Detail = detail;
        return o;
    }

    static void Eyes(SceneObject model, float r, float size)
    {
        foreach (float side in new[] { -1f, 1f })
        {
            var eye = Part(model, "Eye", MeshShape.Sphere, new Vector3(side * 0.35f * r, 0.3f * r, 0.85f * r), new Vector3(size), Palette.Eye);
            Part(eye, "Pupil", MeshShape.Sphere, new Vector3(0, 0, 0.35f), new Vector3(0.5f), Palette.Pupil);
        }
    }

    static Transform Muzzle(SceneObject model, Vector3 pos)
    {
        var m = new SceneObject("Muzzle", model.Transform);
        m.Transform.LocalPosition = pos;
        return m.Transform;
    }

    static EnemyHealthBar BuildHealthBar(SceneObject enemy, float r)
    {
        var barObj = new SceneObject("HealthBar", enemy.Transform);
        barObj.Transform.LocalPosition = new Vector3(0, r + 0.55f, 0);
        var bar = barObj.AddComponent<EnemyHealthBar>();
        var back = new SceneObject("Back", barObj.Transform);
        back.Transform.LocalScale = new Vector3(bar.width + 0.08f, 0.2f, 0.02f);
        bar.back = back.AddComponent<MeshRenderer>();
        bar.back.Shape = MeshShape.Box;
        bar.back.Unlit = true;
        var fill = new SceneObject("Fill", barObj.Transform);
        fill.Transform.LocalPosition = new Vector3(0, 0, -0.02f);
        fill.Transform.LocalScale = new Vector3(bar.width, 0.13f, 0.02f);
        bar.fill = fill.AddComponent<MeshRenderer>();
        bar.fill.Shape = MeshShape.Box;
        bar.fill.Unlit = true;
        return bar;
    }
}
