using OrbitSiege.Engine.Audio;
using OrbitSiege.Engine.Core;

namespace OrbitSiege.Game.UI.Menus;

/// <summary>Routes the sound source of its object to the music or the effects group of the audio manager's mixer.</summary>
/// <remarks>A source enabled while no audio manager exists keeps the routing it had.</remarks>
public sealed class AudioRegister : Component
{
    AudioSource? curAs;
    public AudioType curAudioType = AudioType.BGM;

    public AudioSource? CurAs => curAs;

    protected override void OnEnable()
    {
        curAs = SceneObject.GetComponent<AudioSource>();
        var mixer = AudioManager.Instance?.Mixer;
        if (curAs == null || mixer == null) return;
        string? path = curAudioType switch
        {
            AudioType.BGM => "Master/BGM",
            AudioType.SFX => "Master/SFX",
            _ => null,
        };
        if (path == null) return;
        var group = mixer.FindGroup(path);
        if (group != null) curAs.OutputGroup = group;
    }

    /// <summary>Puts an <see cref="AudioRegister"/> of <paramref name="type"/> beside <paramref name="source"/>.</summary>
    public static AudioRegister Attach(AudioSource source, AudioType type)
    {
        var register = source.SceneObject.GetComponent<AudioRegister>() ?? source.SceneObject.AddComponent<AudioRegister>();
        register.curAudioType = type;
        return register;
    }
}
