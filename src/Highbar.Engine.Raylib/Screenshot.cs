using Highbar.Engine.Diagnostics;
using Raylib_cs;

namespace Highbar.Engine.Raylib;

/// <summary>Saves what has been drawn this frame as a PNG, and reads a PNG back to check it.</summary>
public static unsafe class Screenshot
{
    /// <summary>Call after drawing and before the frame is presented.</summary>
    public static bool Save(string path)
    {
        string? dir = Path.GetDirectoryName(Path.GetFullPath(path));
        if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
        Rlgl.DrawRenderBatchActive();
        var image = Raylib_cs.Raylib.LoadImageFromScreen();
        try
        {
            bool ok = Raylib_cs.Raylib.ExportImage(image, path);
            if (!ok) Log.Error($"could not write screenshot {path}");
            return ok;
        }
        finally
        {
            Raylib_cs.Raylib.UnloadImage(image);
        }
    }

    /// <summary>Distinct colours in a PNG on disk (0 when it cannot be read), counting up to a cap.</summary>
    public static int CountColors(string path, int cap = 1 << 20)
    {
        if (!File.Exists(path)) return 0;
        var image = Raylib_cs.Raylib.LoadImage(path);
        if (image.Data == null) return 0;
        try
        {
            var colors = Raylib_cs.Raylib.LoadImageColors(image);
            try
            {
                var seen = new HashSet<int>();
                int n = image.Width * image.Height;
                for (int i = 0; i < n && seen.Count < cap; i++)
                {
                    var c = colors[i];
                    seen.Add(c.R | c.G << 8 | c.B << 16 | c.A << 24);
                }
                return seen.Count;
            }
            finally
            {
                Raylib_cs.Raylib.UnloadImageColors(colors);
            }
        }
        finally
        {
            Raylib_cs.Raylib.UnloadImage(image);
        }
    }

    /// <summary>A fresh file name in the folder: highbar-YYYYMMDD-HHMMSS.png (with a counter on clashes).</summary>
    public static string NextPath(string folder)
    {
        Directory.CreateDirectory(folder);
        string stamp = DateTime.Now.ToString("yyyyMMdd-HHmmss", System.Globalization.CultureInfo.InvariantCulture);
        string path = Path.Combine(folder, $"highbar-{stamp}.png");
        for (int i = 2; File.Exists(path); i++) path = Path.Combine(folder, $"highbar-{stamp}-{i}.png");
        return path;
    }
}
