using OrbitSiege.Engine.Audio;
using OrbitSiege.Engine.Core;
using OrbitSiege.Engine.Hosting;
using OrbitSiege.Game.Content;
using OrbitSiege.Game.Enemies;
using OrbitSiege.Game.Tests.Battle;
using OrbitSiege.Game.UI.Menus;

namespace OrbitSiege.Game.Tests.Audio;

/// <summary>The clips and songs rendered as they ship: none reaches full scale, every kind's wind-up is its own, and
/// the mix leaves the wind-ups standing out over the music.</summary>
public sealed class SoundTests
{
    public static TheoryData<string> Clips() =>
    [
        "Hit", "Coin", "MeleeAttack", "RemoteAttack", "EnemyDie", "Portal", "WindUp", "Blast", "Click",
        "Shot", "Steps", "Buff", "Beam", "Launcher", "PlayerBlast", "Zap", "Shield",
        "Slime", "Splitter", "Splitling", "Spitter", "Brute", "Gunner", "Golem", "Shielded", "Charger", "Exploder",
        "Sniper", "Mortar", "Support", "Swarmer", "BossStone", "BossFire", "BossStar",
    ];

    static AudioClip ClipOf(GameWorld world, string name) => name switch
    {
        "Hit" => BattleSounds.Hit, "Coin" => BattleSounds.Coin, "MeleeAttack" => BattleSounds.MeleeAttack,
        "RemoteAttack" => BattleSounds.RemoteAttack, "EnemyDie" => BattleSounds.EnemyDie, "Portal" => BattleSounds.Portal,
        "WindUp" => BattleSounds.WindUp, "Blast" => BattleSounds.Blast, "Click" => BattleSounds.Click(world),
        "Shot" => PlayerSounds.Shot, "Steps" => PlayerSounds.Steps, "Buff" => PlayerSounds.Buff, "Beam" => PlayerSounds.Beam,
        "Launcher" => PlayerSounds.Launcher, "PlayerBlast" => PlayerSounds.Blast, "Zap" => PlayerSounds.Zap, "Shield" => PlayerSounds.Shield,
        _ => BattleSounds.WindUpFor(world, name),
    };

    [Theory]
    [MemberData(nameof(Clips))]
    public void AClipStaysBelowFullScaleAndIsHeard(string name)
    {
        using var world = StandardWorld.Create();
        var clip = ClipOf(world, name);
        Assert.InRange(clip.Peak, 0.1f, 0.9f);
        Assert.True(clip.Length is > 0.01f and < 2f, $"{name}: {clip.Length} s");
    }

    [Theory]
    [InlineData(SongKind.Menu, 22.857f)]
    [InlineData(SongKind.Battle, 16.27f)]
    [InlineData(SongKind.BossStone, 14.544f)]
    [InlineData(SongKind.BossFire, 12.8f)]
    [InlineData(SongKind.BossStar, 13.714f)]
    public void ASongStaysBelowFullScaleAndLoopsWithoutASeam(SongKind kind, float seconds)
    {
        var song = Songs.Render(kind);
        Assert.Equal(seconds, song.Length, 2);
        Assert.InRange(song.Peak, 0.5f, 0.9f);
        Assert.InRange(song.Rms, 0.05f, 0.5f);
        // the last sample runs into the first: no step larger than the music's own steps nearby
        var s = song.Samples!;
        int seam = Math.Abs(s[0] - s[^1]);
        int largest = 0;
        for (int i = 1; i < 2000; i++) largest = Math.Max(largest, Math.Abs(s[i] - s[i - 1]));
        Assert.True(seam <= largest * 2 + 64, $"{kind}: a step of {seam} at the loop's seam, {largest} at most just after");
    }

    [Fact]
    public void EveryKindsWindUpIsItsOwn()
    {
        using var world = StandardWorld.Create();
        var clips = TelegraphSounds.Models.Select(m => BattleSounds.WindUpFor(world, m)).ToList();
        Assert.Equal(17, clips.Distinct().Count());
        Assert.DoesNotContain(BattleSounds.WindUp, clips);
        Assert.All(TestData.Shipped.EnemyList.EnemyDataSoList, kind =>
            Assert.NotSame(BattleSounds.WindUp, BattleSounds.WindUpFor(world, Model(kind.Prefab))));
        // the same model asks once and gets the same clip: rendered once per world
        Assert.Same(clips[0], BattleSounds.WindUpFor(world, TelegraphSounds.Models[0]));
    }

    static string Model(string prefab) => TelegraphSounds.Models.OrderByDescending(m => m.Length).First(m => prefab.Contains(m, StringComparison.OrdinalIgnoreCase));

