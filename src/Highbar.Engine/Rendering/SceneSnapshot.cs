namespace Highbar.Engine.Rendering;

/// <summary>A renderer that can hand back the scene it drew in a frame, before the interface went on top.</summary>
public interface ISceneSnapshotRenderer
{
    /// <summary>
    /// Asks for the scene of the next frame the renderer draws, scaled to a size: RGBA bytes, row 0
    /// at the top, handed to <paramref name="done"/> on the main thread while that frame is drawn.
    /// </summary>
    void RequestSceneSnapshot(int width, int height, Action<byte[]> done);
}

/// <summary>Snapshots of the drawn scene (for blurred backdrops); there are none headless.</summary>
public static class SceneSnapshot
{
    /// <summary>The current renderer can take snapshots.</summary>
    public static bool IsAvailable => RenderSystem.Get().Renderer is ISceneSnapshotRenderer;

    /// <summary>False when the renderer cannot take snapshots; otherwise the answer comes with the next drawn frame.</summary>
    public static bool Request(int width, int height, Action<byte[]> done)
    {
        ArgumentNullException.ThrowIfNull(done);
        ArgumentOutOfRangeException.ThrowIfLessThan(width, 1);
        ArgumentOutOfRangeException.ThrowIfLessThan(height, 1);
        if (RenderSystem.Get().Renderer is not ISceneSnapshotRenderer renderer) return false;
        renderer.RequestSceneSnapshot(width, height, done);
        return true;
    }
}
