namespace Highbar.Engine.Tweening;

/// <summary>
/// A tween of one value from a start to an end. The start is read when the tween begins
/// (after its delay) unless it was given; a relative tween's end is an offset from that start.
/// </summary>
internal abstract class ValueTween<T, TMath> : TweenCore where TMath : struct, ITweenMath<T>
{
    internal T start = default!;
    internal T end = default!;
    internal T endOrDelta = default!;
    internal T change = default!;
    internal bool hasStart;
    internal T givenStart = default!;

    protected abstract T Read();
    protected abstract void Write(T value);

    protected override void OnStartup()
    {
        start = hasStart ? givenStart : Read();
        end = relative ? TMath.Offset(start, endOrDelta) : endOrDelta;
        change = TMath.Difference(start, end);
    }

    protected override void Render(float local, int loopIndex)
    {
        float e = EasedProgress(local, loopIndex);
        if (loopKind == LoopKind.Incremental && loopIndex > 0)
        {
            var shift = TMath.Repeat(change, loopIndex);
            Write(TMath.Blend(TMath.Offset(start, shift), TMath.Offset(end, shift), e));
        }
        else
        {
            Write(TMath.Blend(start, end, e));
        }
    }

    internal void Setup(T endValue, bool hasStartValue, T startValue)
    {
        endOrDelta = endValue;
        hasStart = hasStartValue;
        givenStart = startValue;
    }

    protected void ResetValues()
    {
        ResetCore();
        start = default!;
        end = default!;
        endOrDelta = default!;
        change = default!;
        hasStart = false;
        givenStart = default!;
    }
}

/// <summary>A value tween through a getter and a setter delegate.</summary>
internal sealed class DelegateTween<T, TMath> : ValueTween<T, TMath> where TMath : struct, ITweenMath<T>
{
    internal Func<T>? getter;
    internal Action<T>? setter;

    protected override T Read() => getter is null ? givenStart : getter();

    protected override void Write(T value) => setter?.Invoke(value);

    internal override void Recycle()
    {
        ResetValues();
        getter = null;
        setter = null;
        TweenPool<DelegateTween<T, TMath>>.Return(this);
    }
}

/// <summary>
/// A value tween of a property of an object, through static accessors that take the object,
/// so shortcuts like a transform's position need no closure and allocate nothing.
/// </summary>
internal sealed class TargetTween<TTarget, T, TMath> : ValueTween<T, TMath>
    where TTarget : class
    where TMath : struct, ITweenMath<T>
{
    internal TTarget? obj;
    internal Func<TTarget, T>? getter;
    internal Action<TTarget, T>? setter;

    protected override T Read() => getter is null || obj is null ? givenStart : getter(obj);

    protected override void Write(T value)
    {
        if (obj is not null) setter?.Invoke(obj, value);
    }

    internal override void Recycle()
    {
        ResetValues();
        obj = null;
        getter = null;
        setter = null;
        TweenPool<TargetTween<TTarget, T, TMath>>.Return(this);
    }
}
