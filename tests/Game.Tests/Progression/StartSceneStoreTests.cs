/*
 * Boots the game through GameBootstrap, where StoreRig would assemble the store by hand, and
 * checks the first visit against a later one. Two worlds are run one after the other on the same
 * folder; what the first saves when its visit ends decides whether the second shows the consent
 * panel.
 */
using OrbitSiege.Engine.Core;
using OrbitSiege.Engine.Hosting;
using OrbitSiege.Game.Data;
using OrbitSiege.Game.Progression;
using OrbitSiege.Game.Scenes;

namespace OrbitSiege.Game.Tests.Progression;

/// <summary>The save store as the start scene builds it, with the services beside it.</summary>
public class StartSceneStoreTests
{
    static GameSession Boot(StartWorld h) => GameBootstrap.Start(h.World, TestData.Shipped, null, Difficulty.Normal, LevelRecipe.Spine).Session!;

    sealed class StartWorld : IDisposable
    {
        public readonly GameWorld World = StandardWorld.Create();
        public readonly HeadlessHost Host;
        /// <summary>
        /// The save path is set before Boot, because the store reads its folder as it starts.
        /// </summary>
        public StartWorld(string folder) { Host = new HeadlessHost(World); SaveFolder.Of(World).Path = folder; }
        public void Dispose() => World.Dispose();
    }

    [Fact]
    public void AFirstVisitShowsTheConsentPanelAndAReturningPlayerHasAgreedWithoutIt()
    {
        var folder = StoreRig.NewFolder();
        try
        {
            using (var h = new StartWorld(folder))
            {
                Boot(h);
                h.Host.RunFrames(3);
                Assert.True(PlayerManager.Instance!.isFirstCome);
                Assert.False(PlayerManager.Instance.IsAgreePolicy);
                // The persistent scene is added to the list so that the panel is found whichever
                // scene holds it.
                Assert.Contains(h.World.Scenes.Concat([h.World.PersistentScene]).SelectMany(s => s.Roots), r => r.Name == "PolicyPannel");
                // This saves the end of the first visit, and the second world reads it from the
                // folder.
                PlayerManager.Instance.isFirstCome = false;
            }
            using (var h = new StartWorld(folder))
            {
                Boot(h);
                h.Host.RunFrames(3);
                Assert.False(PlayerManager.Instance!.isFirstCome);
                Assert.True(PlayerManager.Instance.IsAgreePolicy);
                Assert.DoesNotContain(h.World.Scenes.Concat([h.World.PersistentScene]).SelectMany(s => s.Roots), r => r.Name == "PolicyPannel");
            }
        }
        finally { if (Directory.Exists(folder)) Directory.Delete(folder, recursive: true); }
    }
}
