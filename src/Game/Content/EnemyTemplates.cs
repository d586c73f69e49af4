/*
 * Turns enemy data records into templates that assemble complete enemies from code, with no model
 * assets. RegisterAll walks the kinds and hands the asset loader one template per key; Create
 * fixes the kind's look and animator controller once, and the template's callback runs Build for
 * an object to be filled. Build puts physics, stats and behaviour on the root object and the drawn
 * parts on a child, so that the pose can move the drawing without moving the body. LookFor picks
 * shape and colours from the template key, and BuildModel, Part, Eyes and Muzzle turn that look
 * into primitives sized by its radius. Within Build the model has to come first, because the
 * telegraph, the pose and the behaviour all take references into it.
 */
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
            // wind-ups are rendered while the level loads, not when the first of a kind walks in
            BattleSounds.WindUpFor(world, LookFor(kind).Model);
            // The first kind to use a key keeps it: a later kind with the same key is skipped, and
            // its own record and look get no template. The same test lets this method run again
            // without registering a key twice. The wind-up sound above is asked for before this
            // test, so skipped kinds ask for theirs too.
            if (string.IsNullOrEmpty(kind.Prefab) || loader.Contains(kind.Prefab)) continue;
            loader.Register(kind.Prefab, Create(kind));
        }
    }

    /// <summary>The template of one kind, its look chosen by the kind's template key.</summary>
    public static Template Create(EnemyDataSO kind)
    {
        // Look and controller are worked out here, once, and captured by the callback below. Build
        // runs only when the template calls it, so a change to the record's key or attack type
        // after this point does not alter the look or the controller.
        var look = LookFor(kind);
        // one controller serves every enemy of the kind
        var controller = EnemyAnimation.Create(kind.AttackType, strikes: !EnemySkill.Uses(kind.Behaviour));
        return new Template(kind.Prefab, obj => Build(obj, kind, look, controller));
    }

    /// <summary>How an enemy looks: body size and colours, and which model it gets.</summary>
    public sealed record EnemyLook(string Model, float Radius, Vector4 Body, Vector4 Accent, string Marker = "●");

    /// <summary>The look of every kind, by a word of its template key: the one place a kind's shape and colours are chosen.</summary>
    static readonly (string Word, EnemyLook Look)[] Looks =
    [
        ("Splitling", new("Splitling", 0.35f, Palette.Rgb(80, 220, 200), Palette.Rgb(30, 120, 110), "○")),
        ("Splitter", new("Splitter", 0.65f, Palette.Rgb(60, 200, 180), Palette.Rgb(20, 100, 95), "◇")),
        ("Charger", new("Charger", 0.6f, Palette.Rgb(235, 140, 40), Palette.Rgb(250, 235, 200), "!")),
        ("Exploder", new("Exploder", 0.5f, Palette.Rgb(230, 50, 40), Palette.Rgb(255, 220, 60), "X")),
        ("Shielded", new("Shielded", 0.62f, Palette.Rgb(90, 110, 150), Palette.Rgb(240, 200, 70), "□")),
        ("Sniper", new("Sniper", 0.5f, Palette.Rgb(40, 120, 70), Palette.Rgb(255, 60, 60), "△")),
        ("Mortar", new("Mortar", 0.6f, Palette.Rgb(120, 100, 70), Palette.Rgb(60, 60, 60), "O")),
        ("Support", new("Support", 0.5f, Palette.Rgb(245, 170, 220), Palette.Rgb(255, 255, 255), "+")),
        ("Swarmer", new("Swarmer", 0.32f, Palette.Rgb(250, 230, 60), Palette.Rgb(40, 30, 20), "*")),
        ("BossStone", new("BossStone", 1.5f, Palette.Rgb(120, 125, 135), Palette.Rgb(110, 255, 160), "★")),
        ("BossFire", new("BossFire", 1.5f, Palette.Rgb(200, 60, 30), Palette.Rgb(255, 200, 40), "★")),
        ("BossStar", new("BossStar", 1.45f, Palette.Rgb(110, 60, 190), Palette.Rgb(150, 240, 255), "★")),
        ("Slime", new("Slime", 0.55f, Palette.Rgb(110, 210, 90), Palette.Rgb(60, 150, 50), "●")),
        ("Spitter", new("Spitter", 0.5f, Palette.Rgb(170, 100, 220), Palette.Rgb(250, 150, 90), "▲")),
        ("Brute", new("Brute", 0.75f, Palette.Rgb(210, 80, 70), Palette.Rgb(90, 40, 40), "■")),
        ("Gunner", new("Gunner", 0.6f, Palette.Rgb(70, 130, 220), Palette.Rgb(200, 200, 210), "◆")),
        ("Golem", new("Golem", 1.0f, Palette.Rgb(140, 130, 150), Palette.Rgb(255, 120, 60), "☆")),
    ];

    /// <summary>
    /// Finds the look by searching the template key for each word of the table, ignoring case, and
    /// falls back on the attack type when no word is found.
    /// </summary>
    static EnemyLook LookFor(EnemyDataSO kind)
    {
        string key = kind.Prefab;
        // The first match in table order wins, so a key with two words takes the earlier row:
        // "SlimeCharger" would be a Charger. A new word that is contained in another must stand
        // after the longer one.
        foreach (var (word, look) in Looks)
            if (key.Contains(word, StringComparison.OrdinalIgnoreCase)) return look;
        // Only this fallback reads the kind's Size; looks from the table have a fixed radius. Size
        // is held to at least 0.5: a ranged kind of size 2 gets radius 1.0, one of size 0.2 gets
        // 0.25. The hollow markers differ from those of the real Spitter and Slime rows.
        return kind.AttackType == AttackType.Remote
            ? new("Spitter", 0.5f * MathF.Max(kind.Size, 0.5f), Palette.Rgb(170, 100, 220), Palette.Rgb(250, 150, 90), "△")
            : new("Slime", 0.55f * MathF.Max(kind.Size, 0.5f), Palette.Rgb(110, 210, 90), Palette.Rgb(60, 150, 50), "○");
    }

    /// <summary>
    /// Fills an empty object with one enemy of the kind. The look and controller are shared with
    /// the kind's other enemies and must not be changed here; the components and parts are made
    /// anew for each call.
    /// </summary>
    static void Build(SceneObject obj, EnemyDataSO kind, EnemyLook look, AnimatorController controller)
    {
        obj.Layer = GameLayers.Enemy;
        obj.Tag = GameTags.Enemy;
        float r = look.Radius;
        var rb = obj.AddComponent<Rigidbody>();
        // Contacts must not tip the enemy over; flinches, lunges and the fall are turns of the
        // model child made by the pose.
        rb.FreezeRotation = true;
        // One sphere of the look's radius stands for the whole body. Drawn parts may reach outside
        // it, such as the Brute's arms, centred 1.25 radii to the side.
        obj.AddComponent<SphereCollider>().Radius = r;

        // The pose rewrites this child's local position, scale and rotation, so anything that
        // should bob, squash and recoil belongs under it, and anything that should stay steady,
        // like the health bar, belongs on the root.
        var model = new SceneObject("Model", obj.Transform);
        var muzzle = BuildModel(model, look);

        var anim = obj.AddComponent<Animator>();
        anim.Controller = controller;
        var pose = obj.AddComponent<EnemyModelPose>();
        pose.animator = anim;
        pose.model = model.Transform;
        EnemySkill? skill = null;
        // The same test makes Create leave the strike events out of the attack loop, so a kind
        // attacks either through those events or through its skill. The two calls have to keep
        // agreeing, or a kind would strike twice or not at all. For other kinds skill stays null
        // and the pose follows the animator alone.
        if (EnemySkill.Uses(kind.Behaviour))
        {
            skill = obj.AddComponent<EnemySkill>();
            skill.kind = kind;
            pose.skill = skill;
            BuildTelegraph(obj, look, skill, model, pose);
        }

        var marker = obj.AddComponent<KindLook>();
        marker.Marker = look.Marker;
        marker.Colour = look.Body;
        // Boss comes from the record, while the crowned model comes from the template key; neither
        // implies the other.
        marker.Boss = kind.IsBoss;

        var bar = BuildHealthBar(obj, r);
        var stats = obj.AddComponent<EnemyStatsDefiner>();
        stats.enemyDataSo = kind;
        stats.healthBar = bar;
        var behaviour = obj.AddComponent<EnemyBehaviour>();
        behaviour.bodyRadius = r;
        // Null for a model without a muzzle. That depends on the model and not on the kind's
        // attack type, so a ranged kind needs a key whose model returns one.
        behaviour.fireTransform = muzzle;
        behaviour.meleeAtkAudioClip = BattleSounds.MeleeAttack;
        behaviour.remoteAtkAudioClip = BattleSounds.RemoteAttack;
        // This source starts without a clip; the melee and ranged clips are handed to the
        // behaviour separately above.
        behaviour.atkSound = BattleSounds.Source(obj, "AtkSound", null, 0.6f);
        behaviour.dieSound = BattleSounds.Source(obj, "DieSound", BattleSounds.EnemyDie, 0.7f);
        // The sound is looked up by model name, the same name RegisterAll used when it had the
        // sound rendered.
        behaviour.windUpSound = BattleSounds.Source(obj, "WindUpSound", BattleSounds.WindUpFor(look.Model), BattleSounds.WindUpVolume);
        if (skill != null) behaviour.blastSound = BattleSounds.Source(obj, "BlastSound", BattleSounds.Blast, 0.8f);
    }

    /// <summary>What shows the kind's attacks; its rings, strips and shells are the level's, lent while an attack shows.</summary>
    static void BuildTelegraph(SceneObject obj, EnemyLook look, EnemySkill skill, SceneObject model, EnemyModelPose pose)
    {
        var view = obj.AddComponent<TelegraphView>();
        view.skill = skill;
        // Child 0 is the body because each case of BuildModel adds its "Body" part first. A part
        // placed before it would become the one the telegraph colours.
        view.body = model.Transform.ChildCount > 0 ? model.Transform.GetChild(0).SceneObject.GetComponent<MeshRenderer>() : null;
        view.pose = pose;
        // The pose drops this renderer from its own flash list when it starts, so that it and the
        // telegraph do not both write the colour. It has to be set before the pose's Start runs.
        pose.tintedElsewhere = view.body;
        view.bodyColour = look.Body;
        view.shellColour = look.Accent;
    }


    /// <summary>Builds the model under <paramref name="model"/>; returns the muzzle of a shooting model (else null).</summary>
    static Transform? BuildModel(SceneObject model, EnemyLook look)
    {
        // Offsets and sizes below are multiples of the radius, so changing a look's radius scales
        // the whole model. Positive Z is the front, where eyes, mouths and barrels sit.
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
                // A cylinder's length runs along its Y axis; a quarter turn about X points it
                // forward along Z. The other barrels use the same turn.
                mouth.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2);
                // At 1.4 radii the muzzle is ahead of the mouth and outside the collider's sphere:
                // with radius 0.5 it is 0.7 in front of the centre.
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
            // Both kinds share this shape and differ by their rows in the table: radius 0.65
            // against 0.35, and the colours.
            case "Splitter":
            case "Splitling":
                // a cluster of blobs: it breaks into them
                Part(model, "Body", MeshShape.Sphere, Vector3.Zero, new Vector3(1.6f * r), look.Body);
                Part(model, "LobeL", MeshShape.Sphere, new Vector3(-0.7f * r, 0.2f * r, -0.1f * r), new Vector3(1.0f * r), look.Body);
                Part(model, "LobeR", MeshShape.Sphere, new Vector3(0.7f * r, 0.2f * r, -0.1f * r), new Vector3(1.0f * r), look.Accent);
                Eyes(model, r, 0.28f * r);
                return null;
            case "Charger":
            {
                // a horned wedge leaning forward
                var body = Part(model, "Body", MeshShape.Box, Vector3.Zero, new Vector3(1.6f * r, 1.2f * r, 2.1f * r), look.Body);
                // A positive turn about X dips the front. Horns and eyes are children of the model
                // and not of the body, so this tilt does not carry them along.
                body.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, 0.2f);
                foreach (float side in new[] { -1f, 1f })
                {
                    var horn = Part(model, "Horn", MeshShape.Cone, new Vector3(side * 0.55f * r, 0.55f * r, 0.9f * r), new Vector3(0.3f * r, 0.9f * r, 0.3f * r), look.Accent);
                    // 1.1 radians, about 63 degrees, swings the horn from upright to mostly
                    // forward.
                    horn.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, 1.1f);
                }
                Eyes(model, r * 1.1f, 0.22f * r);
                return null;
            }
            case "Exploder":
            {
                Part(model, "Body", MeshShape.Sphere, Vector3.Zero, new Vector3(2f * r), look.Body);
                Part(model, "Band", MeshShape.Cylinder, Vector3.Zero, new Vector3(2.1f * r, 0.25f * r, 2.1f * r), Palette.Rgb(40, 40, 40));
                Part(model, "Fuse", MeshShape.Cylinder, new Vector3(0, 1.1f * r, 0), new Vector3(0.15f * r, 0.5f * r, 0.15f * r), Palette.Rgb(90, 70, 50));
                // Unlit does two things: the part ignores the lighting, and the pose leaves it out
                // of the hit flash. Part adds a MeshRenderer to what it returns, so the lookup
                // finds one.
                Part(model, "Spark", MeshShape.Sphere, new Vector3(0, 1.45f * r, 0), new Vector3(0.35f * r), look.Accent).GetComponent<MeshRenderer>()!.Unlit = true;
                Eyes(model, r, 0.25f * r);
                return null;
            }
            case "Shielded":
            {
                // The plate and stud are drawing only, as Part adds no collider; the shape here
                // does not decide what a shot hits.
                Part(model, "Body", MeshShape.Box, Vector3.Zero, new Vector3(1.5f * r, 1.7f * r, 1.3f * r), look.Body);
                // the shield: a broad plate on the front, the side to get round
                Part(model, "Shield", MeshShape.Box, new Vector3(0, 0.05f * r, 1.0f * r), new Vector3(2.4f * r, 2.2f * r, 0.25f * r), look.Accent);
                Part(model, "Stud", MeshShape.Sphere, new Vector3(0, 0.05f * r, 1.15f * r), new Vector3(0.5f * r), Palette.Rgb(200, 160, 50));
                return null;
            }
            case "Sniper":
            {
                Part(model, "Body", MeshShape.Capsule, new Vector3(0, 0.3f * r, 0), new Vector3(1.1f * r, 1.3f * r, 1.1f * r), look.Body);
                Part(model, "Eye", MeshShape.Sphere, new Vector3(0, 0.9f * r, 0.45f * r), new Vector3(0.45f * r), look.Accent).GetComponent<MeshRenderer>()!.Unlit = true;
                var barrel = Part(model, "Barrel", MeshShape.Cylinder, new Vector3(0, 0.4f * r, 1.3f * r), new Vector3(0.18f * r, 1.1f * r, 0.18f * r), Palette.Rgb(30, 30, 30));
                barrel.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2);
                return Muzzle(model, new Vector3(0, 0.4f * r, 2.4f * r));
            }
            case "Mortar":
            {
                Part(model, "Body", MeshShape.Box, new Vector3(0, -0.2f * r, 0), new Vector3(2f * r, 1.0f * r, 1.8f * r), look.Body);
                var tube = Part(model, "Tube", MeshShape.Cylinder, new Vector3(0, 0.6f * r, 0.2f * r), new Vector3(0.6f * r, 1.2f * r, 0.6f * r), look.Accent);
                tube.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, 0.35f);
                Eyes(model, r * 0.8f, 0.2f * r);
                // The muzzle lies close to the tube's tilted axis, near its upper end; if the
                // tube's angle or position changes, move this point with it.
                return Muzzle(model, new Vector3(0, 1.3f * r, 0.5f * r));
            }
            case "Support":
            {
                Part(model, "Body", MeshShape.Sphere, new Vector3(0, 0.3f * r, 0), new Vector3(1.5f * r), look.Body);
                Part(model, "Halo", MeshShape.Cylinder, new Vector3(0, 1.3f * r, 0), new Vector3(1.6f * r, 0.08f * r, 1.6f * r), look.Accent).GetComponent<MeshRenderer>()!.Unlit = true;
                Part(model, "Cross", MeshShape.Box, new Vector3(0, 0.3f * r, 0.75f * r), new Vector3(0.6f * r, 0.18f * r, 0.1f * r), Palette.Rgb(230, 40, 60));
                Part(model, "CrossV", MeshShape.Box, new Vector3(0, 0.3f * r, 0.75f * r), new Vector3(0.18f * r, 0.6f * r, 0.1f * r), Palette.Rgb(230, 40, 60));
                return null;
            }
            case "Swarmer":
            {
                var body = Part(model, "Body", MeshShape.Cone, Vector3.Zero, new Vector3(1.6f * r, 2.2f * r, 1.6f * r), look.Body);
                body.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2);
                // The stripe takes the body's quarter turn, so that it rings the cone around its
                // long axis.
                Part(model, "Stripe", MeshShape.Cylinder, new Vector3(0, 0, -0.2f * r), new Vector3(1.3f * r, 0.2f * r, 1.3f * r), look.Accent)
                    .Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2);
                Eyes(model, r, 0.3f * r);
                return null;
            }
            case "BossStone":
            case "BossFire":
            case "BossStar":
            {
                Part(model, "Body", MeshShape.Box, Vector3.Zero, new Vector3(1.7f * r, 1.6f * r, 1.4f * r), look.Body, MeshDetail.Low);
                Part(model, "Head", MeshShape.Sphere, new Vector3(0, 1.05f * r, 0.1f * r), new Vector3(0.9f * r), look.Body);
                Part(model, "Core", MeshShape.Sphere, new Vector3(0, 0.1f * r, 0.72f * r), new Vector3(0.55f * r), look.Accent).GetComponent<MeshRenderer>()!.Unlit = true;
                // The angles run from -0.9 to 0.9 radians in steps of 0.45, spreading the spikes
                // from left to right. The last one stands at x = sin(0.9) * 0.45r, about 0.35r,
                // and leans outward by 0.54 radians; the middle one is upright.
                for (int i = 0; i < 5; i++)
                {
                    // a crown of spikes: no ordinary enemy wears one
                    float a = (i - 2) * 0.45f;
                    var spike = Part(model, "Crown", MeshShape.Cone, new Vector3(MathF.Sin(a) * 0.45f * r, 1.55f * r, MathF.Cos(a) * 0.1f * r), new Vector3(0.22f * r, 0.6f * r, 0.22f * r), look.Accent);
                    spike.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, -a * 0.6f);
                }
                Part(model, "FistL", MeshShape.Box, new Vector3(-1.15f * r, -0.25f * r, 0.35f * r), new Vector3(0.6f * r), look.Accent);
                Part(model, "FistR", MeshShape.Box, new Vector3(1.15f * r, -0.25f * r, 0.35f * r), new Vector3(0.6f * r), look.Accent);
                if (look.Model == "BossStar")
                    Part(model, "Ring", MeshShape.Cylinder, new Vector3(0, 0.2f * r, 0), new Vector3(3.0f * r, 0.06f * r, 3.0f * r), look.Accent).GetComponent<MeshRenderer>()!.Unlit = true;
                Eyes(model, r * 0.75f, 0.2f * r);
                return Muzzle(model, new Vector3(0, 0.1f * r, 1.2f * r));
            }
            // Of the table's models only Golem has no case of its own and lands here. A new model
            // name without a case would silently get this body too, and no muzzle.
            default: // Golem
                Part(model, "Body", MeshShape.Box, Vector3.Zero, new Vector3(1.8f * r, 1.8f * r, 1.5f * r), look.Body);
                Part(model, "Head", MeshShape.Box, new Vector3(0, 1.1f * r, 0.1f * r), new Vector3(0.9f * r, 0.6f * r, 0.8f * r), look.Body);
                Part(model, "Core", MeshShape.Sphere, new Vector3(0, 0.1f * r, 0.76f * r), new Vector3(0.5f * r), look.Accent).GetComponent<MeshRenderer>()!.Unlit = true;
                Part(model, "FistL", MeshShape.Box, new Vector3(-1.2f * r, -0.3f * r, 0.4f * r), new Vector3(0.6f * r), look.Body);
                Part(model, "FistR", MeshShape.Box, new Vector3(1.2f * r, -0.3f * r, 0.4f * r), new Vector3(0.6f * r), look.Body);
                return null;
        }
    }

    /// <summary>
    /// Makes one drawn primitive under the parent. Position and scale are in the parent's space, so
    /// a part of a scaled part shrinks with it. It gets a renderer and no collider.
    /// </summary>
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

    /// <summary>
    /// Adds two mirrored eyes. Here r only places them and size sets how big they are, so callers
    /// pass a smaller or larger r to fit the body's front: the bosses' 0.75r puts the eyes at z =
    /// 0.64r.
    /// </summary>
    static void Eyes(SceneObject model, float r, float size)
    {
        foreach (float side in new[] { -1f, 1f })
        {
            var eye = Part(model, "Eye", MeshShape.Sphere, new Vector3(side * 0.35f * r, 0.3f * r, 0.85f * r), new Vector3(size), Palette.Eye);
            // The pupil is a child of the eye and measured in its scale: for an eye of size 0.14
            // it is 0.07 wide and sits 0.05 forward, so that it shows on the front.
            Part(eye, "Pupil", MeshShape.Sphere, new Vector3(0, 0, 0.35f), new Vector3(0.5f), Palette.Pupil);
        }
    }

    /// <summary>
    /// An empty child of the model that marks where shots leave. Being under the model, it moves
    /// with the pose's lunge and recoil.
    /// </summary>
    static Transform Muzzle(SceneObject model, Vector3 pos)
    {
        var m = new SceneObject("Muzzle", model.Transform);
        m.Transform.LocalPosition = pos;
        return m.Transform;
    }

    /// <summary>
    /// Builds the bar under the enemy and not under its model, so it neither bobs nor shrinks with
    /// the pose, and the hit flash does not find its renderers. The gap above the body radius is a
    /// fixed 0.55: a Slime of radius 0.55 has its bar at 1.1.
    /// </summary>
    static EnemyHealthBar BuildHealthBar(SceneObject enemy, float r)
    {
        var barObj = new SceneObject("HealthBar", enemy.Transform);
        barObj.Transform.LocalPosition = new Vector3(0, r + 0.55f, 0);
        var bar = barObj.AddComponent<EnemyHealthBar>();
        var back = new SceneObject("Back", barObj.Transform);
        // The back is 0.08 wider and 0.07 higher than the fill, which leaves a thin rim around a
        // full bar.
        back.Transform.LocalScale = new Vector3(bar.width + 0.08f, 0.2f, 0.02f);
        bar.back = back.AddComponent<MeshRenderer>();
        bar.back.Shape = MeshShape.Box;
        bar.back.Unlit = true;
        var fill = new SceneObject("Fill", barObj.Transform);
        // Shifted by the thickness of the boxes, so the fill lies in front of the back on the
        // negative Z side; at the same depth the back would hide it.
        fill.Transform.LocalPosition = new Vector3(0, 0, -0.02f);
        fill.Transform.LocalScale = new Vector3(bar.width, 0.13f, 0.02f);
        bar.fill = fill.AddComponent<MeshRenderer>();
        bar.fill.Shape = MeshShape.Box;
        bar.fill.Unlit = true;
        return bar;
    }
}
