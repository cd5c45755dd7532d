namespace Kartling.Engine;

/// <summary>
/// An exclusive hold on a data folder for as long as the game runs, so two copies never write over each other's
/// saves. The hold is the open ".lock" file itself; the system lets go of it when the process ends, however it ends.
/// </summary>
public sealed class DataFolderLock : IDisposable
{
    public const string FileName = ".lock";
    readonly FileStream stream;

    DataFolderLock(FileStream stream) { this.stream = stream; }

    /// <summary>Takes the folder, or returns null with the reason when another copy holds it.</summary>
    public static DataFolderLock? TryTake(string folder, out string? fault)
    {
        var path = Path.Combine(folder, FileName);
        fault = null;
        try
        {
            if (new FileInfo(path).LinkTarget != null) File.Delete(path);
            var options = new FileStreamOptions { Mode = FileMode.OpenOrCreate, Access = FileAccess.ReadWrite, Share = FileShare.None };
            if (!OperatingSystem.IsWindows()) options.UnixCreateMode = UnixFileMode.UserRead | UnixFileMode.UserWrite;
            var fs = new FileStream(path, options);
            fs.SetLength(0);
            var pid = System.Text.Encoding.ASCII.GetBytes(Environment.ProcessId + "\n");
            fs.Write(pid);
            fs.Flush();
            return new DataFolderLock(fs);
        }
        catch (IOException)
        {
            // FileShare.None is an exclusive lock on the open file: another copy has it.
            fault = $"the game is already running with the data folder '{folder}'";
            return null;
        }
        catch (UnauthorizedAccessException e)
        {
            fault = $"cannot lock the data folder '{folder}': {e.Message}";
            return null;
        }
    }

    public void Dispose() => stream.Dispose();
}
