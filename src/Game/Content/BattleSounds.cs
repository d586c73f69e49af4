using OrbitSiege.Engine.Audio;
using OrbitSiege.Engine.Core;
using OrbitSiege.Game.Battle;
using OrbitSiege.Game.UI.Menus;

namespace OrbitSiege.Game.Content;

/// <summary>The battle's sound clips, synthesised once per world, and the sources that play them.</summary>
public static class BattleSounds
{
    // synthesised on first use and kept by the world, not the process
    sealed class Clips
    {
        AudioClip? hit;
        AudioClip? coin;
        AudioClip? melee;
        AudioClip? remote;
        AudioClip? die;
        AudioClip? portal;
        AudioClip? windUp;
        AudioClip? blast;
        AudioClip? click;
        readonly Dictionary<string, AudioClip> windUps = new();
        public AudioClip WindUpFor(string model)
        {
            if (windUps.TryGetValue(model, out var clip)) return clip;
            return windUps[model] = TelegraphSounds.Render(model) ?? WindUp;
        }
        // a short soft tick, not a beep
        public AudioClip Click => click ??= AudioClip.Mix("Click",
            AudioClip.Sweep("ClickTick", 2200f, 1400f, 0.025f, Waveform.Triangle, new Envelope(0.001f, 0.02f, 0f, 0.004f), 0.35f),
            AudioClip.Sweep("ClickBody", 700f, 420f, 0.05f, Waveform.Sine, Envelope.Pluck, 0.3f));
        // a rising whine: an attack is coming
        public AudioClip WindUp => windUp ??= AudioClip.Sweep("WindUp", 300f, 1100f, 0.45f, Waveform.Square, new Envelope(0.05f, 0.3f, 0.6f, 0.08f), 0.13f);
        public AudioClip Blast => blast ??= AudioClip.Mix("Blast",
            AudioClip.Noise("BlastNoise", 0.5f, new Envelope(0.002f, 0.4f, 0f, 0.08f), 0.45f, smoothing: 0.7f, seed: 5),
            AudioClip.Sweep("BlastTone", 140f, 40f, 0.4f, Waveform.Sine, Envelope.Pluck, 0.5f));
        public AudioClip Hit => hit ??= AudioClip.Mix("Hit",
            AudioClip.Noise("HitNoise", 0.07f, new Envelope(0.001f, 0.05f, 0f, 0.01f), 0.35f, smoothing: 0.3f, seed: 7),
            AudioClip.Sweep("HitTone", 1400f, 500f, 0.06f, Waveform.Triangle, Envelope.Pluck, 0.3f));
        public AudioClip Coin => coin ??= AudioClip.Mix("Coin",
            AudioClip.Tone("CoinA", 1318.5f, 0.08f, Waveform.Square, Envelope.Pluck, 0.18f),
            AudioClip.Synth("CoinB", 0.16f, t => t < 0.05f ? 0f : MathF.Sin(2f * MathF.PI * 1760f * t), Envelope.Pluck, 0.2f));
        public AudioClip MeleeAttack => melee ??= AudioClip.Mix("MeleeAttack",
            AudioClip.Noise("Swish", 0.18f, new Envelope(0.03f, 0.1f, 0.2f, 0.05f), 0.3f, smoothing: 0.6f, seed: 3),
            AudioClip.Sweep("Thud", 180f, 70f, 0.14f, Waveform.Sine, Envelope.Pluck, 0.5f));
        public AudioClip RemoteAttack => remote ??= AudioClip.Sweep("RemoteAttack", 950f, 260f, 0.16f, Waveform.Saw, new Envelope(0.002f, 0.1f, 0.3f, 0.04f), 0.22f);
        public AudioClip EnemyDie => die ??= AudioClip.Mix("EnemyDie",
            AudioClip.Sweep("DieTone", 420f, 60f, 0.45f, Waveform.Square, new Envelope(0.005f, 0.3f, 0.3f, 0.1f), 0.16f),
            AudioClip.Noise("DieNoise", 0.3f, new Envelope(0.002f, 0.25f, 0f, 0.04f), 0.25f, smoothing: 0.5f, seed: 11));
        public AudioClip Portal => portal ??= AudioClip.Sweep("Portal", 220f, 880f, 0.5f, Waveform.Triangle, new Envelope(0.1f, 0.2f, 0.5f, 0.15f), 0.15f);
    }

    /// <summary>
    /// Looked up on each read, so a change of world also changes the clips. The ! only quiets the
    /// compiler: with no current world this throws.
    /// </summary>
    static Clips C => GameWorld.Current!.Local<Clips>();

    public static AudioClip Hit => C.Hit;
    public static AudioClip Coin => C.Coin;
    public static AudioClip MeleeAttack => C.MeleeAttack;
    public static AudioClip RemoteAttack => C.RemoteAttack;
    public static AudioClip EnemyDie => C.EnemyDie;
    public static AudioClip Portal => C.Portal;
    public static AudioClip WindUp => C.WindUp;
    public static AudioClip Blast => C.Blast;
    /// <summary>The wind-up of the kind drawn as <paramref name="model"/> (the plain whine for a model without one of its own).</summary>
    public static AudioClip WindUpFor(string model) => C.WindUpFor(model);
    public static AudioClip WindUpFor(GameWorld world, string model) => world.Local<Clips>().WindUpFor(model);
    /// <summary>The buttons' click in <paramref name="world"/>.</summary>
    public static AudioClip Click(GameWorld world) => world.Local<Clips>().Click;
    /// <summary>The source level of a wind-up: telegraphs are the loudest of the battle's sounds, so they are heard through the fight.</summary>
    public const float WindUpVolume = 1f;

    /// <summary>An audio source on a child of <paramref name="owner"/> with <paramref name="clip"/> loaded.</summary>
    public static AudioSource Source(SceneObject owner, string name, AudioClip? clip, float volume = 1f)
    {
        var obj = new SceneObject(name, owner.Transform);
        var source = obj.AddComponent<AudioSource>();
        // May be null, for a source whose clip is chosen later.
        source.Clip = clip;
        source.Volume = volume;
        GameMixer.RouteEffect(source);
        return source;
    }

    /// <summary>The director's hit and coin sounds.</summary>
    public static void Attach(BattleManager battle)
    {
        // A second call would add another pair of children and point the fields at those.
        battle.hitSound = Source(battle.SceneObject, "HitSound", Hit, 0.8f);
        battle.coinSound = Source(battle.SceneObject, "CoinSound", Coin, 0.7f);
    }
}
