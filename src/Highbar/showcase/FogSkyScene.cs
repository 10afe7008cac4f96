/*
 * Lines up two rows of capped pillars running away from the camera, so that linear fog swallows
 * the far ones, while FogBreath keeps moving the fog's end distance in the shared render settings.
 */
using System.Numerics;
using Highbar.Engine.Core;
using Highbar.Engine.Rendering;

namespace Highbar.Showcase;

/// <summary>Pillars receding into linear fog under the three-colour sky; the fog end breathes in and out.</summary>
internal static class FogSkyScene
{
    public static void Build()
    {
        ShowcaseKit.Lighting(fogStart: 10, fogEnd: 70);
        ShowcaseKit.Camera(new Vector3(0, 3, -6), new Vector3(0, 3.6f, 20), fov: 50);
        var ground = ShowcaseKit.Lit("Ground", ShowcaseKit.Stage);
        ShowcaseKit.Shape("Ground", Meshes.Box(), ground, new Vector3(0, -0.5f, 60), new Vector3(40, 1, 140));
        var pillar = ShowcaseKit.Lit("Pillar", ShowcaseKit.Snow);
        var cap = ShowcaseKit.Lit("Cap", ShowcaseKit.Coral);
        var box = Meshes.Box();
        for (int i = 0; i < 24; i++)
        {
            float z = i * 5;
            foreach (float x in new[] { -5f, 5f })
            {
                // i * 7 % 5 runs 0, 2, 4, 1, 3 and repeats, giving heights 4, 6, 8, 5, 7; both
                // pillars of a pair match.
                float h = 4 + (i * 7 % 5);
                ShowcaseKit.Shape("Pillar", box, pillar, new Vector3(x, h / 2, z), new Vector3(1.2f, h, 1.2f));
                ShowcaseKit.Shape("Cap", box, cap, new Vector3(x, h + 0.2f, z), new Vector3(1.6f, 0.4f, 1.6f));
            }
        }
        new SceneObject("FogBreath").AddComponent<FogBreath>();
    }

    private sealed class FogBreath : Component
    {
        protected override void OnUpdate()
        {
            var s = RenderSettings.Current;
            // Swings between 45 and 95 around the 70 passed to Lighting, so the end stays beyond
            // the fog start of 10.
            s.FogEndDistance = 70 + 25 * MathF.Sin(Time.GameTime * 0.4f);
        }
    }
}
