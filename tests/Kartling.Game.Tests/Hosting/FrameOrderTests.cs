using Kartling.Engine;
using Kartling.Game;
using Kartling.Platform;

namespace Kartling.Game.Tests;

public class GameFrameOrderTests
{
    /// <summary>
    /// In a match the game's systems run in one fixed order, however lazily each was made: the step smoothing's
    /// drawn parts put back before anything looks at them and drawn after all else, the bot's input before
    /// the UI's events (its clicks land in the frame it makes them), ads and the mixer as they always were, the
    /// match's recorder after the UI's events (a drag has set the heading the frame's steps drive by), the
    /// knockout kick after physics, due reminders last. A swap in the declared order, or a system the game adds
    /// without a place (refused, so missing here), fails.
    /// </summary>
    [Fact]
    public void InAMatch_TheGamesSystemsRunInTheDeclaredOrder()
    {
        using var host = new GameHost();
        using var scope = host.Enter();
        GameRandom.Seed(5);
        host.Runtime.AddSystem(new AutoPlayer(host.Runtime, 1));
        // The window's game smooths the drawn steps; it is made after the bot, as there.
        new GameObject("StepSmoothing").AddComponent<StepSmoothing>().matchCamera = host.Game.cameraFollow!.transform;
        for (int i = 0; i < 60 * 60 && !host.Game.matchStarted; i++) host.Frame();
        Assert.True(host.Game.matchStarted, "no match started");
        host.Run(2f);
        var ran = host.Runtime.Systems.Select(s => s.GetType()).Where(t => t != typeof(TweenSystem));
        Assert.Equal(new[]
        {
            typeof(StepSmoothing), typeof(AutoPlayer), typeof(HouseAdService), typeof(AudioMixer), typeof(EventSystem),
            typeof(ReplayRecorder), typeof(PhysicsWorld), typeof(MatchHistory), typeof(KnockoutJuice), typeof(LocalNotificationService),
        }, ran);
    }
}
