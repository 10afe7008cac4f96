using System.Numerics;
using Highbar.Engine.Core;
using Highbar.Engine.Input;
using Highbar.Engine.Rendering;
using Highbar.Engine.UI;

namespace Highbar.Engine.Tests.UI;

/// <summary>A window of 1080×1920 pixels, so one interface unit is one pixel, with scripted touches.</summary>
public abstract class UITest : EngineTest
{
    protected const int Width = 1080;
    protected const int Height = 1920;

    protected UITest()
    {
        InputSystem.Current.SetScreenSize(Width, Height);
        Script.SetScreenSize(Width, Height);
        PlayerInput.AddSource(Script);
    }

    protected ScriptedInputSource Script { get; } = new();

    protected static Vector2 Center => new(Width / 2f, Height / 2f);

    protected static Canvas NewCanvas(int sortOrder = 0) => Canvas.Create("Canvas", sortOrder);

    /// <summary>A centred element of a size at an anchored position.</summary>
    protected static RectTransform Node(string name, Component parent, Vector2 size, Vector2 position = default)
    {
        var o = new SceneObject(name, parent.Transform);
        var rt = o.AddComponent<RectTransform>();
        rt.SizeDelta = size;
        rt.AnchoredPosition = position;
        return rt;
    }

    protected static Image Box(string name, Component parent, Vector2 size, Vector2 position = default)
    {
        var image = Node(name, parent, size, position).SceneObject.AddComponent<Image>();
        return image;
    }

    /// <summary>A button whose clicks are counted into the returned array's first slot.</summary>
    protected static (Button Button, int[] Clicks) NewButton(string name, Component parent, Vector2 size, Vector2 position = default)
    {
        var image = Box(name, parent, size, position);
        var button = image.SceneObject.AddComponent<Button>();
        var clicks = new int[1];
        button.OnClick.AddListener(() => clicks[0]++);
        return (button, clicks);
    }

    protected static void Layout() => UISystem.Current.Refresh();

    /// <summary>Lays out and records the interface as a window would draw it.</summary>
    protected static DrawList2D Draw()
    {
        var list = new DrawList2D();
        UISystem.Current.Refresh(list, RecordingRenderer.Instance);
        return list;
    }

    /// <summary>A finger taps: down in the next frame, up in the one after.</summary>
    protected void Tap(Vector2 pixel)
    {
        Script.Tap(0, pixel);
        Frame(2);
    }

    /// <summary>Draws nothing but says it does, and measures text like the headless estimate.</summary>
    protected sealed class RecordingRenderer : IRenderer
    {
        public static readonly RecordingRenderer Instance = new();
        public bool DrawsFrames => true;
        public void Render(RenderFrame frame) { }
        public Vector2 MeasureText(FontFace? font, ReadOnlySpan<char> text, float size, float spacing = 0) => NullRenderer.EstimateText(text, size, spacing);
    }

    /// <summary>The drawn vertices taken three at a time, as the backend takes them.</summary>
    protected static IEnumerable<(Vector2, Vector2, Vector2)> Triangles(List<Vertex2D> v)
    {
        for (int i = 0; i + 2 < v.Count; i += 3) yield return (v[i].Position, v[i + 1].Position, v[i + 2].Position);
    }

    /// <summary>Twice the signed area on screen (y down): negative for the winding the backend draws.</summary>
    protected static float Winding((Vector2 A, Vector2 B, Vector2 C) t) => (t.B.X - t.A.X) * (t.C.Y - t.A.Y) - (t.B.Y - t.A.Y) * (t.C.X - t.A.X);
}
