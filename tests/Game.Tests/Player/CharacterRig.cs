/*
 * Builds a small headless world for the player tests: a seeded world, a planet, the character on
 * top of it and a host that steps frames of fixed length. The constructor points the character's
 * input at a scripted source, applies the optional gun and callback, and runs one frame before a
 * test gets the rig. A test then sets the script's values and steps the host, directly or through
 * the volley counter. Disposing the rig disposes the world.
 */
using System.Numerics;
using OrbitSiege.Engine.Core;
using OrbitSiege.Engine.Hosting;
using OrbitSiege.Engine.Physics;
using OrbitSiege.Game.Data;
using OrbitSiege.Game.Frame;
using OrbitSiege.Game.Player;

namespace OrbitSiege.Game.Tests.Player;

/// <summary>Input values set by the test, read by the character in place of the devices.</summary>
sealed class ScriptedInput : ICharInputSource
{
    public Vector2 Move { get; set; }
    public Vector2 Aim { get; set; }
    public bool Fire { get; set; }
}

/// <summary>A planet of radius 10 at the origin with the player character standing on its north pole, facing +Z.</summary>
sealed class CharacterRig : IDisposable
{
    public const float PlanetRadius = 10f;
    public readonly GameWorld World = StandardWorld.Create();
    public readonly HeadlessHost Host;
    public readonly SceneObject Planet;
    public readonly SceneObject Character;
    public readonly CharaBehaviour Chara;
    public readonly CharInputCtrl Input;
    public readonly ScriptedInput Script = new();

    /// <summary>
    /// The default frame of 1/64 s is a power of two, so adding frame times up gives no rounding
    /// error.
    /// </summary>
    public CharacterRig(GunDataSO? gun = null, float frameDelta = 1f / 64f, int seed = 7, Action<SceneObject>? beforeStart = null)
    {
        // Reseeded before anything is built, so random draws made during construction repeat as
        // well.
        World.Random.Reseed(seed);
        Host = new HeadlessHost(World, frameDelta);
        Planet = MakePlanet(World, PlanetRadius);
        Character = PlayerContent.CreateCharacter(World, TestData.Shipped, new Vector3(0, PlanetRadius, 0), Vector3.UnitZ);
        Chara = Character.GetComponent<CharaBehaviour>()!;
        Input = Character.GetComponent<CharInputCtrl>()!;
        Input.OverrideSource = Script;
        if (gun != null) Character.GetComponent<ItemBackpack>()!.gunData = gun;
        beforeStart?.Invoke(Character);
        Host.Frame();
    }

    public static SceneObject MakePlanet(GameWorld world, float radius)
    {
        // Created inactive so that its scale and both components are in place before it is
        // switched on.
        var planet = new SceneObject(world, "Planet", active: false) { Tag = GameTags.Planet, Layer = GameLayers.Planet };
        // The scale is the diameter: radius 10 gives 20.
        planet.Transform.LocalScale = new Vector3(radius * 2);
        planet.AddComponent<SphereCollider>();
        planet.AddComponent<PlanetGravity>();
        planet.SetActive(true);
        return planet;
    }

    public static GunDataSO Gun(Action<GunDataSO>? set = null)
    {
        var g = new GunDataSO
        {
            id = "TestGun", power = 10, atkSpeed = 0.5f, precision = 0f, ferocity = 2f, bulletSplit = 1,
            gunPrefab = "Gun_MachineGun_1201", bulletPrefab = PlayerContent.StandardBulletKey,
        };
        set?.Invoke(g);
        return g;
    }

    public Transform GunPoint => Chara.gunTransform!;

    /// <summary>Runs frames until a volley is fired; returns how many frames that took, or -1.</summary>
    public int FramesUntilVolley(int maxFrames)
    {
        // Counting from the current total leaves out earlier volleys; the result includes the
        // firing frame, so 1 means the very next one.
        int start = Chara.VolleyCount;
        for (int i = 1; i <= maxFrames; i++)
        {
            Host.Frame();
            if (Chara.VolleyCount != start) return i;
        }
        return -1;
    }

    public void Dispose() => World.Dispose();
}
