/*
 * Collects snapshot requests and answers them during Render, between the 3D pass and the 2D layer.
 * The screen is read back once, and each request gets its own copy, converted to RGBA and resized.
 */
using Highbar.Engine.Diagnostics;
using Highbar.Engine.Rendering;
using Raylib_cs;

namespace Highbar.Engine.Raylib;

/// <summary>Scene snapshots: the frame buffer read back after the 3D pass, before the 2D layer is drawn.</summary>
public sealed unsafe partial class RaylibRenderer : ISceneSnapshotRenderer
{
    private readonly List<(int Width, int Height, Action<byte[]> Done)> snapshotRequests = new();

    public void RequestSceneSnapshot(int width, int height, Action<byte[]> done) => snapshotRequests.Add((width, height, done));

    private void TakeSceneSnapshots()
    {
        if (snapshotRequests.Count == 0) return;
        // A listener may ask again; that request waits for the next frame.
        var requests = snapshotRequests.ToArray();
        snapshotRequests.Clear();
        // Raylib batches draws, so pending ones are flushed before the pixels are read.
        Rlgl.DrawRenderBatchActive();
        var screen = Raylib_cs.Raylib.LoadImageFromScreen();
        try
        {
            foreach (var (width, height, done) in requests)
            {
                // Format and resize change the image in place, so the shared screen image must
                // stay untouched for the next request.
                var image = Raylib_cs.Raylib.ImageCopy(screen);
                try
                {
                    Raylib_cs.Raylib.ImageFormat(ref image, PixelFormat.UncompressedR8G8B8A8);
                    Raylib_cs.Raylib.ImageResize(ref image, width, height);
                    // Four bytes per pixel: 320 by 180 gives 230400 bytes.
                    var pixels = new byte[width * height * 4];
                    new ReadOnlySpan<byte>(image.Data, pixels.Length).CopyTo(pixels);
                    done(pixels);
                }
                catch (Exception e)
                {
                    // Caught per request, so one failing listener does not keep the others from
                    // their pixels.
                    Log.Error($"scene snapshot listener threw: {e}");
                }
                finally
                {
                    Raylib_cs.Raylib.UnloadImage(image);
                }
            }
        }
        finally
        {
            Raylib_cs.Raylib.UnloadImage(screen);
        }
    }
}
