using Highbar.Engine.Core;
using Highbar.Engine.Diagnostics;
using Highbar.Engine.Hosting;

namespace Highbar.Game.Tests;

/// <summary>A fresh engine and every game static reset for each test, with the log captured.</summary>
public abstract class GameTest : IDisposable
{
    protected GameTest()
    {
        Runtime = EngineRuntime.Reset();
        Host = new HeadlessHost(Runtime);
        Log.AddSink(Logged);
    }

    protected EngineRuntime Runtime { get; }
    protected HeadlessHost Host { get; }
    protected MemoryLogSink Logged { get; } = new();

    protected void Frame(int count = 1) => Host.Run(count);

    public virtual void Dispose()
    {
        Log.RemoveSink(Logged);
        EngineRuntime.Reset();
        GC.SuppressFinalize(this);
    }
}
