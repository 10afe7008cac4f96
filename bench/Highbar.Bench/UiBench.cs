using System.Numerics;
using BenchmarkDotNet.Attributes;
using Highbar.Engine.Core;
using Highbar.Engine.Input;
using Highbar.Engine.Rendering;
using Highbar.Engine.UI;

namespace Highbar.Bench;

/// <summary>
/// Laying out and drawing an interface of 300 elements, built like the game's screens: a top
/// bar, a settings card with a field and toggles, a masked list of 32 rows under a vertical
/// layout group and size fitter, a grid of cards, labels with rich text, and a fading group.
/// Each frame a panel is resized (so its children are placed again), a fill and a group's
/// opacity change and the list scrolls. Drawn into a draw list with text measured headless.
/// </summary>
[MemoryDiagnoser]
public class UiBench
{
    private EngineRuntime runtime = null!;
    private readonly DrawList2D list = new();
    private RectTransform resized = null!;
    private Image fill = null!;
    private CanvasGroup fading = null!;
    private ScrollRect scroll = null!;
    private readonly ScriptedInputSource finger = new();
    private Vector2 listCenter;
    private int frame;
    private int step;

    public int Elements { get; private set; }

    private sealed class MeasuringRenderer : IRenderer
    {
        public bool DrawsFrames => true;
        public void Render(RenderFrame f) { }
        public Vector2 MeasureText(FontFace? font, ReadOnlySpan<char> text, float size, float spacing = 0) => NullRenderer.EstimateText(text, size, spacing);
    }

    private readonly MeasuringRenderer renderer = new();

    [GlobalSetup]
    public void Setup()
    {
        runtime = EngineRuntime.Reset();
        InputSystem.Current.SetScreenSize(540, 960);
        var canvas = Canvas.Create("Bench Canvas");
        var root = canvas.Transform;
        UIFactory.CreateImage("Background", root, Vector2.Zero, Color.FromHex("#262A63")).RectTransform.Stretch();

        // Top bar: badge, counter, two round buttons.
        var bar = UIFactory.CreateElement("Top Bar", root, new Vector2(1000, 120));
        bar.Pin(new Vector2(0.5f, 1), new Vector2(1000, 120), new Vector2(0, -40));
        UIFactory.CreateButton("Level", bar.Transform, new Vector2(250, 96), Color.FromHex("#8A6CF0"), "LEVEL 12", 40, position: new Vector2(-360, 0));
        var counter = UIFactory.CreateImage("Counter", bar.Transform, new Vector2(380, 96), new Color(0, 0, 0.2f, 0.5f), ImageShape.Capsule, new Vector2(150, 0));
        UIFactory.CreateLabel("Gems", counter.Transform, "<sprite=0> 12,450", 46, Color.White);
        UIFactory.CreateImage("Gear", bar.Transform, new Vector2(96, 96), Color.White, ImageShape.Gear, new Vector2(440, 0)).SceneObject.AddComponent<Button>();

        // Settings card: title, field, three check boxes, a bar with a fill.
        var card = UIFactory.CreateImage("Card", root, new Vector2(980, 420), Color.White, ImageShape.RoundedRectangle, new Vector2(0, 420));
        resized = card.RectTransform;
        UIFactory.CreateImage("Shadow", card.Transform, new Vector2(1040, 480), new Color(0, 0, 0, 0.3f), ImageShape.SoftRectangle).Transform.SetAsFirstSibling();
        UIFactory.CreateText("Title", card.Transform, "SETTINGS", 40, Color.Gray, new Vector2(600, 60), new Vector2(-150, 160)).CharacterSpacing = 10;
        UIFactory.CreateInputField("Field", card.Transform, new Vector2(520, 90), "Amount", InputContentType.IntegerNumber, new Vector2(180, 60)).Value = "250";
        for (int i = 0; i < 3; i++) UIFactory.CreateCheckBox($"Option {i}", card.Transform, $"Option {i}", 64, new Vector2(-300 + i * 300, -40), 280).IsOn = i != 1;
        var track = UIFactory.CreateImage("Track", card.Transform, new Vector2(800, 30), Color.Gray, ImageShape.Capsule, new Vector2(0, -150));
        fill = UIFactory.CreateImage("Fill", track.Transform, new Vector2(800, 30), Color.Green, ImageShape.Capsule);
        fill.FillMethod = FillMethod.Horizontal;
        var card2Text = UIFactory.CreateText("Note", card.Transform, "Tap <b>PLAY</b> to start, <color=#FFD24A>collect</color> <sprite=0> on the way!", 34, Color.Black, new Vector2(900, 50), new Vector2(0, -190));
        card2Text.Overflow = TextOverflow.Ellipsis;

        // A scrolling list of 32 rows: each a rounded row with an icon, two labels, a bar and a button.
        scroll = UIFactory.CreateScrollView("List", root, new Vector2(980, 600), horizontal: false, vertical: true, new Vector2(980, 100), new Vector2(0, -180));
        var content = scroll.Content!;
        var column = content.SceneObject.AddComponent<VerticalLayoutGroup>();
        column.Spacing = 12;
        column.ControlChildWidth = column.ChildForceExpandWidth = true;
        content.SceneObject.AddComponent<ContentSizeFitter>().VerticalFit = FitMode.PreferredSize;
        for (int i = 0; i < 32; i++)
        {
            var row = UIFactory.CreateImage($"Row {i}", content.Transform, new Vector2(980, 110), Color.White, ImageShape.RoundedRectangle);
            UIFactory.CreateImage("Icon", row.Transform, new Vector2(80, 80), Color.White, i % 2 == 0 ? ImageShape.Star : ImageShape.Gem, new Vector2(-420, 0));
            UIFactory.CreateText("Name", row.Transform, $"Mission number {i}", 34, Color.Black, new Vector2(500, 44), new Vector2(-80, 20)).Alignment = Alignment.MiddleLeft;
            var t = UIFactory.CreateImage("Bar", row.Transform, new Vector2(500, 16), Color.Gray, ImageShape.Capsule, new Vector2(-80, -24));
            var f = UIFactory.CreateImage("Fill", t.Transform, new Vector2(500, 16), Color.Green, ImageShape.Capsule);
            f.FillMethod = FillMethod.Horizontal;
            f.FillAmount = i / 32f;
            UIFactory.CreateButton("Claim", row.Transform, new Vector2(150, 70), Color.Green, "GET", 30, position: new Vector2(370, 0));
        }

        // A grid of 24 cards inside a fading group.
        var group = UIFactory.CreateElement("Grid", root, new Vector2(980, 300), new Vector2(0, -720));
        fading = group.SceneObject.AddComponent<CanvasGroup>();
        var grid = group.SceneObject.AddComponent<GridLayoutGroup>();
        grid.CellSize = new Vector2(150, 90);
        grid.Spacing = new Vector2(12, 12);
        grid.Constraint = GridConstraint.FixedColumnCount;
        grid.ConstraintCount = 6;
        for (int i = 0; i < 24; i++)
        {
            var cell = UIFactory.CreateImage($"Cell {i}", group.Transform, Vector2.Zero, Color.White, ImageShape.RoundedRectangle);
            UIFactory.CreateImage("Lock", cell.Transform, new Vector2(50, 50), Color.Gray, ImageShape.Lock);
        }
        var timer = UIFactory.CreateImage("Timer", root, new Vector2(200, 200), Color.Red, ImageShape.Ring, new Vector2(-380, 720));
        timer.Thickness = 24;
        timer.FillMethod = FillMethod.Radial360;
        timer.FillAmount = 0.7f;

        Elements = CountElements(root);
        if (Elements < 300) throw new InvalidOperationException($"the bench screen has {Elements} elements, fewer than 300");
        for (int i = 0; i < 10; i++) Frame();

        PlayerInput.AddSource(finger);
        RenderSystem.Get().Renderer = renderer;
        listCenter = scroll.GetComponent<RectTransform>()!.ScreenCenter;
        for (int i = 0; i < 240; i++) FrameWithTouch();
    }

