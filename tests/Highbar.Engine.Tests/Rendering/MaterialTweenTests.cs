/*
 * Tweens a named colour, the main colour and the fog end together, and checks that they finish
 * exactly on target.
 */
using Highbar.Engine.Core;
using Highbar.Engine.Rendering;

namespace Highbar.Engine.Tests.Rendering;

public class MaterialTweenTests : EngineTest
{
    [Fact]
    public void Named_colour_and_fog_tweens_arrive_at_their_end_values()
    {
        var m = new Material("Sky", ShaderKind.Sky);
        m.SetColor("_Color2", Color.Black);
        m.TweenColor("_Color2", Color.White, 0.5f);
        m.TweenColor(Color.Red, 0.5f);
        RenderSettings.Current.FogEndDistance = 100;
        RenderSettings.Current.TweenFogEnd(40, 0.5f);
        // Fifteen frames must end partway through the half-second tween, and the thirty after them
        // must carry it past its end.
        Frame(15);
        float midway = m.GetColor("_Color2").R;
        Assert.InRange(midway, 0.05f, 0.95f);
        Frame(30);
        Assert.Equal(Color.White, m.GetColor("_Color2"));
        Assert.Equal(Color.Red, m.Color);
        Assert.Equal(40, RenderSettings.Current.FogEndDistance, 4);
    }
}
