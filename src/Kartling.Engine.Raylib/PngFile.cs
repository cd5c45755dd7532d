using RL = Raylib_cs.Raylib;

namespace Kartling.Engine.Raylib;

/// <summary>
/// Writes a picture as a PNG file and says why when it cannot: the library's own file writer only warns on a failed
/// write (a full disk leaves an empty file and a success), so the image is encoded in memory and written here.
/// </summary>
public static class PngFile
{
    /// <summary>Writes <paramref name="image"/> to <paramref name="path"/>, making its folder; returns the fault, or null
    /// when written. A part-written file is removed.</summary>
    public static string? Write(Raylib_cs.Image image, string path)
    {
        bool created = false;
        try
        {
            var dir = Path.GetDirectoryName(Path.GetFullPath(path));
            if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
            // Opening a FIFO to write waits for a reader; a device is no place for a picture.
            if (FileKinds.Of(path) is var kind and (FileKind.FOLDER or FileKind.FIFO or FileKind.DEVICE or FileKind.SOCKET))
                return $"'{path}' is {FileKinds.Describe(kind)}, not a file";
            var bytes = Encode(image);
            if (bytes == null) return "the image could not be encoded";
            using var fs = new FileStream(path, FileMode.Create, FileAccess.Write, FileShare.None);
            created = true;
            fs.Write(bytes);
            fs.Flush(true);
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            if (created) { try { File.Delete(path); } catch (Exception d) when (d is IOException or UnauthorizedAccessException) { } }
            return UserFile.IsDiskFull(e) ? $"the disk is full ({e.Message})" : e.Message;
        }
    }

    static unsafe byte[]? Encode(Raylib_cs.Image image)
    {
        int size = 0;
        byte* data;
        fixed (byte* type = ".png\0"u8) data = RL.ExportImageToMemory(image, (sbyte*)type, &size);
        if (data == null) return null;
        try { return size > 0 ? new ReadOnlySpan<byte>(data, size).ToArray() : null; }
        finally { RL.MemFree(data); }
    }
}