    private static int CountElements(Transform t)
    {
        int n = t.SceneObject.GetComponent<RectTransform>() is null ? 0 : 1;
        for (int i = 0; i < t.ChildCount; i++) n += CountElements(t.GetChild(i));
        return n;
    }

    [GlobalCleanup]
    public void Cleanup() => EngineRuntime.Reset();

    /// <summary>One frame of interface work: the changes, layout of every canvas, and recording the draw list.</summary>
    [Benchmark]
    public int Frame()
    {
        frame++;
        float wave = MathF.Sin(frame * 0.05f);
        resized.SizeDelta = new Vector2(980 + 20 * wave, 420);
        fill.FillAmount = 0.5f + 0.5f * wave;
        fading.Alpha = 0.75f + 0.25f * wave;
        scroll.VerticalNormalizedPosition = 0.5f + 0.5f * wave;
        list.Clear();
        UISystem.Current.Refresh(list, renderer);
        return list.VertexCount;
    }

    /// <summary>
    /// A whole engine frame with the interface drawn through the render system, while a finger
    /// keeps pressing the list, dragging it up and down and letting go (events, scrolling, glide).
    /// </summary>
    [Benchmark]
    public int FrameWithTouch()
    {
        int phase = step++ % 90;
        if (phase == 0) finger.Press(0, listCenter);
        else if (phase < 60) finger.MoveTo(0, listCenter + new Vector2(0, 160 * MathF.Sin(phase * 0.2f)));
        else if (phase == 60) finger.Release(0);
        runtime.Step(1.0 / 60.0);
        return RenderSystem.Get().Overlay.Count;
    }
}
