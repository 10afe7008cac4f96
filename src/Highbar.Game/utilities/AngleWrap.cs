namespace ZelkGames;

/// <summary>
/// The "add or subtract whole turns until in range" steps of the angle helpers. Far-off
/// angles are brought close with a remainder first: subtracting 360 from a large float can
/// leave it unchanged and loop for ever. Infinities and NaN come back as they are.
/// </summary>
internal static class AngleWrap
{
    private const float Far = 36000f;

    /// <summary>Subtracts whole turns while the angle is above <paramref name="upper"/>.</summary>
    public static float Above(float angle, float upper)
    {
        if (!float.IsFinite(angle)) return angle;
        if (angle - upper > Far) angle = upper + RemainderAbove(angle - upper);
        while (angle > upper) angle -= 360f;
        return angle;
    }

    /// <summary>Adds whole turns while the angle is below <paramref name="lower"/>.</summary>
    public static float Below(float angle, float lower)
    {
        if (!float.IsFinite(angle)) return angle;
        if (lower - angle > Far) angle = lower - RemainderAbove(lower - angle);
        while (angle < lower) angle += 360f;
        return angle;
    }

    // For d > 0: the value in (0, 360] that repeated subtraction of 360 from d would stop at.
    private static float RemainderAbove(float d)
    {
        float r = d % 360f;
        return r == 0f ? 360f : r;
    }
}
