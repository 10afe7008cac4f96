namespace Highbar.Engine.Tweening;

/// <summary>The easing shapes a tween can follow. Each maps progress 0..1 to a blend factor.</summary>
public enum Ease
{
    Linear,
    InQuad, OutQuad, InOutQuad,
    InCubic, OutCubic, InOutCubic,
    InQuart, OutQuart, InOutQuart,
    InQuint, OutQuint, InOutQuint,
    InSine, OutSine, InOutSine,
    InExpo, OutExpo, InOutExpo,
    InCirc, OutCirc, InOutCirc,
    InBack, OutBack, InOutBack,
    InElastic, OutElastic, InOutElastic,
    InBounce, OutBounce, InOutBounce,
    /// <summary>Swings out towards the end value and settles back at the start (0 at both ends).</summary>
    Punch,
    /// <summary>Overshoots the end a few times with shrinking swings and settles on it.</summary>
    Spring,
}
