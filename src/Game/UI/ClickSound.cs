using OrbitSiege.Engine.Audio;
using OrbitSiege.Engine.Core;
using OrbitSiege.Game.UI.Menus;

namespace OrbitSiege.Game.UI;

/// <summary>The click every button made by <see cref="Widgets.Button"/> plays: one source per scene, on its audio manager.</summary>
public static class ClickSound
{
    sealed class Holder { public AudioSource? source; }

    /// <summary>A source for <paramref name="clip"/> under <paramref name="owner"/>, through the interface's group; the world's clicks play on it from now on.</summary>
    public static AudioSource Attach(SceneObject owner, AudioClip clip)
    {
        var obj = new SceneObject("ClickSound", owner.Transform);
        var source = obj.AddComponent<AudioSource>();
        source.Clip = clip;
        source.Volume = Volume;
        GameMixer.RouteUi(source);
        owner.World.Local<Holder>().source = source;
        return source;
    }

    /// <summary>The click's own level under the mixer.</summary>
    public const float Volume = 0.7f;

    /// <summary>Plays the click in <paramref name="world"/>, if its scene has a click source that can play.</summary>
    public static void Play(GameWorld world)
    {
        var s = world.TryGetLocal<Holder>()?.source;
        if (s != null && s.IsAlive && s.IsActiveAndEnabled) s.PlayOneShot(s.Clip);
    }
}
