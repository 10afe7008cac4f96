using Highbar.Engine.UI;

namespace ZelkGames.Framework;

/// <summary>The review prompt: rate now, or no thanks.</summary>
public sealed class PopupRating : PopupBase
{
#pragma warning disable IDE1006
    public Button? okButton;
    public Button? noThanksButton;
#pragma warning restore IDE1006

    /// <summary>The player agreed to rate.</summary>
    public event Action? OnOkButtonPressed;

    public override void OnPreInit()
    {
        okButton?.OnClick.AddListener(OnOkPressed);
        noThanksButton?.OnClick.AddListener(OnNoThanksPressed);
    }

    public void OnOkPressed()
    {
        OnOkButtonPressed?.Invoke();
        Close(0);
    }

    public void OnNoThanksPressed() => Close(0);
}
