using System.Numerics;
using Highbar.Engine.Rendering;

namespace Highbar.Engine.Tests.Rendering;

/// <summary>A renderer that draws nothing but keeps what it was handed, so gathering can be checked headless.</summary>
internal sealed class RecordingRenderer : IRenderer
{
    public bool DrawsFrames => true;
    public int Frames { get; private set; }
    public int LastBatches { get; private set; }
    public int LastOverlayCommands { get; private set; }

    public void Render(RenderFrame frame)
    {
        Frames++;
        LastBatches = frame.Opaque.Count + frame.Transparent.Count;
        LastOverlayCommands = frame.Overlay.Count;
    }

    public Vector2 MeasureText(FontFace? font, ReadOnlySpan<char> text, float size, float spacing = 0) =>
        NullRenderer.EstimateText(text, size, spacing);
}
