using PetRoom.Engine;
using Raylib_cs;

namespace PetRoom.Desktop;

/// <summary>Writes what has been drawn this frame (the back buffer, before it is shown) to a PNG file.</summary>
internal static unsafe class ScreenCapture
{
    /// <summary>Null when written, else why not. Call after drawing and before EndDrawing.</summary>
    public static string? SavePng(string path)
    {
        Rlgl.DrawRenderBatchActive();
        var image = Raylib.LoadImageFromScreen();
        try
        {
            int size;
            byte* png;
            fixed (byte* type = ".png\0"u8) png = Raylib.ExportImageToMemory(image, (sbyte*)type, &size);
            if (png is null || size <= 0) return "the image could not be encoded as PNG";
            try
            {
                var full = Path.GetFullPath(path);
                File.WriteAllBytes(full, new ReadOnlySpan<byte>(png, size));
                Log.Info($"[Desktop] Screenshot {image.Width}x{image.Height} written to {full}");
                return null;
            }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
            {
                return $"cannot write {path}: {ex.Message}";
            }
            finally
            {
                Raylib.MemFree(png);
            }
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
    }
}
