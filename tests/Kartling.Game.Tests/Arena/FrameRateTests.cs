using System.Numerics;
using Kartling.Engine;
using Kartling.Game;

namespace Kartling.Game.Tests;

/// <summary>
/// The same game at any frame rate: a unit falls, flies from a push and turns the same way whether the frames
/// come 20, 60 or 144 times a second.
/// </summary>
public class FrameRateTests
{
    static readonly int[] Rates = { 20, 60, 144 };

    /// <summary>Pushes a unit from inside a physics step, as a contact does.</summary>
    sealed class PushInStep : Component
    {
        public Kartling? unit;
        public float at;
        public Vector3 direction;
        public float power;
        bool done;

        protected internal override void FixedUpdate()
        {
            if (done || unit == null || Time.fixedTime < at - 1e-4f) return;
            done = true;
            unit.PushCat(direction, power);
        }
    }

    /// <summary>Where a unit stands after a second of frames at a rate, and how many physics steps that took.</summary>
    static (Vector3 moved, int steps) OneSecond(int fps, Action<ArenaFixture, Kartling> setUp)
    {
        using var arena = new ArenaFixture();
        using var scope = arena.Host.Enter();
        var k = arena.Unit(1, Vector3.Zero);
        setUp(arena, k);
        var start = k.transform.position;
        float fixedStart = Time.fixedTime;
        arena.Host.FrameTime = 1f / fps;
        arena.Host.Run(1f);
        return (k.transform.position - start, (int)MathF.Round((Time.fixedTime - fixedStart) / Time.fixedDeltaTime));
    }

    static void AssertSameAtEveryRate(Func<int, (Vector3 moved, int steps)> run, float tolerance)
    {
        var results = Rates.Select(run).ToList();
        Assert.All(results, r => Assert.Equal(results[0].steps, r.steps));
        for (int i = 1; i < results.Count; i++)
            Assert.True(Vector3.Distance(results[0].moved, results[i].moved) <= tolerance,
                $"{Rates[0]} fps moved {results[0].moved}, {Rates[i]} fps moved {results[i].moved}");
    }

    [Fact]
    public void AUnitFallingForASecond_EndsAtTheSamePlace_AtAnyFrameRate()
    {
        AssertSameAtEveryRate(fps => OneSecond(fps, (arena, k) =>
        {
            // High over the water beside the island: nothing to land on within the second.
            k.transform.position = ArenaFixture.Origin + new Vector3(25f, 12f, 0f);
            k.ToggleConstraints(false);
        }), 0.02f);
        // It does fall faster than gravity alone: the extra gravity still pulls.
        var (moved, _) = OneSecond(60, (arena, k) =>
        {
            k.transform.position = ArenaFixture.Origin + new Vector3(25f, 12f, 0f);
            k.ToggleConstraints(false);
        });
        Assert.True(-moved.Y > 0.5f * 9.81f + 0.5f, $"fell {-moved.Y:F2}");
    }

    [Fact]
    public void AUnitPushedInAPhysicsStep_FliesTheSameWay_AtAnyFrameRate()
    {
        // A tenth of a second in: at 20 frames a second that step is the last of its frame, where a timer counted
        // in frames lost most of a frame of the flight.
        AssertSameAtEveryRate(fps => OneSecond(fps, (arena, k) =>
        {
            var pusher = new GameObject("Pusher").AddComponent<PushInStep>();
            pusher.unit = k;
            pusher.at = Time.fixedTime + 0.1f;
            pusher.direction = Vector3.UnitX;
            pusher.power = 500f;
        }), 0.02f);
    }

    [Fact]
    public void ThePlayerDrivingIntoARival_BumpsItTheSameWay_AtAnyFrameRate()
    {
        (Vector3 moved, int steps) Bump(int fps)
        {
            Kartling? rival = null;
            var (_, steps) = OneSecond(fps, (arena, player) =>
            {
                player.isEnemy = false;
                player.isMainCharacter = true;
                player.playerNumber = 0;
                player.SetEulerAngleY(90f);
                // A rival that stands still where it is put (no driving of its own), a little off the line.
                rival = arena.Unit(2, new Vector3(2.2f, 0f, 0.3f));
                rival.isEnemy = false;
            });
            return (rival!.transform.position - ArenaFixture.Origin, steps);
        }
        AssertSameAtEveryRate(Bump, 0.05f);
    }

    [Fact]
    public void ATurnBlend_ReachesTheSameHeading_AtAnyFrameRate()
    {
        // 0.05 s of turning towards a point 90° to the side, in frames of each rate (1, 3 and 6 frames).
        float Heading(int fps)
        {
            using var arena = new ArenaFixture();
            using var scope = arena.Host.Enter();
            var k = arena.Unit(1, Vector3.Zero);
            k.transform.rotation = Quaternion.Identity;
            var side = k.transform.position + new Vector3(5f, 0f, 0f);
            for (int i = 0; i < fps / 20; i++) k.TurnTowards(side, 1f / fps);
            var f = k.transform.forward;
            return MathF.Atan2(f.X, f.Z) * Mathf.Rad2Deg;
        }
        var headings = new[] { 20, 60, 120 }.Select(Heading).ToList();
        Assert.All(headings, h => Assert.InRange(h, headings[1] - 0.3f, headings[1] + 0.3f));
        Assert.InRange(headings[1], 85f, 90f);
    }
}
