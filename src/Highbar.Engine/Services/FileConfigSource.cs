/*
 * Reads the configuration document from a local file as UTF-8 text, testing existence and size
 * anew on each read, so the file may appear after construction.
 */
using System.Text;

namespace Highbar.Engine.Services;

/// <summary>A configuration document kept in a file on this machine.</summary>
public sealed class FileConfigSource : IRemoteConfigSource
{
    public FileConfigSource(string fullPath)
    {
        if (string.IsNullOrWhiteSpace(fullPath)) throw new ArgumentException("a file source needs a path", nameof(fullPath));
        // Made absolute once, so a later change of working directory does not move the source.
        FullPath = Path.GetFullPath(fullPath);
    }

    public string FullPath { get; }

    public string Description => FullPath;

    public async Task<string> ReadAsync(CancellationToken cancel)
    {
        var info = new FileInfo(FullPath);
        if (!info.Exists) throw new FileNotFoundException("no such file", FullPath);
        // Refuses by length before loading anything; exactly 1,048,576 bytes still passes.
        if (info.Length > RemoteConfigClient.MaxDocumentBytes)
            throw new InvalidDataException($"the file holds {info.Length} bytes, more than the {RemoteConfigClient.MaxDocumentBytes} a document may have");
        return await File.ReadAllTextAsync(FullPath, Encoding.UTF8, cancel).ConfigureAwait(false);
    }
}
