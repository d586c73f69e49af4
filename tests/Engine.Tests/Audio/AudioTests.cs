/*
 * Checks mixer gains, the life of playing voices and the making and storing of clips. Setup joins
 * an AudioSource in a standard world to the mixer's SFX group; AudioSystem then advances its
 * voices on each world.Tick and queues AudioVoiceEvents, which the tests drain to compare the
 * order. The mixer and clip tests need no world and look at gains or samples directly.
 */
using OrbitSiege.Engine.Audio;
using OrbitSiege.Engine.Core;
using OrbitSiege.Engine.Hosting;

namespace OrbitSiege.Engine.Tests.Audio;

public class AudioTests
{
    /// <summary>
    /// Decibels become a factor of 10^(dB/20), and the factors multiply along the chain: -20 and
    /// -20 give 0.1 x 0.1 = 0.01. From -80 dB down the gain is exactly 0, not the 0.0001 the
    /// formula would give.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, 1f)]
    [InlineData(-6.0206f, 0f, 0.5f)]
    [InlineData(-20f, -20f, 0.01f)]
    [InlineData(0f, 10f, 3.16228f)]
    [InlineData(0f, -80f, 0f)]
    [InlineData(0f, -200f, 0f)]
    [InlineData(0f, 40f, 10f)] // kept at +20 dB
    public void GroupGainIsTheProductOfItsChainInDecibels(float masterDb, float bgmDb, float expectedGain)
    {
        var mixer = AudioMixer.CreateDefault();
        Assert.True(mixer.SetFloat("Volume_Master", masterDb));
        Assert.True(mixer.SetFloat("Volume_BGM", bgmDb));
        Assert.Equal(expectedGain, mixer.FindGroup("Master/BGM")!.EffectiveGain, 4);
        // SFX hangs under Master beside BGM, so it follows the master value and ignores the BGM
        // one.
        Assert.Equal(AudioMixer.DbToGain(masterDb), mixer.FindGroup("Master/SFX")!.EffectiveGain, 4);
    }

    [Fact]
    public void GroupsAreFoundByPathAndParametersReadBack()
    {
        var mixer = AudioMixer.CreateDefault();
        var sfx = mixer.FindGroup("Master/SFX");
        Assert.NotNull(sfx);
        // Leading groups of a path may be left out.
        Assert.Same(sfx, mixer.FindGroup("SFX"));
        Assert.Same(mixer.Master, mixer.FindGroup("Master"));
        var ui = mixer.AddGroup("UI", sfx);
        Assert.Equal("Master/SFX/UI", ui.Path);
        Assert.Same(ui, mixer.FindGroup("SFX/UI"));
        Assert.Null(mixer.FindGroup("FX")); // a suffix must start at a group boundary
        Assert.Null(mixer.FindGroup("Master/Voice"));
        // A name may be used once under the same parent.
        Assert.Throws<ArgumentException>(() => mixer.AddGroup("UI", sfx));

        mixer.SetFloat("Volume_SFX", -15f);
        Assert.True(mixer.GetFloat("Volume_SFX", out var db));
        Assert.Equal(-15f, db);
        Assert.False(mixer.SetFloat("Volume_Voice", 0f));
        Assert.False(mixer.GetFloat("Volume_Voice", out _));
    }

    /// <summary>
    /// The caller owns the world and must dispose it. A deconstructed tuple cannot be declared with
    /// using, hence the extra _w variable in the tests.
    /// </summary>
    static (GameWorld world, AudioSource source, AudioSystem audio, AudioMixer mixer) Setup()
    {
        var world = StandardWorld.Create();
        var mixer = AudioMixer.CreateDefault();
        var obj = new SceneObject(world, "speaker");
        var source = obj.AddComponent<AudioSource>();
        source.OutputGroup = mixer.FindGroup("Master/SFX");
        return (world, source, world.System<AudioSystem>(), mixer);
    }