    [Fact]
    public void AtEqualSlidersAWindUpStandsWellAboveTheMusic()
    {
        using var world = StandardWorld.Create();
        var mixer = GameMixer.Of(world);
        // the shipped default: both sliders at the middle
        mixer.SetFloat(AudioManager.BgmParameter, AudioManager.SliderToDecibels(0.5f));
        mixer.SetFloat(AudioManager.SfxParameter, AudioManager.SliderToDecibels(0.5f));
        float music = mixer.FindGroup("Master/BGM")!.EffectiveGain * GameMusic.Volume;
        float effects = mixer.FindGroup("Master/SFX")!.EffectiveGain * BattleSounds.WindUpVolume;
        foreach (var kind in new[] { SongKind.Battle, SongKind.BossStone, SongKind.BossFire, SongKind.BossStar })
        {
            float songRms = Songs.Render(kind).Rms * music;
            foreach (var model in TelegraphSounds.Models)
            {
                float windUpRms = BattleSounds.WindUpFor(world, model).Rms * effects;
                float db = 20f * MathF.Log10(windUpRms / songRms);
                Assert.True(db >= 6f, $"{model} over {kind}: only {db:F1} dB above the music");
            }
        }
    }

    [Fact]
    public void ACrowdWindingUpAtOnceSharesTheLoudnessOfAFew()
    {
        using var h = BattleHarness.Spine();
        var kind = TestData.Shipped.EnemyList.EnemyDataSoList.First(k => k.ID == "Charger_01");
        h.QuietLevel(null, kind);
        var crowd = new List<EnemyBehaviour>();
        for (int i = 0; i < 4; i++) crowd.Add(h.Spawn(kind, h.OnSurface(new System.Numerics.Vector3(i - 1.5f, 0.3f, 1f), 0.7f)));
        foreach (var e in crowd) e.PlayWindUpSound();
        Assert.Equal([1f, 0.7071f, 0.5774f, 0.5f], crowd.Select(e => MathF.Round(e.windUpSound!.Volume, 4)));
        Assert.All(crowd, e => Assert.Equal("WindUpCharger", e.windUpSound!.Clip!.Name));

        // once they have ended, the next stands alone again
        h.Run(1f);
        crowd[3].PlayWindUpSound();
        Assert.Equal(1f, crowd[3].windUpSound!.Volume);
    }

    [Fact]
    public void AWorldNobodyHearsMakesNoSongs()
    {
        // a song's samples are large objects: made in a headless battle they brought a full collection with them
        using var world = OrbitSiege.Engine.Hosting.StandardWorld.Create();
        Assert.False(world.System<AudioSystem>().Audible);
        var clip = SongCache.Get(world, SongKind.Battle);
        Assert.True(clip.Length < 0.01f, $"a silent world got {clip.Length} s of music");
    }

    [Fact]
    public void TheBattlePlaysItsMusicAndABossBringsItsOwnUntilItIsGone()
    {
        using var h = BattleHarness.Full();
        // as a window with a sound device: a world nobody hears makes no songs
        h.World.System<AudioSystem>().Audible = true;
        h.BootLevel("01A");
        var player = h.World.ActiveScene!.Find<MusicPlayer>()!;
        Assert.True(h.RunUntilAnswered(() => player.Playing == SongKind.Battle), $"the battle plays {player.Playing}");
        var source = player.source!;
        Assert.True(source.IsPlaying && source.Loop);
        Assert.Equal("Master/BGM", source.OutputGroup?.Path);

        // the level's own boss has its song made while the level plays, before it arrives
        Assert.True(h.RunUntilAnswered(() => SongCache.Ready(h.World, SongKind.BossStone) != null), "the stone boss's song was never made ahead");

        // a boss from elsewhere gets its song made when it comes
        var boss = TestData.Shipped.EnemyList.EnemyDataSoList.First(k => k.ID == "Boss_Fire");
        Assert.Null(SongCache.Ready(h.World, SongKind.BossFire));
        var enemy = h.Spawn(boss, h.OnSurface(new System.Numerics.Vector3(0, 0.2f, 1f), 1.6f));
        Assert.True(h.RunUntilAnswered(() => player.Playing == SongKind.BossFire), $"with the boss out it plays {player.Playing}");
        Assert.Equal("BossFire", source.Clip!.Name);
        // the battle's song faded out before it; the boss's fades in
        Assert.Equal(0f, source.Volume);
        Assert.True(h.RunUntil(() => source.Volume == 0.3f, 1f), $"the boss's song stays at {source.Volume}");

        SceneObject.Destroy(enemy.SceneObject);
        Assert.True(h.RunUntilAnswered(() => player.Playing == SongKind.Battle), $"after the boss it plays {player.Playing}");
    }
}
