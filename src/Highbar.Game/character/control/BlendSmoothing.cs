namespace ZelkGames;

/// <summary>
/// Critically damped smoothing of one blend toward its target, with no speed limit. A step that
/// yields a non-number keeps the old value and the old smoothing velocity, so one bad frame
/// (a zero or broken delta time) never poisons the pose for the rest of the level.
/// </summary>
public static class BlendSmoothing
{
    public static float Step(float current, float target, ref float velocity, float smoothTime, float dt)
    {
        float before = velocity;
        float t = MathF.Max(0.0001f, smoothTime);
        float w = 2f / t;
        float x = w * dt;
        float e = 1f / (1f + x + 0.48f * x * x + 0.235f * x * x * x);
        float c = current - target;
        float temp = (velocity + w * c) * dt;
        float newVelocity = (velocity - w * temp) * e;
        float result = target + (c + temp) * e;
        if (target - current > 0f == result > target)
        {
            result = target;
            newVelocity = 0f;
        }
        if (float.IsNaN(result) || float.IsNaN(newVelocity))
        {
            velocity = before;
            return current;
        }
        velocity = newVelocity;
        return result;
    }
}
