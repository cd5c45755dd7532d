using Kartling.Engine;

namespace Kartling.Platform;

/// <summary>How the house-ad service behaves: show a card, never have an ad, or finish every show at once.</summary>
public enum AdMode { HOUSE, NEVER, INSTANT }

/// <summary>
/// What draws a house ad: the game supplies it (the card promotes something of the game). The service owns the
/// timing; the view only shows what it is told and reports the skip press.
/// </summary>
public interface IHouseAdView
{
    /// <summary>Puts the card up for a placement; false (or a throw) when it cannot be drawn.</summary>
    bool Open(string placement, Action onSkip);
    /// <summary>Each frame of the show: whole seconds left and whether the skip control is offered yet.</summary>
    void Tick(int secondsLeft, bool canSkip);
    void Close();
}

/// <summary>
/// A local rewarded-ad service: a full-screen card inside the window with a countdown, a skip control that appears
/// after a short delay, and one result per show: finished when the countdown runs out, skipped when the skip
/// control is pressed, failed when the card cannot be drawn. It only shows when asked, waits on nothing outside
/// the game and touches no volume. A placement is ready when no show is running and its cool-down has passed
/// since the last show ended. Time is the runtime's unscaled time, so tests drive it with their clock.
/// </summary>
public sealed class HouseAdService : IAdService, IEngineSystem
{
    public readonly AdMode mode;
    /// <summary>Length of a show, seconds.</summary>
    public float showSeconds = 5f;
    /// <summary>The skip control appears this long after the card.</summary>
    public float skipAfterSeconds = 2f;
    /// <summary>Seconds a placement needs after a show before it is ready again; missing means 0.</summary>
    public readonly Dictionary<string, float> cooldownSeconds = new(StringComparer.Ordinal);
    public IHouseAdView? view;

    readonly Dictionary<string, float> lastEnded = new(StringComparer.Ordinal);
    bool initialized;
    float now;

    // The running show, if any.
    string? showing;
    Action<AdResult>? pending;
    float elapsed;
    bool instantDue;

    public HouseAdService(AdMode mode = AdMode.HOUSE) { this.mode = mode; }

    public bool IsSupported => mode != AdMode.NEVER;
    public bool IsInitialized => initialized;
    public bool IsShowing => showing != null;
    public string? ShowingPlacement => showing;
    public float SecondsLeft => showing == null ? 0f : Math.Max(0f, showSeconds - elapsed);

    public void Initialize(string appId)
    {
        if (initialized) return;
        initialized = true;
        Debug.Log($"House ads ready ({mode}, app id {appId})");
    }

    public bool IsReady(string placement)
    {
        if (mode == AdMode.NEVER || !initialized || showing != null || string.IsNullOrEmpty(placement)) return false;
        if (!lastEnded.TryGetValue(placement, out var ended)) return true;
        cooldownSeconds.TryGetValue(placement, out var wait);
        return now - ended >= wait;
    }

    public void Show(string placement, Action<AdResult>? onResult)
    {
        if (showing != null)
        {
            // One card at a time: a second request fails at once and leaves the running show alone.
            onResult?.Invoke(AdResult.FAILED);
            return;
        }
        showing = placement;
        pending = onResult;
        elapsed = 0f;
        if (mode == AdMode.INSTANT)
        {
            // Reported on the next frame, as a real service would, never inside the caller's own call.
            instantDue = true;
            return;
        }
        bool drawn;
        try { drawn = mode == AdMode.HOUSE && view != null && view.Open(placement, Skip); }
        catch (Exception e) { Debug.LogException(e, "house ad"); drawn = false; }
        if (!drawn)
        {
            Debug.LogWarning($"House ad for '{placement}' could not be drawn");
            End(AdResult.FAILED);
            return;
        }
        view!.Tick(WholeSecondsLeft, false);
    }

    int WholeSecondsLeft => (int)MathF.Ceiling(Math.Max(0f, showSeconds - elapsed) - 1e-4f);

    /// <summary>The skip control was pressed; ignored before it is offered.</summary>
    public void Skip()
    {
        if (showing == null || mode != AdMode.HOUSE || elapsed < skipAfterSeconds) return;
        End(AdResult.SKIPPED);
    }

    void IEngineSystem.PreUpdate()
    {
        if (!GameRuntime.HasCurrent) return;
        var dt = Time.unscaledDeltaTime;
        now += dt;
        if (showing == null) return;
        if (instantDue)
        {
            instantDue = false;
            End(AdResult.FINISHED);
            return;
        }
        elapsed += dt;
        if (elapsed >= showSeconds - 1e-4f)
        {
            End(AdResult.FINISHED);
            return;
        }
        try { view?.Tick(WholeSecondsLeft, elapsed >= skipAfterSeconds); }
        catch (Exception e) { Debug.LogException(e, "house ad"); End(AdResult.FAILED); }
    }

    void End(AdResult result)
    {
        var placement = showing!;
        var callback = pending;
        showing = null;
        pending = null;
        instantDue = false;
        lastEnded[placement] = now;
        if (mode == AdMode.HOUSE)
        {
            try { view?.Close(); } catch (Exception e) { Debug.LogException(e, "house ad"); }
        }
        callback?.Invoke(result);
    }
}
