/*
 * Sets up a water surface with a deck at its near side and a splash that repeats. Build does the
 * whole setup, and two components carry it on from there: Replay restarts the splash, and Resizer
 * switches the grid between two sizes. Resizer reads the WaterSurface on its own object, so both
 * must stay on the same one.
 */
using System.Numerics;
using Highbar.Engine.Core;
using Highbar.Engine.Rendering;

namespace Highbar.Showcase;

/// <summary>The water grid under the sky, with splashes; every few seconds the grid is regenerated at a new size.</summary>
internal static class WaterScene
{
    public static void Build()
    {
        var sky = ShowcaseKit.Lighting(fogStart: 25, fogEnd: 90);
        ShowcaseKit.Camera(new Vector3(14, 5, -4), new Vector3(0, 0, 10), fov: 45);
        var o = new SceneObject("Water");
        o.Transform.Position = new Vector3(0, 0, 10);
        var water = o.AddComponent<WaterSurface>();
        // The water's colours come from the sky, as the level painter does it.
        var mid = Color.Lerp(sky.GetColor(MaterialProperty.Color1), sky.GetColor(MaterialProperty.Color2), 0.5f);
        // Dividing by the largest channel makes that channel 1 and keeps the hue: (0.2, 0.4, 0.8)
        // becomes (0.25, 0.5, 1). At least one channel has to be above zero.
        float max = MathF.Max(mid.R, MathF.Max(mid.G, mid.B));
        water.Material.Color = new Color(mid.R / max, mid.G / max, mid.B / max);
        water.Material.SetColor(MaterialProperty.FresColor, Color.FromHex("#4E7FE0"));
        water.Material.SetFloat("_WaveHeight", 0.22f);
        water.GridSizeX = 24;
        water.GridSizeZ = 30;
        water.Regenerate();

        var edge = ShowcaseKit.Lit("Edge", ShowcaseKit.Snow, ShowcaseKit.Coral);
        var box = Meshes.Box();
        // The deck and the splash particles share this mesh, so the mask applies to both.
        box.SetMaskWhereFacing(Vector3.UnitY, 1);
        ShowcaseKit.Shape("Deck", box, edge, new Vector3(0, 0.2f, -6.5f), new Vector3(30, 1, 3));

        var splash = new SceneObject("Splash");
        splash.Transform.Position = new Vector3(1, 0.1f, 6);
        // Points the emitter's forward axis straight up, so the droplets are thrown upward.
        splash.Transform.LookAt(splash.Transform.Position + Vector3.UnitY);
        var ps = splash.AddComponent<ParticleSystem>();
        ps.Duration = 0.2f;
        ps.RateOverTime = 0;
        ps.Bursts.Add(new ParticleBurst(0, 36));
        ps.Shape.Angle = 30;
        ps.Shape.Radius = 0.4f;
        ps.StartSpeed = new FloatRange(3, 6);
        ps.StartLifetime = new FloatRange(0.8f, 1.2f);
        ps.StartSize = new FloatRange(0.12f, 0.22f);
        ps.GravityModifier = 1;
        ps.Space = ParticleSpace.World;
        ps.StartColor = new ColorRange(Color.White, Color.FromHex("#CFF6FF"));
        ps.RenderMode = ParticleRenderMode.Mesh;
        ps.Mesh = box;
        // Longer than the longest droplet life of 1.2 seconds, so one splash is gone before the
        // next begins.
        splash.AddComponent<Replay>().Every = 1.6f;

        o.AddComponent<Resizer>();
    }

    private sealed class Resizer : Component
    {
        /// <summary>
        /// Starts at 0, matching the 24 by 30 grid from Build, so nothing is rebuilt in the first
        /// four seconds of game time.
        /// </summary>
        private int step;

        protected override void OnUpdate()
        {
            // Counts whole four-second spans, so the grid is rebuilt only when the count changes:
            // 14 by 18 from second 4, and 24 by 30 again from second 8.
            int now = (int)(Time.GameTime / 4f);
            if (now == step) return;
            step = now;
            var w = GetComponent<WaterSurface>()!;
            w.GridSizeX = now % 2 == 0 ? 24 : 14;
            w.GridSizeZ = now % 2 == 0 ? 30 : 18;
            w.Regenerate();
        }
    }
}
