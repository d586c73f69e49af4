using OrbitSiege.Engine.Audio;
using OrbitSiege.Engine.Core;
using OrbitSiege.Game.Battle;
using OrbitSiege.Game.Enemies;

namespace OrbitSiege.Game.Content;

/// <summary>Plays its scene's music on a looping source, and a boss's own music while a boss is on the field.</summary>
/// <remarks>
/// Songs are rendered off the frame path (<see cref="SongCache"/>); until the wanted one is ready the music already
/// playing goes on (or silence at a scene's start), so neither the first frame nor a boss's arrival waits for it.
/// The frame's check reads only references and allocates nothing.
/// </remarks>
public sealed class MusicPlayer : Component
{
    /// <summary>What plays when no boss is out.</summary>
    public SongKind song = SongKind.Menu;
    /// <summary>True in a battle: a boss's arrival switches to its music, its end back.</summary>
    public bool followBoss;
    public AudioSource? source;

    SongKind? playing;
    SceneObject? boss;
    SongKind? bossSong;

    bool bossesAsked;

    /// <summary>Starts rendering the songs of the bosses the level's waves bring, while it loads rather than when one arrives.</summary>
    void AskForBosses()
    {
        var gen = EnemyGenManager.Instance;
        if (gen == null || gen.WaveDataList.Count == 0) return;
        bossesAsked = true;
        var kinds = gen.enemyListSo?.EnemyDataSoList;
        if (kinds == null) return;
        foreach (var wave in gen.WaveDataList)
        {
            if (string.IsNullOrEmpty(wave.boss)) continue;
            foreach (var kind in kinds)
                if (kind.ID == wave.boss) SongCache.Request(World, Songs.BossSongFor(kind.Prefab) ?? SongKind.BossStone);
        }
    }

    /// <summary>The song now sounding, or null until the first is ready.</summary>
    public SongKind? Playing => playing;

    /// <summary>The song this scene wants now.</summary>
    public SongKind Wanted => bossSong ?? song;

    protected override void Start()
    {
        SongCache.Request(World, song);
        Update();
    }

    protected override void Update()
    {
        if (source == null || !source.IsActiveAndEnabled) return;
        if (level < 0f) level = source.Volume;
        if (followBoss)
        {
            if (!bossesAsked) AskForBosses();
            var b = EnemyGenManager.Instance?.ActiveBoss;
            if (b != boss)
            {
                boss = b;
                var key = b?.GetComponent<EnemyStatsDefiner>()?.enemyDataSo?.Prefab;
                bossSong = key != null ? Songs.BossSongFor(key) ?? SongKind.BossStone : null;
                if (bossSong is { } s) SongCache.Request(World, s);
            }
        }
        float step = World.Clock.UnscaledDeltaTime / FadeSeconds;
        var want = Wanted;
        if (playing == want)
        {
            fade = Math.Min(1f, fade + step);
            source.Volume = level * fade;
            return;
        }
        // the old song plays on until the new one is ready, then fades out before it
        var clip = SongCache.Ready(World, want);
        if (clip == null) return;
        if (playing != null)
        {
            fade = Math.Max(0f, fade - step);
            source.Volume = level * fade;
            if (fade > 0f) return;
        }
        // the first song of a scene starts at once; a change fades in
        fade = playing == null ? 1f : 0f;
        playing = want;
        source.Clip = clip;
        source.Loop = true;
        source.Volume = level * fade;
        source.Play();
    }

    /// <summary>Seconds a song takes to fade out, and the next to fade in, when a boss comes or goes.</summary>
    public const float FadeSeconds = 0.6f;

    float fade = 1f, level = -1f;
}

/// <summary>The world's rendered songs: each rendered once, on a worker thread, the first time it is asked for.</summary>
public static class SongCache
{
    sealed class Holder { public readonly Task<AudioClip>?[] songs = new Task<AudioClip>?[Enum.GetValues<SongKind>().Length]; }

    /// <summary>Starts rendering <paramref name="kind"/> if it has not been; never waits.</summary>
    /// <remarks>A world nobody hears gets a moment of silence instead: a song's samples are large objects, and making
    /// them would bring a full collection into every headless battle for music that no one plays.</remarks>
    public static Task<AudioClip> Request(GameWorld world, SongKind kind)
    {
        var h = world.Local<Holder>();
        bool heard = world.TryGetSystem<AudioSystem>() is { Audible: true };
        if (!heard) return h.songs[(int)kind] ??= Task.FromResult(new AudioClip(kind.ToString(), new short[64]));
        return h.songs[(int)kind] ??= Task.Run(() =>
        {
            var clip = Songs.Render(kind);
            // the device's copy is made here too, so the frame that starts the song copies nothing
            _ = clip.PinnedWav;
            return clip;
        });
    }

    /// <summary>The clip if its rendering has finished, else null; never waits.</summary>
    public static AudioClip? Ready(GameWorld world, SongKind kind)
    {
        var t = world.TryGetLocal<Holder>()?.songs[(int)kind];
        return t is { IsCompletedSuccessfully: true } ? t.Result : null;
    }

    /// <summary>The clip, waiting for its rendering (for tools and tests, never the frame).</summary>
    public static AudioClip Get(GameWorld world, SongKind kind) => Request(world, kind).GetAwaiter().GetResult();
}
