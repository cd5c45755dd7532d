using System.Diagnostics;
using Xunit;

namespace Kartling.Tests;

/// <summary>FIFOs and reads that must not block, for the tests of files the game refuses to open.</summary>
public static class SpecialFiles
{
    /// <summary>Makes a FIFO at <paramref name="path"/> with the system's mkfifo.</summary>
    public static void MakeFifo(string path)
    {
        using var p = Process.Start(new ProcessStartInfo("mkfifo", [path]) { UseShellExecute = false })!;
        p.WaitForExit();
        Assert.Equal(0, p.ExitCode);
    }

    /// <summary>Runs <paramref name="read"/> off the test's thread so a read that blocks fails the test instead of
    /// hanging the run; an open stuck on <paramref name="fifo"/> is let go by opening it both ways (Linux never blocks that open).</summary>
    public static T WithoutBlocking<T>(Func<T> read, string? fifo = null)
    {
        var task = Task.Run(read);
        if (!task.Wait(TimeSpan.FromSeconds(30)))
        {
            if (fifo != null) using (new FileStream(fifo, FileMode.Open, FileAccess.ReadWrite)) { }
            Assert.Fail("the read blocked");
        }
        return task.Result;
    }
}
