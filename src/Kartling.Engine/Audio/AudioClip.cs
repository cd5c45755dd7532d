namespace Kartling.Engine;

/// <summary>A mono sound held in memory as float samples in [-1, 1].</summary>
public sealed class AudioClip
{
    public const int DefaultFrequency = 44100;

    public readonly string name;
    public readonly int frequency;
    internal readonly float[] data;

    /// <summary>Makes a clip from a copy of <paramref name="samples"/>.</summary>
    public AudioClip(string name, ReadOnlySpan<float> samples, int frequency = DefaultFrequency) : this(name, samples.ToArray(), frequency) { }

    // Takes ownership of the array; the synthesiser hands over buffers it made.
    internal AudioClip(string name, float[] owned, int frequency)
    {
        ArgumentNullException.ThrowIfNull(name);
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(frequency);
        this.name = name;
        this.frequency = frequency;
        data = owned;
    }

    /// <summary>Number of samples.</summary>
    public int samples => data.Length;
    /// <summary>Length in seconds.</summary>
    public float length => data.Length / (float)frequency;
    public ReadOnlySpan<float> Data => data;

    public override string ToString() => name;
}
