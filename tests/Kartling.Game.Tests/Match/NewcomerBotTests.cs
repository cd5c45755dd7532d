/*
 * Tests the newcomer bot at two levels. Two theories try its parts alone: the delay between a
 * decision and its key press, and the rounding of a heading to a direction. The match tests share
 * Play, which runs a seeded bot from the menu into a match and returns a Run of the keys and
 * headings it saw, and they judge only that record.
 */
using Kartling.Engine;
using Kartling.Game;

namespace Kartling.Game.Tests;

/// <summary>The newcomer bot plays through the arrow keys only, a reaction time late, the same way for a seed.</summary>
public class NewcomerBotTests
{
    // decisions (time, value), then when a value is asked for (time) and what is pressed then
    [Theory]
    [InlineData(new[] { 1.0f }, new[] { 2 }, 1.24f, -1)]
    [InlineData(new[] { 1.0f }, new[] { 2 }, 1.2485f, -1)]
    [InlineData(new[] { 1.0f }, new[] { 2 }, 1.25f, 2)]
    [InlineData(new[] { 1.0f, 1.1f }, new[] { 2, 5 }, 1.3f, 2)]
    [InlineData(new[] { 1.0f, 1.1f }, new[] { 2, 5 }, 1.36f, 5)]
    public void ReactionDelay_PressesADecisionNoSoonerThanItsDelay(float[] at, int[] values, float askedAt, int pressed)
    {
        // All decisions are made before the one question is put. With decisions at 1.0 and 1.1 and
        // a delay of about 0.25 s, asking at 1.3 still gives the first value, as the second falls
        // due near 1.35. The -1 handed to Due comes back while nothing is due.
        var delay = new ReactionDelay(NewcomerBot.ReactionSeconds);
        for (int i = 0; i < at.Length; i++) delay.Decide(at[i], values[i]);
        Assert.Equal(pressed, delay.Due(askedAt, -1));
    }

    /// <summary>
    /// Directions lie 45 degrees apart, so 0 gives way to 1 at 22.5. Headings wrap: -30 is 330,
    /// closest to 315 and so 7, while 338 is past 337.5 and comes round to 0.
    /// </summary>
    [Theory]
    [InlineData(0f, 0)]
    [InlineData(22f, 0)]
    [InlineData(23f, 1)]
    [InlineData(-30f, 7)]
    [InlineData(181f, 4)]
    [InlineData(338f, 0)]
    public void Nearest_PicksTheClosestOfTheEightDirections(float heading, int direction) =>
        Assert.Equal(direction, NewcomerBot.Nearest(heading));

    /// <summary>
    /// firstKeyAfterGo stays -1 when no arrow key is pressed, and headings fills only from the
    /// first press on.
    /// </summary>
    sealed record Run(List<string> log, int framesInPlay, float firstKeyAfterGo, List<float> headings, bool mouseInPlay, bool oppositeKeys);

    /// <summary>Plays from the menu into the first match and 12 s of it, noting what the bot pressed each frame.</summary>
    static Run Play(int seed, int fps)
    {
        using var host = new GameHost { FrameTime = 1f / fps };
        GameRandom.Seed(seed);
        var bot = new AutoPlayer(host.Runtime, 1, bot: AUTOBOT.NEWCOMER, seed: seed);
        host.Runtime.AddSystem(bot);
        var log = new List<string>();
        var headings = new List<float>();
        float goAt = -1f, firstKey = -1f;
        bool mouse = false, opposite = false;
        int inPlay = 0;
        using var scope = host.Enter();
        for (int frame = 0; frame < 40 * fps; frame++)
        {
            host.Frame();
            var gm = host.Game;
            // Frames before the start, after the end or with the player out are neither counted
            // nor logged.
            if (!gm.matchStarted || gm.matchEnded || gm.mainCharacterKartlingRef is not { isEliminated: false } player) continue;
            if (goAt < 0f) goAt = Time.time;
            if (Time.time - goAt > 12f) break;
            inPlay++;
            var input = host.Input;
            bool up = input.GetKey(Key.Up), down = input.GetKey(Key.Down), left = input.GetKey(Key.Left), right = input.GetKey(Key.Right);
            mouse |= input.MouseHeld;
            opposite |= (up && down) || (left && right);
            if (firstKey < 0f && (up || down || left || right)) firstKey = Time.time - goAt;
            if (firstKey >= 0f) headings.Add(player.eulerAngleY);
            log.Add($"{up}{down}{left}{right}");
        }
        return new Run(log, inPlay, firstKey, headings, mouse, opposite);
    }

    [Theory]
    [InlineData(60)]
    [InlineData(20)]
    public void InAMatch_ItSteersWithTheArrowKeysOnly_InEightDirections_AReactionTimeAfterGo(int fps)
    {
        var run = Play(5, fps);
        Assert.True(run.framesInPlay > 2 * fps, $"only {run.framesInPlay} frames of play");
        Assert.False(run.mouseInPlay, "the mouse was held in play");
        Assert.False(run.oppositeKeys, "two opposite keys at once");
        Assert.InRange(run.firstKeyAfterGo, NewcomerBot.ReactionSeconds - AutoPlayer.ClockSlack, 1f);
        Assert.NotEmpty(run.headings);
        // The tolerance is a thousandth of a 45 degree step, about 0.045 degrees.
        Assert.All(run.headings, h => Assert.True(MathF.Abs(h / 45f - MathF.Round(h / 45f)) < 1e-3f, $"heading {h}"));
        Assert.True(run.headings.Distinct().Count() >= 2, "it never turned");
    }

    [Fact]
    public void WithTheSameSeed_ItPressesTheSameKeys_AndWithAnotherSeedOthers()
    {
        var first = Play(7, 60);
        var again = Play(7, 60);
        var other = Play(8, 60);
        Assert.Equal(first.log, again.log);
        Assert.NotEqual(first.log, other.log);
    }
}
