using Kartling.Engine;

namespace Kartling.Engine.Tests;

/// <summary>A long record saved over and over makes no copy of itself: no string, no array of its bytes, no stream buffer.</summary>
public class SteadySaveTests : IDisposable
{
    readonly TempFolder dir = new();
    public void Dispose() => dir.Dispose();

    [Fact]
    public void SavingAChangedRecord_AllocatesFarLessThanTheRecord()
    {
        var s = new FileSettingsStore(dir.Path, new ManualClock(new DateTime(2026, 12, 23, 11, 30, 0, DateTimeKind.Utc)));
        s.SetString("other", "kept as it is");
        var record = new char[2000];
        Array.Fill(record, 'c');
        int n = 0;
        long bytes = Kartling.Tests.SteadyAllocation.Bytes(() =>
        {
            // Each save differs from the last, so each one writes the file.
            record[n++ % record.Length] = (char)('a' + n % 20);
            s.SetChars("cats", record);
        }, calls: 40);
        // Opening the temp file costs a few small objects; the record as a string is 4 KB, as bytes 2 KB.
        Assert.True(bytes / 40 < 1024, $"{bytes / 40} B per save");
        Assert.Equal(new string(record), s.GetString("cats"));
    }
}
