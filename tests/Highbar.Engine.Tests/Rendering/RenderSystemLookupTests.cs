using Highbar.Engine.Core;
using Highbar.Engine.Rendering;

namespace Highbar.Engine.Tests.Rendering;

public class RenderSystemLookupTests : EngineTest
{
    [Fact]
    public void The_render_system_found_follows_the_runtime_and_its_system_list()
    {
        var first = RenderSystem.Get();
        Assert.Same(first, RenderSystem.Get());

        // Taken out, the next ask makes a new one rather than handing back the one kept.
        Assert.True(Runtime.RemoveSystem(first));
        var second = RenderSystem.Get();
        Assert.NotSame(first, second);
        Assert.Same(second, Runtime.GetSystem<RenderSystem>());

        // Another system added leaves the one found as it is.
        Runtime.AddSystem(new Highbar.Engine.Tweening.TweenSystem());
        Assert.Same(second, RenderSystem.Get());

        // A new runtime has a render system of its own.
        var next = EngineRuntime.Reset();
        var third = RenderSystem.Get();
        Assert.NotSame(second, third);
        Assert.Same(third, next.GetSystem<RenderSystem>());
    }
}
