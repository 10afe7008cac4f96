using System.Numerics;
using Highbar.Engine.Core;
using Highbar.Engine.Input;
using Highbar.Engine.UI;
using ZelkGames;

namespace Highbar.Game.Tests.utilities.input;

public class ButtonHoldControllerTests : GameTest
{
    private readonly ScriptedInputSource script = new();
    private readonly Button button;
    private readonly ButtonHoldController hold;
    /// <summary>Every OnHoldTap with the frame it came in.</summary>
    private readonly List<(int Frame, bool IsFirstTap)> taps = new();
    private static readonly Vector2 OnButton = new(270, 480);

    public ButtonHoldControllerTests()
    {
        script.SetScreenSize(540, 960);
        PlayerInput.AddSource(script);
        var canvas = Canvas.Create();
        button = UIFactory.CreateButton("Upgrade", canvas.Transform, new Vector2(400, 200), UIFactory.Accent, "Upgrade");
        hold = button.SceneObject.AddComponent<ButtonHoldController>();
        hold.OnHoldTap += isFirstTap => taps.Add((Time.FrameCount, isFirstTap));
        Frame(); // laid out
    }

    /// <summary>Holds the button for a number of frames (the press frame counts as the first) and lets go.</summary>
    private int HoldFor(int frames)
    {
        script.Press(OnButton);
        Frame();
        int pressFrame = Time.FrameCount;
        Frame(frames - 1);
        script.Release();
        Frame();
        return pressFrame;
    }

    /// <summary>Frame units from the press to the first repeat, then between repeats.</summary>
    private List<int> RepeatGaps(int pressFrame)
    {
        var gaps = new List<int>();
        int last = pressFrame - 1;
        foreach (var (frame, isFirstTap) in taps)
        {
            Assert.False(isFirstTap);
            gaps.Add(frame - last);
            last = frame;
        }
        return gaps;
    }

    [Fact]
    public void A_hold_repeats_faster_and_faster_and_adds_no_tap_when_it_ends()
    {
        // The first hold after creation starts from 20 frame units.
        int press = HoldFor(34);
        Assert.Equal([20, 10, 2, 2], RepeatGaps(press));

        // Let go right after a repeat, so the next hold starts from rest.
        taps.Clear();
        press = HoldFor(51);
        Assert.Equal([25, 15, 5, 2, 2, 2], RepeatGaps(press));
    }

    [Fact]
    public void A_short_press_is_one_plain_tap()
    {
        HoldFor(5);
        Assert.Equal([true], taps.ConvertAll(t => t.IsFirstTap));
    }

    [Fact]
    public void A_button_that_cannot_be_used_neither_repeats_nor_taps()
    {
        button.Interactable = false;
        HoldFor(60);
        Assert.Empty(taps);
    }

    [Fact]
    public void A_hold_ends_when_its_button_is_hidden_and_does_not_resume_when_shown_again()
    {
        script.Press(OnButton);
        Frame(10);
        button.SceneObject.SetActive(false);
        Frame();
        script.Release();
        Frame();
        button.SceneObject.SetActive(true);
        Frame(60);
        Assert.Empty(taps);
    }
}