    [Theory]
    [InlineData(1f, 1f)]
    [InlineData(2f, 1f)]
    [InlineData(1f, 0f)] // sound runs on real time, so a frozen game does not hold it
    public void IsPlayingEndsAfterTheClipLengthOverPitch(float pitch, float timeScale)
    {
        var (world, source, audio, _) = Setup();
        using var _w = world;
        world.Clock.TimeScale = timeScale;
        source.Clip = AudioClip.Tone("beep", 440, 0.5f);
        source.Pitch = pitch;
        source.Play();
        float playFor = 0.5f / pitch;
        int frames = 0;
        // The frame limit ends the loop if the sound never stops.
        while (source.IsPlaying && frames < 1000) { world.Tick(1f / 60); frames++; }
        // At pitch 1 the clip lasts 0.5 s or 30 frames, at pitch 2 0.25 s or 15. Taking off 0.001
        // keeps float noise such as 30.000002 from being rounded up to 31.
        Assert.Equal(MathF.Ceiling(playFor * 60 - 1e-3f), frames);
        var kinds = new List<AudioVoiceEvent>();
        audio.DrainEvents(kinds);
        Assert.Equal(new[] { AudioVoiceEventKind.Started, AudioVoiceEventKind.Ended }, kinds.Select(e => e.Kind));
        Assert.Empty(audio.Voices);
    }

    [Fact]
    public void VoicesCarryLiveGainAndTheBackendSeesEveryChange()
    {
        var (world, source, audio, mixer) = Setup();
        using var _w = world;
        var music = new SceneObject(world, "music").AddComponent<AudioSource>();
        music.OutputGroup = mixer.FindGroup("Master/BGM");
        music.Clip = AudioClip.Tone("theme", 220, 1f);
        music.Loop = true;
        music.Volume = 0.5f;
        music.Play();
        source.Volume = 0.8f;
        source.PlayOneShot(AudioClip.Noise("hit", 0.2f), 0.5f);
        world.Tick(0.1f);
        Assert.Equal(2, audio.Voices.Count);
        var shot = audio.Voices.Single(v => v.IsOneShot);
        // Source volume times shot volume, 0.8 x 0.5, with the mixer groups still at gain 1.
        Assert.Equal(0.4f, shot.Gain, 4);

        mixer.SetFloat("Volume_SFX", -80f);
        mixer.SetFloat("Volume_BGM", -6.0206f);
        // Mixer changes reach voices that already play at the next tick: the music drops to 0.5 x
        // 0.5 = 0.25.
        world.Tick(0.05f);
        Assert.Equal(0f, shot.Gain);
        Assert.Equal(0.25f, audio.Voices.Single(v => !v.IsOneShot).Gain, 3);

        for (int i = 0; i < 30; i++) world.Tick(0.1f); // the music loops on, the one-shot is long over
        Assert.Single(audio.Voices);
        Assert.True(music.IsPlaying);
        Assert.InRange(music.Time, 0f, 1f);

        music.Pause();
        Assert.False(music.IsPlaying);
        float at = music.Time;
        world.Tick(0.5f);
        Assert.Equal(at, music.Time);
        music.UnPause();
        // Deactivating the object stops its voice for good, unlike Pause, which keeps the
        // position.
        music.SceneObject.SetActive(false);
        Assert.False(music.IsPlaying);
        Assert.Empty(audio.Voices);

        var events = new List<AudioVoiceEvent>();
        audio.DrainEvents(events);
        // Events come in the order they happened. Neither the loop wrapping round nor a change of
        // gain adds one; gain is read from the live voice.
        Assert.Equal(new[]
        {
            AudioVoiceEventKind.Started, AudioVoiceEventKind.Started, AudioVoiceEventKind.Ended,
            AudioVoiceEventKind.Paused, AudioVoiceEventKind.Resumed, AudioVoiceEventKind.Stopped,
        }, events.Select(e => e.Kind));
        Assert.Empty(audio.PendingEvents);
    }

