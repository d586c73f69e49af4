using OrbitSiege.Engine;

namespace OrbitSiege.Game;

/// <summary>Switches the level's group of spikes on or off when the battle starts, by the current variant's spike switch.</summary>
/// <remarks>Without a scene flow (a level scene started on its own) the spikes stay off.</remarks>
public sealed class SpikeManager : Component
{
    protected override void Start() => CheckSpike();

    /// <summary>Shows the group exactly when the scene flow exists and its current variant has live spikes.</summary>
    public void CheckSpike()
    {
        var flow = ScenesManager.Instance;
        SceneObject.SetActive(ScenesManager.IsInitialized && flow != null && flow.ActivateSpike);
    }
}
