using System.Numerics;
using Highbar.Engine.Core;
using Highbar.Engine.Input;
using Highbar.Engine.Rendering;

namespace Highbar.Engine.UI;

/// <summary>A graphic that touches can land on, as it was last laid out.</summary>
internal struct RaycastTarget
{
    public Graphic Graphic;
    public Matrix4x4 World;
    public Rect LocalRect;
    public bool HasClip;
    public Rect Clip;
}

/// <summary>
/// Runs the interface: at the start of each frame (after input is read) it sends pointer
/// events from the touches, and before drawing it lays out every canvas, records the hit
/// test targets and, when a window draws, records the interface into the 2D layer.
/// Headless, layout and hit testing run the same way; only the drawing is skipped.
/// </summary>
public sealed class UISystem : EngineSystem
{
    /// <summary>Just after the input system, so events see this frame's touches.</summary>
    public const int UIOrder = -900;

    private static EngineRuntime? cachedRuntime;
    private static UISystem? cachedSystem;

    private readonly List<Canvas> canvases = new();
    private readonly List<Canvas> layers = new();
    private readonly CanvasWalker walker;
    private bool shutDown;
    private int enableSequence;

    public UISystem()
    {
        walker = new CanvasWalker(Targets);
        Events = new PointerEvents(this);
    }

    public static UISystem Current
    {
        get
        {
            var runtime = EngineRuntime.Current;
            if (ReferenceEquals(runtime, cachedRuntime) && cachedSystem is { shutDown: false }) return cachedSystem;
            var system = runtime.GetSystem<UISystem>() ?? runtime.AddSystem(new UISystem());
            cachedRuntime = runtime;
            cachedSystem = system;
            return system;
        }
    }

    public override int Order => UIOrder;

    internal List<RaycastTarget> Targets { get; } = new(256);

    internal PointerEvents Events { get; }

    /// <summary>Canvases drawn, in drawing order, as of the last layout.</summary>
    public IReadOnlyList<Canvas> Layers => layers;

    /// <summary>Frames laid out so far (tests wait on it).</summary>
    public int LayoutCount { get; private set; }

    internal void AddCanvas(Canvas canvas)
    {
        if (canvases.Contains(canvas)) return;
        canvas.EnableSequence = ++enableSequence;
        canvases.Add(canvas);
    }

    internal void RemoveCanvas(Canvas canvas) => canvases.Remove(canvas);

    protected internal override void OnFrameStart() => Events.ProcessFrame();

    protected internal override void OnBeforeRender()
    {
        var render = RenderSystem.Get();
        var renderer = render.Renderer;
        Refresh(renderer.DrawsFrames ? render.Overlay : null, renderer);
    }

    /// <summary>Lays out every canvas and records the hit test targets now, without drawing.</summary>
    public void Refresh() => Refresh(null, RenderSystem.Get().Renderer);

    /// <summary>Lays out every canvas and records it into a draw list (a benchmark or a test records into its own).</summary>
    public void Refresh(DrawList2D? list, IRenderer renderer)
    {
        ArgumentNullException.ThrowIfNull(renderer);
        Targets.Clear();
        layers.Clear();
        for (int i = 0; i < canvases.Count; i++)
        {
            var c = canvases[i];
            if (c.IsActiveAndEnabled && c.IsLayer) layers.Add(c);
        }
        SortLayers();
        walker.Begin(list, renderer, Screen.Width, Screen.Height);
        for (int i = 0; i < layers.Count; i++) walker.WalkLayer(layers[i]);
        LayoutCount++;
    }

    private void SortLayers()
    {
        // Insertion sort: stable, allocation-free and quick for the few canvases there are.
        for (int i = 1; i < layers.Count; i++)
        {
            var c = layers[i];
            int j = i - 1;
            while (j >= 0 && Before(c, layers[j]))
            {
                layers[j + 1] = layers[j];
                j--;
            }
            layers[j + 1] = c;
        }
    }

    private static bool Before(Canvas a, Canvas b) =>
        a.SortOrder < b.SortOrder || (a.SortOrder == b.SortOrder && a.EnableSequence < b.EnableSequence);

    protected internal override void OnShutdown()
    {
        shutDown = true;
        canvases.Clear();
        layers.Clear();
        Targets.Clear();
        Events.Clear();
        if (ReferenceEquals(cachedSystem, this))
        {
            cachedSystem = null;
            cachedRuntime = null;
        }
    }
}
