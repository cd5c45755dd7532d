using System.Numerics;
using Kartling.Engine;

namespace Kartling.Game;

/// <summary>
/// Steers the player's unit the way a first-time player does with the keyboard: one of the eight arrow-key
/// directions at a time, a quarter of a second behind what happens, a little off the line it means, straight at
/// the nearest rival it can see (never round to its back), and away from the edge only where the camera shows the
/// edge. It measures the game, so its limits stay as they are: the game is tuned, never this bot.
/// </summary>
public sealed class NewcomerBot
{
    /// <summary>How late every key change comes after what it answers.</summary>
    public const float ReactionSeconds = 0.25f;
    /// <summary>How often it looks again and decides.</summary>
    public const float LookSeconds = 0.1f;
    /// <summary>Spread (one standard deviation) of its aim around the line it means, in degrees.</summary>
    public const float NoiseDegrees = 20f;
    /// <summary>How far ahead an edge it sees makes it turn back for the middle.</summary>
    public const float EdgeFear = 2f;
    /// <summary>Near the middle with nobody in view it drives on as it heads.</summary>
    const float MiddleReached = 1.5f;

    static readonly Key[] Arrows = { Key.Up, Key.Right, Key.Down, Key.Left };

    readonly Random random;
    readonly ReactionDelay delay = new(ReactionSeconds);
    float nextLook = float.NegativeInfinity;
    int held = -1;
    NavMeshData? bordersOf;
    readonly float[] border = new float[BorderSlices];
    const int BorderSlices = 72;

    public NewcomerBot(int seed) => random = new Random(seed);

    /// <summary>The direction held now, 0 (up) to 7 clockwise in steps of 45°, or −1 for no key.</summary>
    public int Held => held;

    /// <summary>One frame of the match: look (now and then), then press what was decided a reaction time ago.</summary>
    public void Steer(GameManager gm, Kartling player, InputState input)
    {
        float now = Time.time;
        if (now >= nextLook - AutoPlayer.ClockSlack)
        {
            nextLook = AutoPlayer.NextTick(nextLook, now, LookSeconds);
            delay.Decide(now, Decide(gm, player));
        }
        Press(input, delay.Due(now, held));
    }

    /// <summary>Lets go of every key and forgets what it meant to do (the match is over).</summary>
    public void Release(InputState input)
    {
        Press(input, -1);
        delay.Clear();
        nextLook = float.NegativeInfinity;
    }

    void Press(InputState input, int direction)
    {
        if (direction == held) return;
        held = direction;
        var keys = Keys(direction);
        foreach (var k in Arrows) input.SetKey(k, keys.Contains(k));
    }

    /// <summary>The arrow keys of a direction: one key for the four straight ones, two for the diagonals.</summary>
    public static Key[] Keys(int direction) => direction switch
    {
        0 => new[] { Key.Up },
        1 => new[] { Key.Up, Key.Right },
        2 => new[] { Key.Right },
        3 => new[] { Key.Down, Key.Right },
        4 => new[] { Key.Down },
        5 => new[] { Key.Down, Key.Left },
        6 => new[] { Key.Left },
        7 => new[] { Key.Up, Key.Left },
        _ => Array.Empty<Key>(),
    };

    /// <summary>The nearest of the eight directions to a heading in degrees (0 is screen-up, clockwise).</summary>
    public static int Nearest(float headingDegrees) => (int)MathF.Round(((headingDegrees % 360f) + 360f) % 360f / 45f) % 8;

    int Decide(GameManager gm, Kartling player)
    {
        var cam = gm.mainCharacterCam;
        var pos = player.transform.position;
        var mid = gm.mapMidPoint?.position ?? Vector3.Zero;
        Vector3 want;
        var rival = NearestInView(gm, player, cam);
        if (rival != null) want = rival.transform.position - pos;
        else if (VecMath.Flat(mid - pos).Length() > MiddleReached) want = mid - pos;
        else want = player.transform.forward;
        // An edge it can see close ahead, on the way it drives or the way it wants: back to where the island is.
        if (EdgeInViewAhead(gm, player.transform.forward, pos, mid, cam) || EdgeInViewAhead(gm, want, pos, mid, cam)) want = mid - pos;
        want = VecMath.Flat(want);
        if (want.LengthSquared() < 1e-6f) return held;
        float heading = MathF.Atan2(want.X, want.Z) * Mathf.Rad2Deg + Gaussian() * NoiseDegrees;
        return Nearest(heading);
    }

    static Kartling? NearestInView(GameManager gm, Kartling player, Camera? cam)
    {
        Kartling? best = null;
        float bestD = float.MaxValue;
        var pos = player.transform.position;
        foreach (var k in gm.inMatchKartling)
        {
            if (k == player || k.isEliminated || k.landingFailed || !InView(cam, k.transform.position)) continue;
            float d = Vector3.DistanceSquared(k.transform.position, pos);
            if (d < bestD) { bestD = d; best = k; }
        }
        return best;
    }

    /// <summary>Whether the camera shows a point of the world (in front of it and inside the window).</summary>
    public static bool InView(Camera? cam, Vector3 world)
    {
        if (cam == null) return false;
        var s = cam.WorldToScreenPoint(world);
        return s.Z > 0f && s.X >= 0f && s.Y >= 0f && s.X <= cam.pixelWidth && s.Y <= cam.pixelHeight;
    }

    /// <summary>Whether the edge lies within <see cref="EdgeFear"/> along a direction, where the camera shows it.</summary>
    bool EdgeInViewAhead(GameManager gm, Vector3 direction, Vector3 pos, Vector3 mid, Camera? cam)
    {
        var u = VecMath.Flat(direction);
        if (u.LengthSquared() < 1e-6f) return false;
        u = Vector3.Normalize(u);
        for (float s = 0.25f; s <= EdgeFear + 1e-3f; s += 0.25f)
        {
            var q = pos + u * s;
            if (Margin(q, mid) > 0f) continue;
            return InView(cam, new Vector3(q.X, mid.Y, q.Z));
        }
        return false;
    }

    /// <summary>How far inside the island's outer edge a point is (negative beyond it), from the edge's outline.</summary>
    float Margin(Vector3 q, Vector3 mid)
    {
        var mesh = NavMesh.activeData;
        if (mesh == null) return float.MaxValue;
        if (!ReferenceEquals(mesh, bordersOf))
        {
            bordersOf = mesh;
            for (int i = 0; i < BorderSlices; i++)
            {
                float a = i * MathF.Tau / BorderSlices;
                var d = new Vector3(MathF.Sin(a), 0f, MathF.Cos(a));
                border[i] = AutoPlayer.EdgeMargin(mid + d, mid) + 1f;
            }
        }
        var f = VecMath.Flat(q - mid);
        float r = f.Length();
        float angle = MathF.Atan2(f.X, f.Z);
        int slice = ((int)MathF.Round(angle / MathF.Tau * BorderSlices) % BorderSlices + BorderSlices) % BorderSlices;
        return border[slice] - r;
    }

    float Gaussian()
    {
        double u1 = 1.0 - random.NextDouble(), u2 = random.NextDouble();
        return (float)(Math.Sqrt(-2.0 * Math.Log(u1)) * Math.Cos(2.0 * Math.PI * u2));
    }
}
