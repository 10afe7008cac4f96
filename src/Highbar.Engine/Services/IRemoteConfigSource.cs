namespace Highbar.Engine.Services;

/// <summary>Where the remote configuration document comes from: a file or an https address.</summary>
public interface IRemoteConfigSource
{
    /// <summary>How log lines name the source.</summary>
    string Description { get; }

    /// <summary>
    /// Reads the whole document. Runs off the main thread; must not touch the engine.
    /// Throws on failure; the client turns that into a failed fetch.
    /// </summary>
    Task<string> ReadAsync(CancellationToken cancel);
}