    [Fact]
    public void PlayRestartsTheMainClipAndPlayOnAwakeStartsOnEnable()
    {
        var (world, source, audio, _) = Setup();
        using var _w = world;
        source.Clip = AudioClip.Tone("a", 300, 1f);
        source.Play();
        world.Tick(0.5f);
        world.Tick(0.25f);
        Assert.Equal(0.75f, source.Time, 4);
        // Play on a source that is already playing starts its clip over in place of adding a
        // second voice.
        source.Play();
        Assert.Equal(0f, source.Time);
        Assert.Single(audio.Voices);

        // Created inactive, so that clip and PlayOnAwake are set before the component is first
        // enabled.
        var obj = new SceneObject(world, "ambient", active: false);
        var amb = obj.AddComponent<AudioSource>();
        amb.Clip = source.Clip;
        amb.PlayOnAwake = true;
        Assert.False(amb.IsPlaying);
        obj.SetActive(true);
        Assert.True(amb.IsPlaying);
    }

    [Fact]
    public void SynthesizedClipsHaveTheirLengthPitchAndQuietEnds()
    {
        var tone = AudioClip.Tone("a440", 440, 1f, Waveform.Sine, volume: 0.5f);
        Assert.Equal(44100, tone.Samples!.Length);
        Assert.Equal(1f, tone.Length, 4);
        int crossings = 0;
        for (int i = 1; i < tone.Samples.Length; i++)
            if ((tone.Samples[i - 1] < 0) != (tone.Samples[i] < 0)) crossings++;
        // A sine crosses zero twice in each cycle, so 440 Hz over 1 s gives about 880 crossings.
        Assert.InRange(crossings, 870, 890);
        Assert.Equal(0, tone.Samples[0]);
        // A clip that ended far from zero would click.
        Assert.InRange(Math.Abs((int)tone.Samples[^1]), 0, 50);
        // Volume 0.5 allows half of 32767; the 1 leaves room for rounding.
        Assert.True(tone.Samples.Max(s => Math.Abs((int)s)) <= short.MaxValue / 2 + 1);

        var sweep = AudioClip.Sweep("rise", 200, 800, 0.5f, Waveform.Square);
        Assert.Equal(22050, sweep.Samples!.Length);
        Assert.Equal(AudioClip.Noise("n", 0.1f, seed: 7).Samples, AudioClip.Noise("n", 0.1f, seed: 7).Samples);
        Assert.NotEqual(AudioClip.Noise("n", 0.1f, seed: 7).Samples, AudioClip.Noise("n", 0.1f, seed: 8).Samples);

        var mixed = AudioClip.Mix("layer", tone, sweep);
        // The mix is as long as its longest part, here the 1 s tone and not the 0.5 s sweep.
        Assert.Equal(1f, mixed.Length, 4);
    }

    [Fact]
    public void WavFilesRoundTripAndBadOnesAreNamed()
    {
        var clip = AudioClip.Sweep("zap", 900, 300, 0.1f, Waveform.Saw, Envelope.Pluck);
        var back = AudioClip.ReadWav(clip.ToWav(), "zap");
        Assert.Equal(clip.Samples, back.Samples);
        Assert.Equal(44100, back.SampleRate);
        Assert.Equal(1, back.Channels);

        var path = Path.Combine(Path.GetTempPath(), $"orbit-audio-{Guid.NewGuid():N}.wav");
        try
        {
            var bytes = clip.ToWav();
            // In the standard 44-byte WAV header the bits per sample stand at offset 34.
            bytes[34] = 8; // 8-bit samples are not read
            File.WriteAllBytes(path, bytes);
            var e = Assert.Throws<InvalidDataException>(() => AudioClip.LoadWav(path));
            Assert.Contains(path, e.Message);
            // Thirty bytes end inside the header, so a truncated file must give the same kind of
            // exception.
            File.WriteAllBytes(path, clip.ToWav()[..30]);
            Assert.Throws<InvalidDataException>(() => AudioClip.LoadWav(path));
        }
        finally { File.Delete(path); }
    }

