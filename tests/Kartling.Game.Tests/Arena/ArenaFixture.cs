using System.Numerics;
using Kartling.Engine;
using Kartling.Game;

namespace Kartling.Game.Tests;

/// <summary>
/// The real game, loaded headless, plus a small test arena far from the menu: a flat floor of radius 10,
/// a "Map" volume of radius 8 over it, a solid "Eliminate" box 3.5 below and a mushroom. Units are real units
/// built from the catalogue and put into a running match by hand.
/// </summary>
public sealed class ArenaFixture : IDisposable
{
    public static readonly Vector3 Origin = new(300, 0, 0);
    public const float FloorRadius = 10f, MapRadius = 8f;
    public readonly GameHost Host;
    public readonly GameObject Mushroom;
    public float Step => 0.02f;

    public ArenaFixture()
    {
        Host = new GameHost();
        // 50 frames per second: one physics step per frame keeps push timings exact.
        Host.FrameTime = 0.02f;
        Host.Run(1f);
        var floor = new GameObject("TestFloor") { layer = Layers.Ground };
        floor.transform.position = Origin;
        Disc(FloorRadius, 32, out var v, out var t);
        floor.AddComponent<MeshCollider>().SetMesh(v, t);

        var map = new GameObject("TestMap") { tag = Kartling.TagMap, layer = Layers.MapVolume };
        map.transform.position = Origin;
        var volume = map.AddComponent<CylinderCollider>();
        volume.isTrigger = true;
        volume.radius = MapRadius;
        volume.height = 0.5f;

        var elim = new GameObject("TestEliminate") { tag = Kartling.TagEliminate };
        elim.transform.position = Origin + new Vector3(0, -4f, 0);
        elim.AddComponent<BoxCollider>().size = new Vector3(60, 1, 60);

        Mushroom = new GameObject("TestMushroom") { tag = Kartling.TagInteractable };
        Mushroom.transform.position = Origin + new Vector3(0, 0.6f, 5f);
        var cap = Mushroom.AddComponent<CylinderCollider>();
        cap.radius = 0.6f;
        cap.height = 1.2f;
        Mushroom.AddComponent<InteractableBump>().bumpPower = 600f;

        Game.matchStarted = true;
        Game.matchEnded = false;
        Game.inMatchKartling.Clear();
    }

    public GameManager Game => Host.Game;

    /// <summary>A unit in the match, at a point of the arena (relative to its middle), facing +Z.</summary>
    public Kartling Unit(int number, Vector3 at, bool enemy = true, bool activate = true)
    {
        var def = GameContent.Load().cats[0];
        var k = UnitFactory.Build(def, null);
        k.isEnemy = enemy;
        k.isMainCharacter = !enemy;
        k.FactoryReset();
        k.playerNumber = number;
        k.playerName = enemy ? "Enemy" + number : "Player";
        k.transform.position = Origin + at;
        if (activate) k.gameObject.SetActive(true);
        Game.inMatchKartling.Add(k);
        return k;
    }

    /// <summary>Where a unit's floor touches the top of the "Eliminate" box, off the island.</summary>
    public static readonly Vector3 OnEliminate = new(15, -3.5f, 0);

    /// <summary>Holds a unit in the air: no gravity, height frozen.</summary>
    public static void Hold(Kartling k)
    {
        k.bodyRef!.useGravity = false;
        k.bodyRef.constraints = RigidbodyConstraints.FreezePositionY | RigidbodyConstraints.FreezeRotationX | RigidbodyConstraints.FreezeRotationZ;
        k.bodyRef.velocity = Vector3.Zero;
    }

    public void Frames(int n) { for (int i = 0; i < n; i++) Host.Frame(); }

    public void Seconds(float s) => Host.Run(s);

    static void Disc(float r, int n, out Vector3[] v, out int[] t)
    {
        v = new Vector3[n + 1];
        t = new int[n * 3];
        for (int i = 0; i < n; i++)
        {
            float a = i * MathF.PI * 2f / n;
            v[i + 1] = new Vector3(MathF.Sin(a) * r, 0, MathF.Cos(a) * r);
            t[i * 3] = 0; t[i * 3 + 1] = i + 1; t[i * 3 + 2] = (i + 1) % n + 1;
        }
    }

    public void Dispose() => Host.Dispose();
}
