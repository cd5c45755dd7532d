namespace Kartling.Engine;

/// <summary>
/// Where each engine system runs in the frame, first to last. The runtime calls its systems' PreUpdate, FixedStep
/// and PostFrame in this order whatever order they were added in, so a system made lazily on first use (physics,
/// UI events) lands in the same place every run. A system of a kind the order does not name is refused.
/// </summary>
public sealed class FrameOrder
{
    readonly Type[] places;

    public FrameOrder(params Type[] places)
    {
        foreach (var p in places)
            if (!typeof(IEngineSystem).IsAssignableFrom(p)) throw new ArgumentException($"{p.Name} is not an engine system", nameof(places));
        if (places.Distinct().Count() != places.Length) throw new ArgumentException("a system is named twice", nameof(places));
        this.places = places.ToArray();
    }

    /// <summary>The engine's own systems: what a runtime without a game on it steps.</summary>
    public static readonly FrameOrder Engine = new(typeof(EventSystem), typeof(TweenSystem), typeof(PhysicsWorld), typeof(AudioMixer));

    public IReadOnlyList<Type> Places => places;

    /// <summary>This order with other systems ahead of all of it (scripted input that the UI's events must see).</summary>
    public FrameOrder WithFirst(params Type[] first) => new([.. first, .. places]);

    /// <summary>This order with other systems after all of it.</summary>
    public FrameOrder WithLast(params Type[] last) => new([.. places, .. last]);

    /// <summary>The system's place, or -1 when the order does not name its kind.</summary>
    public int PlaceOf(IEngineSystem system) => Array.IndexOf(places, system.GetType());
}
