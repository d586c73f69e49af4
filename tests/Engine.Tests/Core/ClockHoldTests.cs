using OrbitSiege.Engine.Core;
using OrbitSiege.Engine.Hosting;

namespace OrbitSiege.Engine.Tests.Core;

public class ClockHoldTests
{
    [Fact]
    public void AHoldStopsGameTimeForItsFramesAndLeavesTheTimeScaleAlone()
    {
        using var world = StandardWorld.Create();
        var host = new HeadlessHost(world, 0.02f);
        var clock = world.Clock;
        host.Frame();
        double before = clock.Time;

        clock.Hold(3);
        clock.Hold(1); // a shorter hold does not cut the running one
        for (int i = 0; i < 3; i++)
        {
            host.Frame();
            Assert.Equal(0f, clock.DeltaTime);
        }
        Assert.Equal(before, clock.Time, 9);
        Assert.Equal(1f, clock.TimeScale);
        host.Frame();
        Assert.Equal(before + 0.02, clock.Time, 6);

        // a pause set during a hold is still there when the hold ends
        clock.Hold(2);
        clock.TimeScale = 0f;
        host.Frame();
        host.Frame();
        host.Frame();
        Assert.Equal(0f, clock.TimeScale);
        Assert.Equal(0, clock.HeldFrames);
        Assert.Equal(before + 0.02, clock.Time, 6);
    }
}
