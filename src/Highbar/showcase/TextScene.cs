/*
 * Draws a page of 2D samples over a plain background. Build prepares the camera, the flower sprite
 * and the labels once; OverlayPainter then calls the Paint closure every frame, which lays
 * everything out again from the top down.
 */
using System.Numerics;
using Highbar.Engine.Core;
using Highbar.Engine.Input;
using Highbar.Engine.Rendering;

namespace Highbar.Showcase;

/// <summary>The 2D layer alone: text from 12 to 96 pixels, panels with rounded corners, outlines, sprites and a clipped scroller.</summary>
internal static class TextScene
{
    public static void Build()
    {
        var cam = ShowcaseKit.Camera(Vector3.Zero, Vector3.UnitZ);
        cam.Clear = CameraClear.SolidColor;
        cam.ClearColor = Color.FromHex("#2B2F6B");
        var flower = ProceduralSprites.Shape("Flower", 64, 64, (x, y) =>
        {
            float a = MathF.Atan2(y, x), r = new Vector2(x, y).Length();
            // Five petals: the edge reaches 0.9 at a tip and drops to 0.2 between petals. The
            // clamp below softens it, so r = 0.88 at a tip gives 0.64.
            float edge = 0.55f + 0.35f * MathF.Cos(a * 5);
            return Math.Clamp((edge - r) * 32, 0, 1);
        });
        const string lines = "Swing, let go, flip, catch the next bar.";
        int[] sizes = { 12, 16, 20, 24, 32, 48, 64, 96 };
        string[] labels = Array.ConvertAll(sizes, s => $"{s}px Highbar");
        var painter = new SceneObject("Painter").AddComponent<OverlayPainter>();
        painter.Paint = list =>
        {
            // Sizes are written for a height of 960 and scaled by u, read each frame so the layout
            // follows a resize. At height 1920, the 12 px line is drawn at 24.
            float w = Screen.Width, u = Screen.Height / 960f;
            float y = 20 * u;
            for (int i = 0; i < sizes.Length; i++)
            {
                float s = sizes[i] * u;
                list.DrawText(labels[i], new Vector2(20 * u, y), s, Color.White);
                y += s * 1.2f;
            }
            var panel = new ScreenRect(20 * u, y + 10 * u, w - 40 * u, 120 * u);
            list.FillRoundedRect(panel, 24 * u, Color.FromHex("#FF5C6C"));
            list.OutlineRect(panel, 4 * u, Color.White, 24 * u);
            list.DrawText("ROUNDED PANEL", new Vector2(panel.X + 24 * u, panel.Y + 40 * u), 40 * u, Color.White, spacing: 2 * u);
            for (int i = 0; i < 5; i++)
                list.DrawSprite(flower, new ScreenRect(30 * u + i * 70 * u, panel.Bottom + 20 * u, 56 * u, 56 * u), Color.FromHex("#FFD24A"), rotationDegrees: Time.GameTime * 40 + i * 15);
            // A clipped strip that scrolls: the text runs past the clip edges.
            var clip = new ScreenRect(20 * u, panel.Bottom + 100 * u, w - 40 * u, 60 * u);
            list.FillRoundedRect(clip, 12 * u, new Color(1, 1, 1, 0.15f));
            list.PushClip(clip);
            // The text enters at the right edge and moves left at 120 units a second, starting
            // over after the strip's width plus 900 units. That allowance must cover the text's
            // width, or it would jump back while still visible.
            float x = clip.Right - (Time.GameTime * 120 * u) % (clip.Width + 900 * u);
            list.DrawText(lines, new Vector2(x, clip.Y + 14 * u), 32 * u, Color.FromHex("#7FE3F7"));
            list.PopClip();
        };
    }
}
