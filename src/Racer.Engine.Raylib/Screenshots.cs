using System.Globalization;
using Racer.Engine.Diagnostics;
using static Raylib_cs.Raylib;

namespace Racer.Engine.Raylib;

/// <summary>Saves the picture being drawn (call before the frame is shown).</summary>
public static class Screenshots
{
    /// <summary>The user's pictures folder (~/Pictures where the system names none).</summary>
    public static string DefaultFolder
    {
        get
        {
            var pictures = Environment.GetFolderPath(Environment.SpecialFolder.MyPictures, Environment.SpecialFolderOption.DoNotVerify);
            if (string.IsNullOrEmpty(pictures))
                pictures = Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), "Pictures");
            return pictures;
        }
    }

    /// <summary>A file name in <paramref name="folder"/> that does not exist yet, from the local time.</summary>
    public static string NextPath(string folder, DateTime now)
    {
        var stem = "Racer-" + now.ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture);
        var path = Path.Combine(folder, stem + ".png");
        for (int i = 2; File.Exists(path); i++) path = Path.Combine(folder, $"{stem}-{i}.png");
        return path;
    }

    /// <summary>Writes the current back buffer as PNG; false (and a warning) when it could not be written.</summary>
    public static bool Save(string path)
    {
        try
        {
            var full = Path.GetFullPath(path);
            var dir = Path.GetDirectoryName(full);
            if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
            Raylib_cs.Rlgl.DrawRenderBatchActive();
            var image = LoadImageFromScreen();
            try
            {
                if (!ExportImage(image, full))
                {
                    Log.Warning($"Could not write the screenshot {full}.");
                    return false;
                }
            }
            finally { UnloadImage(image); }
            Log.Info($"Screenshot saved to {full}");
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            Log.Warning($"Could not write the screenshot {path}: {e.Message}");
            return false;
        }
    }
}
