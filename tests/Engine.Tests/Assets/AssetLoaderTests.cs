/*
 * Exercises AssetLoader, a world system that keeps objects under keys and labels and answers load
 * requests from world.Tick. The tests register objects, start a load, tick, and read status,
 * result or error from the returned operation. A request is still open when the starting call
 * returns, which leaves time to attach Completed handlers before the answer.
 */
using OrbitSiege.Engine.Assets;
using OrbitSiege.Engine.Core;
using OrbitSiege.Engine.Hosting;

namespace OrbitSiege.Engine.Tests.Assets;

public class AssetLoaderTests
{
    /// <summary>
    /// Tests compare instances by reference or by Id, which tells which registration was delivered.
    /// </summary>
    sealed class Gun(string id) { public string Id = id; }

    [Fact]
    public void LoadByKeyAnswersAtALaterFrameOnTheMainThread()
    {
        using var world = StandardWorld.Create();
        var loader = world.System<AssetLoader>();
        var gun = new Gun("g");
        loader.Register("g", gun);

        int thread = Environment.CurrentManagedThreadId, answers = 0;
        var op = loader.LoadAssetAsync<Gun>("g");
        op.Completed += o => { answers++; Assert.Equal(thread, Environment.CurrentManagedThreadId); };
        Assert.False(op.IsDone);
        Assert.Equal(0, answers);

        world.Tick(0.016f);
        Assert.Equal(1, answers);
        Assert.Equal(AssetLoadStatus.Succeeded, op.Status);
        Assert.Same(gun, op.Result);

        // a handler added afterwards is answered at once
        op.Completed += _ => answers++;
        Assert.Equal(2, answers);
        // A further tick shows that a finished operation is not answered again.
        world.Tick(0.016f);
        Assert.Equal(2, answers);
    }

    [Fact]
    public void LoadByLabelDeliversEachInRegistrationOrderThenCompletes()
    {
        using var world = StandardWorld.Create();
        var loader = world.System<AssetLoader>();
        loader.Register("b", new Gun("b"), "GunData");
        loader.Register("x", new Gun("x"), "Other");
        // The keys go in as b, x, a, so sorted delivery would give a before b and fail. This one
        // carries two labels and must be found under the second as well.
        loader.Register("a", new Gun("a"), ["Other", "GunData"]);

        var events = new List<string>();
        var op = loader.LoadAssetsAsync<Gun>("GunData", g => events.Add(g.Id));
        // Each object is handed over before Completed runs, so the handler can rely on the full
        // list.
        op.Completed += o => events.Add("done:" + o.Result!.Count);
        world.Tick(0.016f);

        Assert.Equal(new[] { "b", "a", "done:2" }, events);
        Assert.Equal(new[] { "b", "a" }, loader.KeysWithLabel("GunData"));
    }

    [Fact]
    public void FailuresStillAnswerWithAnError()
    {
        using var world = StandardWorld.Create();
        var loader = world.System<AssetLoader>();
        // A string under the gun label makes the label load meet one object of the wrong type and
        // one good one.
        loader.Register("text", "not a gun", "GunData");
        loader.Register("g", new Gun("g"), "GunData");

        var missing = loader.LoadAssetAsync<Gun>("nope");
        var wrongType = loader.LoadAssetAsync<Gun>("text");
        var mixed = loader.LoadAssetsAsync<Gun>("GunData");
        var noLabel = loader.LoadAssetsAsync<Gun>("Nothing");
        world.Tick(0.016f);

        Assert.Equal(AssetLoadStatus.Failed, missing.Status);
        Assert.Contains("'nope'", missing.Error);
        Assert.Equal(AssetLoadStatus.Failed, wrongType.Status);
        Assert.Equal(AssetLoadStatus.Failed, mixed.Status);
        Assert.Single(mixed.Result!); // the good one still came
        Assert.Equal(AssetLoadStatus.Failed, noLabel.Status);
        // An unknown label fails with an empty list, not null, so a caller can loop over the
        // result without a check.
        Assert.Empty(noLabel.Result!);
    }

    [Fact]
    public void LoadStartedInsideAnAnswerWaitsForTheNextFrame()
    {
        using var world = StandardWorld.Create();
        var loader = world.System<AssetLoader>();
        loader.Register("a", new Gun("a"));
        AssetLoadOperation<Gun>? second = null;
        // The handler runs during the tick that answers the first load. If the new request joined
        // that same pass, a chain of loads would run through in one frame.
        loader.LoadAssetAsync<Gun>("a").Completed += _ => second = loader.LoadAssetAsync<Gun>("a");
        world.Tick(0.016f);
        Assert.False(second!.IsDone);
        world.Tick(0.016f);
        Assert.True(second.IsDone);
    }

    [Fact]
    public void LoadFramesDelayTheAnswerAndAThrowingHandlerDoesNotStopOthers()
    {
        using var world = StandardWorld.Create();
        var loader = world.System<AssetLoader>();
        // With 3 the answer comes in the third tick, so two ticks must leave the operation open.
        loader.LoadFrames = 3;
        loader.Register("a", new Gun("a"));
        var op = loader.LoadAssetAsync<Gun>("a");
        bool second = false;
        // The exception must neither keep the next handler from running nor escape from Tick.
        op.Completed += _ => throw new InvalidOperationException("boom");
        op.Completed += _ => second = true;
        world.Tick(0.016f);
        world.Tick(0.016f);
        Assert.False(op.IsDone);
        world.Tick(0.016f);
        Assert.True(op.IsDone && second);
    }

    [Fact]
    public void KeysAreTakenOnceUnlessReplaced()
    {
        using var world = StandardWorld.Create();
        var loader = world.System<AssetLoader>();
        loader.Register("a", new Gun("1"), "L");
        Assert.Throws<ArgumentException>(() => loader.Register("a", new Gun("2")));
        // Without replace a taken key throws and the old object stays; with it the new object
        // takes over.
        loader.Register("a", new Gun("3"), ["L"], replace: true);
        Assert.True(loader.TryGet<Gun>("a", out var g));
        Assert.Equal("3", g.Id);
        // The key exists, but an object of another type counts as not found.
        Assert.False(loader.TryGet<string>("a", out _));
        Assert.True(loader.Unregister("a"));
        Assert.False(loader.Contains("a"));
        // Unregister must clear the label index too, or a label load would still meet the removed
        // key.
        Assert.Empty(loader.KeysWithLabel("L"));
    }
}
