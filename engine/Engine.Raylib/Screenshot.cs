using Engine.Logging;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Engine.Raylib;

/// <summary>Writes what has been drawn this frame (before the buffers swap) to an image file; the format follows the extension.</summary>
public static class Screenshot
{
    public static bool Capture(string path)
    {
        ArgumentException.ThrowIfNullOrEmpty(path);
        var full = Path.GetFullPath(path);
        var folder = Path.GetDirectoryName(full);
        if (!string.IsNullOrEmpty(folder)) Directory.CreateDirectory(folder);
        Rlgl.DrawRenderBatchActive();
        var image = RL.LoadImageFromScreen();
        try
        {
            if (RL.ExportImage(image, full))
            {
                Log.Info($"Screenshot written to {full} ({image.Width}×{image.Height})");
                return true;
            }
            Log.Error($"The screenshot could not be written to {full}");
            return false;
        }
        finally
        {
            RL.UnloadImage(image);
        }
    }
}
