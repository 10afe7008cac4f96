using System.Numerics;
using BenchmarkDotNet.Attributes;
using Highbar.Engine.Core;
using Highbar.Engine.Input;
using Highbar.Engine.UI;
using ZelkGames;

namespace Highbar.Bench;

/// <summary>
/// One frame of touch reading as in play: a finger dragged across the screen, passing over
/// a button with a hold controller on every other frame, read by a character-like component
/// through the static readings. The frame carries only the input, the interface and the readings.
/// </summary>
[MemoryDiagnoser]
public class InputReadingsBench
{
    private sealed class Reader : Component
    {
        public int Held;

        protected override void OnUpdate()
        {
            if (InputManager.ScreenTouching) Held++;
            if (InputManager.ScreenTouchUp) Held--;
            if (InputManager.DragDelta.X > 0) Held++;
        }
    }

    private EngineRuntime runtime = null!;
    private readonly ScriptedInputSource finger = new();
    private Reader reader = null!;
    private int frame;

    /// <summary>Off, the same frame runs without the input manager: the difference is the readings' cost.</summary>
    [Params(false, true)]
    public bool WithReadings { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        runtime = EngineRuntime.Reset();
        InputSystem.Current.SetScreenSize(540, 960);
        finger.SetScreenSize(540, 960);
        PlayerInput.AddSource(finger);
        var canvas = Canvas.Create("Bench Canvas");
        var button = UIFactory.CreateButton("Upgrade", canvas.Transform, new Vector2(400, 200), UIFactory.Accent, "Upgrade");
        button.SceneObject.AddComponent<ButtonHoldController>();
        if (WithReadings) new SceneObject(nameof(InputManager)).AddComponent<InputManager>();
        reader = new SceneObject("Reader").AddComponent<Reader>();
        finger.Press(new Vector2(100, 480));
        for (int i = 0; i < 120; i++) Step();
    }

    private void Step()
    {
        frame++;
        // Over the button (x 270) on even frames, beside it on odd ones.
        finger.MoveTo(0, new Vector2(frame % 2 == 0 ? 270 : 60, 480));
        runtime.Step(1.0 / 60.0);
    }

    [Benchmark]
    public int DraggedFrame()
    {
        Step();
        return reader.Held;
    }
}