    [Fact]
    public void ASignalIsScaledToItsPeakInsteadOfClippedAndItsDeviceCopyIsMadeOnce()
    {
        // a layered signal three times over full scale keeps its shape
        var clip = AudioClip.FromSignal("loud", [0f, 3f, -1.5f, 0.75f], 0.8f, 22050);
        // Scaling 3 to 0.8 makes the factor 0.8/3. The values become 0.8, -0.4 and 0.2, and times
        // 32767, rounded, 26214, -13107 and 6553. The RMS is the root of (0.64 + 0.16 + 0.04) / 4
        // = 0.21, so 0.4583.
        Assert.Equal([0, 26214, -13107, 6553], clip.Samples!.Select(x => (int)x));
        Assert.Equal(0.8f, clip.Peak, 3);
        Assert.Equal(0.4583f, clip.Rms, 3);
        Assert.Equal(22050, clip.SampleRate);
        // Silence has peak 0 and must not be divided by it.
        Assert.Equal(0f, AudioClip.FromSignal("quiet", [0f, 0f], 0.8f).Peak);

        var copies = new byte[8][];
        // Eight reads may race for the first copy, yet all must get the same array.
        Parallel.For(0, copies.Length, i => copies[i] = clip.PinnedWav);
        Assert.All(copies, c => Assert.Same(copies[0], c));
        Assert.Equal(clip.ToWav(), copies[0]);
    }

    /// <summary>
    /// Calls Play from Update, in the middle of a frame, which a test cannot do from outside a
    /// tick.
    /// </summary>
    sealed class Shooter : Component
    {
        public AudioSource? Gun;
        public bool Fire;
        protected internal override void Update()
        {
            if (Fire) { Gun!.Play(); Fire = false; }
        }
    }

    [Fact]
    public void ASoundStartedDuringAFrameStartsAdvancingAtTheNext()
    {
        var (world, source, audio, _) = Setup();
        using var _w = world;
        source.Clip = AudioClip.Tone("shot", 500, 0.1f);
        var shooter = source.SceneObject.AddComponent<Shooter>();
        shooter.Gun = source;
        shooter.Fire = true;
        world.Tick(0.05f);
        // The sound began during this tick, so the tick's 0.05 s are not counted for it. The next
        // brings it to 0.05 and the third to 0.1, its full length.
        Assert.Equal(0f, source.Time);
        world.Tick(0.05f);
        Assert.Equal(0.05f, source.Time, 5);
        world.Tick(0.05f);
        Assert.False(source.IsPlaying);
    }

    [Fact]
    public void RepeatedOneShotsAllocateNothingOnceWarm()
    {
        var (world, source, audio, _) = Setup();
        using var _w = world;
        var clip = AudioClip.Noise("hit", 0.05f);
        // Given room in advance, so that draining does not grow the list while allocation is
        // measured.
        var drained = new List<AudioVoiceEvent>(64);
        void Frame(int f)
        {
            source.PlayOneShot(clip, 0.5f);
            // Pitch runs between 0.8 and 1.0, so voices with different lifetimes overlap.
            if (f % 3 == 0) source.Pitch = 0.8f + (f % 5) * 0.05f;
            world.Tick(1f / 60);
            if (f % 2 == 0) { drained.Clear(); audio.DrainEvents(drained); }
        }
        for (int f = 0; f < 120; f++) Frame(f);
        long allocated = Steady.AllocatedBytes(() => { for (int f = 120; f < 600; f++) Frame(f); });
        // A 0.05 s clip lasts three or four frames at these pitches, so a few voices overlap. Ten
        // or more would mean that ended voices pile up, and none that nothing was playing.
        Assert.True(audio.Voices.Count is > 0 and < 10);
        Assert.True(allocated < 512, $"{allocated} bytes over 480 frames");
    }
}
