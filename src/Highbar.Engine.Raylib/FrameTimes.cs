namespace Highbar.Engine.Raylib;

/// <summary>Frame times kept in a preallocated buffer, summarised at the end of a run.</summary>
public sealed class FrameTimes
{
    private readonly double[] work;
    private readonly double[] interval;
    private int count;

    public FrameTimes(int capacity = 1 << 16)
    {
        work = new double[capacity];
        interval = new double[capacity];
    }

    public int Count => count;

    /// <summary>Records one frame: the time spent on it (update, draw, swap) and the time since the previous one.</summary>
    public void Add(double workSeconds, double intervalSeconds)
    {
        if (count == work.Length) return;
        work[count] = workSeconds;
        interval[count] = intervalSeconds;
        count++;
    }

    /// <summary>Median of the recorded work times, skipping the first frames (start-up, shader compile).</summary>
    public double MedianWork(int skip = 10) => Percentile(work, skip, 0.5);
    public double PercentileWork(double p, int skip = 10) => Percentile(work, skip, p);
    public double MedianInterval(int skip = 10) => Percentile(interval, skip, 0.5);

    private double Percentile(double[] source, int skip, double p)
    {
        int start = count > skip ? skip : 0;
        int n = count - start;
        if (n <= 0) return 0;
        var copy = new double[n];
        Array.Copy(source, start, copy, 0, n);
        Array.Sort(copy);
        double index = Math.Clamp(p, 0, 1) * (n - 1);
        int lo = (int)Math.Floor(index), hi = (int)Math.Ceiling(index);
        return copy[lo] + (copy[hi] - copy[lo]) * (index - lo);
    }
}
