using Highbar.Engine.Core;
using Highbar.Engine.Hosting;

namespace Highbar.Engine.Tests;

/// <summary>Gives each test a fresh runtime and a headless host at 60 frames per second.</summary>
public abstract class EngineTest : IDisposable
{
    protected EngineTest()
    {
        Runtime = EngineRuntime.Reset();
        Host = new HeadlessHost(Runtime);
    }

    protected EngineRuntime Runtime { get; }
    protected HeadlessHost Host { get; }

    protected void Frame(int count = 1) => Host.Run(count);

    public virtual void Dispose()
    {
        EngineRuntime.Reset();
        GC.SuppressFinalize(this);
    }
}
