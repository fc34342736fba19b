/*
 * Checks that a call scheduled by name reaches a private method that returns a value, runs it once
 * when its delay has passed, and is then no longer pending.
 */
using Splashbrawl.Platform.Hosting;
using Splashbrawl.Platform.Scenes;

namespace Splashbrawl.Platform.Tests.Timing;

public class DelayedCallResultTests
{
    private sealed class Recovers : Behaviour
    {
        public int Calls;
        private bool Stand() { Calls++; return true; }
    }

    private sealed class Builder(Action<Scene> build) : ISceneBuilder
    {
        public void Build(Scene scene) => build(scene);
    }

    [Fact]
    public void A_delayed_call_may_name_an_operation_that_returns_a_result()
    {
        var host = new HeadlessHost();
        Recovers? r = null;
        host.Load(new Builder(s => r = s.Create("body").AddComponent<Recovers>()));
        r!.Invoke("Stand", 0.5f);
        Assert.True(r.IsInvoking("Stand"));
        // Steps past the 0.5 s due time by a few frames, so rounding cannot decide the result.
        host.StepSeconds(0.6f);
        Assert.Equal(1, r.Calls);
        Assert.False(r.IsInvoking("Stand"));
    }
}
