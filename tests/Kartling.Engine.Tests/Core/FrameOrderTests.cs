using Kartling.Engine;

namespace Kartling.Engine.Tests;

public class FrameOrderTests
{
    // Three systems and a component that write what ran into one log.
    abstract class Logged(List<string> log) : IEngineSystem
    {
        string Name => GetType().Name;
        public void PreUpdate() => log.Add($"{Name}.pre");
        public void FixedStep(float dt) => log.Add($"{Name}.step {Time.fixedTime:0.00}");
        public void PostFrame() => log.Add($"{Name}.post");
    }
    sealed class Input(List<string> log) : Logged(log);
    sealed class Ui(List<string> log) : Logged(log);
    sealed class Sound(List<string> log) : Logged(log);
    sealed class Stranger : IEngineSystem;

    sealed class StepLog : Component
    {
        public List<string> log = null!;
        protected internal override void FixedUpdate() => log.Add($"FixedUpdate {Time.fixedTime:0.00} dt {Time.deltaTime:0.00}");
        protected internal override void Update() => log.Add($"Update dt {Time.deltaTime:0.00}");
    }

    static readonly FrameOrder Declared = new(typeof(Input), typeof(Ui), typeof(Sound));

    /// <summary>Systems run in the declared order in each of their calls, whatever order they were added in.</summary>
    [Theory]
    [InlineData(0, 1, 2)]
    [InlineData(2, 1, 0)]
    [InlineData(1, 2, 0)]
    [InlineData(2, 0, 1)]
    public void Systems_RunInTheDeclaredOrder_WhateverOrderTheyWereAddedIn(int first, int second, int third)
    {
        var runtime = new GameRuntime(new ManualClock(new DateTime(2026, 1, 1, 0, 0, 0, DateTimeKind.Utc)), Path.GetTempPath(), Declared);
        var log = new List<string>();
        IEngineSystem[] made = [new Input(log), new Ui(log), new Sound(log)];
        foreach (var i in new[] { first, second, third }) runtime.AddSystem(made[i]);
        runtime.Frame(Time.FixedStep);
        Assert.Equal(new[]
        {
            "Input.pre", "Ui.pre", "Sound.pre",
            "Input.step 0.02", "Ui.step 0.02", "Sound.step 0.02",
            "Input.post", "Ui.post", "Sound.post",
        }, log);
        Assert.Equal(new[] { typeof(Input), typeof(Ui), typeof(Sound) }, runtime.Systems.Select(s => s.GetType()));
    }

    // Makes a system placed before it the first time it is called, as a lazily made system would be.
    sealed class Maker(List<string> log, GameRuntime runtime) : IEngineSystem
    {
        bool made;
        public void PostFrame()
        {
            log.Add("Sound.post");
            if (!made) runtime.AddSystem(new Input(log));
            made = true;
        }
    }

    /// <summary>
    /// A system added while the systems are being called, placed before the one running, starts with the next call:
    /// the one running is neither called twice nor skipped, and from then on all run in their order.
    /// </summary>
    [Fact]
    public void ASystemAddedWhileOthersRun_BeforeTheOneRunning_StartsWithTheNextCall()
    {
        var runtime = new GameRuntime(new ManualClock(new DateTime(2026, 1, 1, 0, 0, 0, DateTimeKind.Utc)), Path.GetTempPath(),
            new FrameOrder(typeof(Input), typeof(Ui), typeof(Maker)));
        var log = new List<string>();
        runtime.AddSystem(new Ui(log));
        runtime.AddSystem(new Maker(log, runtime));
        runtime.Frame(0.01f);
        Assert.Equal(new[] { "Ui.pre", "Ui.post", "Sound.post" }, log);
        log.Clear();
        runtime.Frame(0.005f);
        Assert.Equal(new[] { "Input.pre", "Ui.pre", "Input.post", "Ui.post", "Sound.post" }, log);
    }

    [Fact]
    public void ASystemTheOrderDoesNotName_IsRefused()
    {
        var runtime = new GameRuntime(new ManualClock(new DateTime(2026, 1, 1, 0, 0, 0, DateTimeKind.Utc)), Path.GetTempPath(), Declared);
        var e = Assert.Throws<InvalidOperationException>(() => runtime.AddSystem(new Stranger()));
        Assert.Contains(nameof(Stranger), e.Message);
        Assert.Empty(runtime.Systems);
        Assert.Throws<ArgumentException>(() => new FrameOrder(typeof(Input), typeof(Input)));
        Assert.Throws<ArgumentException>(() => new FrameOrder(typeof(string)));
    }

    [Fact]
    public void WithFirstAndWithLast_PutTheirSystemsAroundTheOrder()
    {
        var order = new FrameOrder(typeof(Ui)).WithFirst(typeof(Input)).WithLast(typeof(Sound));
        Assert.Equal(new[] { typeof(Input), typeof(Ui), typeof(Sound) }, order.Places);
    }

    /// <summary>
    /// A frame three and a half steps long runs three whole steps, each its FixedUpdates then the systems' step at
    /// that step's time and length; the half step left over is carried into the next frame, which then runs one more.
    /// </summary>
    [Fact]
    public void AFrameOfSeveralSteps_RunsEachStepWhole_AndCarriesTheRemainder()
    {
        var runtime = new GameRuntime(new ManualClock(new DateTime(2026, 1, 1, 0, 0, 0, DateTimeKind.Utc)), Path.GetTempPath(), Declared);
        var log = new List<string>();
        new GameObject("steps").AddComponent<StepLog>().log = log;
        runtime.AddSystem(new Ui(log));
        runtime.Frame(0.07f);
        Assert.Equal(new[]
        {
            "Ui.pre",
            "FixedUpdate 0.02 dt 0.02", "Ui.step 0.02",
            "FixedUpdate 0.04 dt 0.02", "Ui.step 0.04",
            "FixedUpdate 0.06 dt 0.02", "Ui.step 0.06",
            "Update dt 0.07",
            "Ui.post",
        }, log);
        // Fixed time stays at the last whole step, a hundredth behind the frame.
        Assert.Equal(0.07f, Time.time, 4);
        Assert.Equal(0.06f, Time.fixedTime, 4);
        log.Clear();
        runtime.Frame(0.01f);
        Assert.Equal(new[] { "Ui.pre", "FixedUpdate 0.08 dt 0.02", "Ui.step 0.08", "Update dt 0.01", "Ui.post" }, log);
    }
}
