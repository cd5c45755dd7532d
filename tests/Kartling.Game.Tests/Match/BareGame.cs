using Kartling.Engine;
using Kartling.Game;

namespace Kartling.Game.Tests;

/// <summary>A game manager on a bare runtime, no scene: for the match's objects tested alone. Timed sequences are stepped by hand.</summary>
sealed class BareGame : IDisposable
{
    readonly TempFolder dir = new();
    readonly GameRuntime.Scope scope;
    public readonly GameRuntime runtime;
    public readonly GameManager gm;

    public BareGame()
    {
        runtime = new GameRuntime(new ManualClock(new DateTime(2026, 1, 1, 0, 0, 0, DateTimeKind.Utc)), dir.Path);
        scope = runtime.Enter();
        gm = new GameObject("game").AddComponent<GameManager>();
    }

    public static Kartling Unit(string name, int number, bool player = false)
    {
        var unit = new GameObject(name).AddComponent<Kartling>();
        unit.playerName = name;
        unit.playerNumber = number;
        unit.isMainCharacter = player;
        unit.isEnemy = !player;
        return unit;
    }

    /// <summary>The player's unit numbered 0, then enemies numbered 1 and on, all in the match.</summary>
    public Kartling[] Match(int enemies)
    {
        var units = new Kartling[enemies + 1];
        units[0] = Unit("you", 0, player: true);
        for (int i = 1; i <= enemies; i++) units[i] = Unit("cat" + i, i);
        gm.inMatchKartling = units.ToList();
        gm.mainCharacterKartlingRef = units[0];
        gm.maxEnemyCount = enemies;
        return units;
    }

    /// <summary>Runs a timed sequence to its end, or to the point where <paramref name="until"/> holds.</summary>
    public static void Run(System.Collections.IEnumerator sequence, Func<bool>? until = null)
    {
        while ((until == null || !until()) && sequence.MoveNext()) { }
    }

    public void Dispose()
    {
        scope.Dispose();
        dir.Dispose();
    }
}
