using OrbitSiege.Engine.Audio;
using OrbitSiege.Engine.Core;
using OrbitSiege.Game.Content;

namespace OrbitSiege.Game.UI.Menus;

/// <summary>The background music of a scene: the menus' song, or the battle's with the bosses' songs as they come.</summary>
/// <remarks>Plays through the music group, so the settings panel's music slider and the pause's ducking act on it.</remarks>
public static class GameMusic
{
    /// <summary>The source's own level under the mixer: the music sits well below the effects, so telegraphs cut through it.</summary>
    public const float Volume = 0.3f;

    /// <summary>A looping music source in the scene being built, with the player that picks its song.</summary>
    public static AudioSource Create(GameWorld world, SongKind song = SongKind.Menu, bool followBoss = false)
    {
        var obj = new SceneObject(world, "Music", active: false);
        var source = obj.AddComponent<AudioSource>();
        source.Loop = true;
        source.Volume = Volume;
        GameMixer.RouteMusic(source);
        var player = obj.AddComponent<MusicPlayer>();
        player.source = source;
        player.song = song;
        player.followBoss = followBoss;
        SongCache.Request(world, song);
        obj.SetActive(true);
        return source;
    }
}
