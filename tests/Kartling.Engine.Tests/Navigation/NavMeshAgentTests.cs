/*
 * Drives NavMeshAgent over the mesh of a NavArena: a round island with a round obstacle carved out
 * of its middle. An agent test places an agent with a.Agent, gives it a goal with SetDestination,
 * which plans at once, then runs frames through a.f so that the agent moves, and checks its
 * transform, its path or the mesh. NavArena.P makes a point at the mesh's height from x and z, and
 * NavArena.Flat measures distance. The mesh's searchCount shows whether planning had to search.
 * After a change to the scene, BuildNavMesh must run before the mesh shows it.
 */
using System.Numerics;
using Kartling.Engine;

namespace Kartling.Engine.Tests;

public class NavMeshAgentTests
{
    const float Dt = 1f / 60f;

    [Fact]
    public void AcrossTheObstacle_GoesAroundIt_AndArrives()
    {
        var a = new NavArena(obstacleRadius: 1f);
        var agent = a.Agent(NavArena.P(-5f, 0f));
        Assert.True(agent.SetDestination(NavArena.P(5f, 0f)));
        // The path is ready as soon as SetDestination returns; no frame has run yet.
        Assert.False(agent.pathPending);
        Assert.True(agent.hasPath);
        Assert.Equal(NavMeshPathStatus.PATH_COMPLETE, agent.pathStatus);

        var corners = agent.path.corners;
        Assert.True(corners.Length > 2, "a blocked line needs corners");
        // The hole in the mesh is the obstacle's radius of 1 grown by the agent's radius, so no
        // corner and no leg may come nearer to the centre than that, less a small tolerance.
        float keep = 1f + NavArena.AgentRadius - 1e-3f;
        var centre = NavArena.P(0f, 0f);
        for (int i = 0; i < corners.Length; i++)
        {
            Assert.True(NavArena.Flat(corners[i], centre) >= keep, $"corner {corners[i]} is too close");
            if (i > 0) Assert.True(NavArena.SegmentDistance(centre, corners[i - 1], corners[i]) >= keep, $"leg {i} cuts the obstacle");
            // Raycast returns true when it meets the border of the mesh, so false means the whole
            // leg lies on it.
            if (i > 0) Assert.False(a.mesh.Raycast(corners[i - 1], corners[i], out var h), $"leg {i} leaves the mesh at {h.position}: {string.Join(" ", corners)}");
        }
        Assert.Equal(NavArena.Height, corners[1].Y, 3);
        // The pulled string is short: at most a little longer than the way round a circle of the grown radius.
        float length = 0f;
        for (int i = 1; i < corners.Length; i++) length += NavArena.Flat(corners[i - 1], corners[i]);
        // The straight line from x -5 to x 5 is 10 long, which no way round can undercut.
        Assert.InRange(length, 10f, 11.2f);
        Assert.Equal(length, agent.remainingDistance, 3);

        int frames = 0;
        float closest = float.MaxValue, nearGoalSpeed = 0f;
        // The 600 frames only keep a stuck agent from looping for ever; the limit that counts is
        // the 300 frames (5 s) asserted below.
        while (agent.remainingDistance > agent.stoppingDistance && frames < 600)
        {
            a.f.Frames(1, Dt);
            frames++;
            closest = MathF.Min(closest, NavArena.Flat(agent.transform.position, centre));
            // Keeps the top speed seen between 0.15 and 0.3 from the goal. It must stay under 0.9
            // of full speed, which shows the agent slowing down, and reach 0.1, which shows it was
            // seen moving there at all.
            if (agent.remainingDistance is > 0.15f and < 0.3f) nearGoalSpeed = MathF.Max(nearGoalSpeed, agent.velocity.Length());
        }
        Assert.InRange(nearGoalSpeed, 0.1f, 0.9f * agent.speed);
        Assert.True(frames < 300, $"took {frames} frames");
        Assert.True(NavArena.Flat(agent.transform.position, NavArena.P(5f, 0f)) <= agent.stoppingDistance + 1e-3f);
        Assert.True(closest >= keep - 0.01f, $"came within {closest} of the obstacle centre");
        // Half a second more after arrival: the agent must have come to rest and must not have
        // slid past the goal.
        a.f.Frames(30, Dt);
        Assert.True(agent.velocity.Length() < 1e-3f, "stops at the goal");
        Assert.True(NavArena.Flat(agent.transform.position, NavArena.P(5f, 0f)) <= agent.stoppingDistance + 1e-3f);
    }

    /// <summary>An agent that walks with the physics steps is where it would be at 50 frames a second, at any rate.</summary>
    [Fact]
    public void SteppingWithPhysics_WalksTheSameWay_AtAnyFrameRate()
    {
        // Walks for two seconds of game time at the given rate (fps * 2 frames) and returns where
        // the agent ended. Each call builds its own arena and holds that runtime's scope until it
        // returns, since one test runs several arenas in turn.
        Vector3 After(int fps, bool stepped)
        {
            var a = new NavArena(obstacleRadius: 1f);
            using var scope = a.f.Runtime.Enter();
            // Starting 0.3 off the axis makes one way round the obstacle shorter, so the runs do
            // not choose between two equal routes.
            var agent = a.Agent(NavArena.P(-5f, 0.3f));
            agent.stepWithPhysics = stepped;
            Assert.True(agent.SetDestination(NavArena.P(5f, 0f)));
            a.f.Frames(fps * 2, 1f / fps);
            return agent.transform.position;
        }
        // The reference rate is 50 because one frame is then exactly one physics step of 0.02 s.
        var steps = After(50, stepped: true);
        foreach (int fps in new[] { 20, 60, 144 })
            Assert.True(NavArena.Flat(After(fps, stepped: true), steps) < 1e-3f, $"{fps} frames a second");
        // Walking once a frame, the same walk ends elsewhere at a low rate (speed and turns follow the frames).
        Assert.True(NavArena.Flat(After(20, stepped: false), After(144, stepped: false)) > 1e-3f);
    }

    [Fact]
    public void ClearLine_NeedsNoCornersNorSearch_AndFacesTheWay()
    {
        var a = new NavArena();
        var agent = a.Agent(NavArena.P(-5f, 3f));
        // Taken before the first SetDestination, so that call has to do without a search too.
        // Neither it nor the 30 later ones, which slide the goal from z 3 to z 3.58, may raise the
        // count; a path of two corners is just start and goal.
        int searches = a.mesh.searchCount;
        agent.SetDestination(NavArena.P(5f, 3f));
        Assert.Equal(2, agent.path.cornerCount);
        Assert.Equal(NavArena.P(5f, 3f), agent.steeringTarget);
        Assert.Equal(10f, agent.remainingDistance, 3);
        a.f.Run(1f, Dt);
        // Re-aiming at a goal that slides along a clear line stays a straight path.
        for (int i = 0; i < 30; i++) { agent.SetDestination(NavArena.P(5f, 3f + i * 0.02f)); a.f.Frames(1, Dt); }
        Assert.Equal(searches, a.mesh.searchCount);
        Assert.Equal(2, agent.path.cornerCount);
        var forward = agent.transform.forward;
        Assert.True(forward.X > 0.99f, $"faces {forward}");
    }

    [Fact]
    public void GoalBehindTheObstacle_MovingALittle_ReusesTheCorridor()
    {
        var a = new NavArena();
        var agent = a.Agent(NavArena.P(-5f, 0f));
        agent.SetDestination(NavArena.P(5f, 0f));
        // Taken after the first plan, because a blocked line does need a search. The re-aims below
        // move the goal by 0.019 in all, and at most three of the twenty may search again.
        int searches = a.mesh.searchCount;
        Assert.True(searches > 0);
        for (int i = 0; i < 20; i++)
        {
            a.f.Frames(1, Dt);
            agent.SetDestination(NavArena.P(5f, 0.001f * i));
            Assert.True(agent.path.cornerCount > 2);
        }
        Assert.InRange(a.mesh.searchCount - searches, 0, 3);
    }

    /// <summary>
    /// The mesh ends AgentRadius inside the island's rim and AgentRadius outside the obstacle. So a
    /// goal at x 20 comes back to the outer border on the same bearing, and one at x 0.3, inside
    /// the obstacle, is moved out to x 1 + AgentRadius.
    /// </summary>
    public static TheoryData<float, float, float, float> OffMeshGoals => new()
    {
        // goal x, z; expected nearest x, z
        { 20f, 0f, NavArena.IslandRadius - NavArena.AgentRadius, 0f },
        { 0f, -15f, 0f, -(NavArena.IslandRadius - NavArena.AgentRadius) },
        { 0.3f, 0f, 1f + NavArena.AgentRadius, 0f },
    };

    [Theory]
    [MemberData(nameof(OffMeshGoals))]
    public void GoalOffTheMesh_EndsAtTheNearestMeshPoint(float gx, float gz, float ex, float ez)
    {
        var a = new NavArena();
        var agent = a.Agent(NavArena.P(-4f, 4f));
        Assert.True(agent.SetDestination(NavArena.P(gx, gz)));
        var expected = NavArena.P(ex, ez);
        Assert.True(NavArena.Flat(agent.destination, expected) < 0.2f, $"destination {agent.destination}");
        Assert.True(a.mesh.Contains(agent.destination));
        a.f.Run(6f, Dt);
        Assert.True(NavArena.Flat(agent.transform.position, agent.destination) <= agent.stoppingDistance + 1e-3f);
        Assert.Equal(NavArena.Height, agent.transform.position.Y, 3);
    }

    [Theory]
    [InlineData(2f)]
    [InlineData(5f)]
    public void Speed_IsNeverExceeded_AndIsReached(float speed)
    {
        var a = new NavArena();
        var agent = a.Agent(NavArena.P(-6f, -3f), speed);
        var moved = new List<float>();
        var last = agent.transform.position;
        for (int i = 0; i < 150; i++)
        {
            agent.SetDestination(NavArena.P(6f, 3f * MathF.Sin(i * 0.05f)));
            a.f.Frames(1, Dt);
            var p = agent.transform.position;
            moved.Add(NavArena.Flat(p, last));
            last = p;
            Assert.True(agent.velocity.Length() <= speed + 1e-4f);
        }
        // Sixty frames are one second. Summing every such window of the transform's real movement
        // catches an agent that covers more ground than its reported velocity admits.
        for (int i = 0; i + 60 <= moved.Count; i++)
        {
            float perSecond = 0f;
            for (int k = i; k < i + 60; k++) perSecond += moved[k];
            Assert.True(perSecond <= speed + 1e-3f, $"{perSecond} in one second at speed {speed}");
        }
        // The last 30 frames are half a second, long after the agent sped up. At speed 5 full pace
        // covers 2.5, and 95% of that (2.375) is enough while the goal keeps swinging.
        float late = 0f;
        for (int k = moved.Count - 30; k < moved.Count; k++) late += moved[k];
        Assert.True(late >= 0.5f * speed * 0.95f, $"only {late} in half a second");
    }

    [Fact]
    public void ZeroSpeed_Stops_AndDisabledAgent_DoesNotMove()
    {
        var a = new NavArena();
        var agent = a.Agent(NavArena.P(-5f, 3f));
        agent.SetDestination(NavArena.P(5f, 3f));
        a.f.Run(0.5f, Dt);
        // Speed 0 halts the agent at once, without braking: the position is taken before the next
        // frame and must be exactly the same ten frames later.
        agent.speed = 0f;
        var p = agent.transform.position;
        a.f.Frames(10, Dt);
        Assert.Equal(p, agent.transform.position);

        agent.speed = 3.5f;
        agent.enabled = false;
        agent.SetDestination(NavArena.P(5f, 3f));
        p = agent.transform.position;
        a.f.Run(1f, Dt);
        Assert.Equal(p, agent.transform.position);
        Assert.Equal(3.5f, agent.speed);

        // No SetDestination follows: once enabled, the agent goes on by itself to the goal it
        // already has.
        agent.enabled = true;
        a.f.Run(0.5f, Dt);
        Assert.True(agent.transform.position.X > p.X + 0.5f);
    }

    [Fact]
    public void StoppedAgent_Brakes_AndResetPathDropsThePath()
    {
        var a = new NavArena();
        var agent = a.Agent(NavArena.P(-6f, 3f));
        agent.SetDestination(NavArena.P(6f, 3f));
        a.f.Run(1f, Dt);
        // Unlike speed 0 this lets the agent brake, so a second passes before its position is
        // compared. The path is kept while it stands, until ResetPath drops it and
        // remainingDistance becomes 0.
        agent.isStopped = true;
        a.f.Run(1f, Dt);
        var p = agent.transform.position;
        a.f.Frames(5, Dt);
        Assert.Equal(p, agent.transform.position);
        Assert.True(agent.hasPath);
        agent.ResetPath();
        Assert.False(agent.hasPath);
        Assert.Equal(0f, agent.remainingDistance);
    }

    [Fact]
    public void Warp_PlacesOnTheMesh_AndUpdatePositionOffLeavesTheTransform()
    {
        var a = new NavArena();
        var agent = a.Agent(new Vector3(20f, 0f, 0f));
        Assert.False(agent.isOnNavMesh);
        // Warp keeps the x and z it is given and takes the height from the mesh.
        Assert.True(agent.Warp(new Vector3(3f, 4f, 3f)));
        Assert.True(agent.isOnNavMesh);
        Assert.Equal(NavArena.P(3f, 3f), agent.transform.position);

        // With updatePosition off the agent still walks its path, but only nextPosition shows it;
        // the transform stays where Warp put it.
        agent.updatePosition = false;
        agent.SetDestination(NavArena.P(-3f, 3f));
        a.f.Run(1f, Dt);
        Assert.Equal(NavArena.P(3f, 3f), agent.transform.position);
        Assert.True(agent.nextPosition.X < 2f);
    }

    [Fact]
    public void RebuiltMesh_ReplansTheWalkingAgent()
    {
        var a = new NavArena();
        var agent = a.Agent(NavArena.P(-5f, 0f));
        agent.SetDestination(NavArena.P(5f, 0f));
        Assert.True(agent.path.cornerCount > 2);
        // The goal is not set again after this. The agent has to notice the rebuilt mesh within
        // the next frame and plan anew, and with the obstacle gone the line is clear, hence two
        // corners.
        a.obstacleObject.SetActive(false);
        a.surface.BuildNavMesh();
        a.f.Frames(1, Dt);
        Assert.Equal(2, agent.path.cornerCount);
    }

    [Fact]
    public void AResting_AgentDoesNotKeepAnOldMeshAlive_AndFindsTheNewOneWhenBack()
    {
        var a = new NavArena();
        var agent = a.Agent(NavArena.P(-5f, 0f));
        agent.SetDestination(NavArena.P(5f, 0f));
        a.f.Frames(1, Dt);
        // From here the test holds the old mesh only weakly, so it outlives the collection below
        // if the resting agent, or anything else, still refers to it.
        var old = Weak(a);
        agent.enabled = false;
        a.obstacleObject.SetActive(false);
        a.surface.BuildNavMesh();
        // Two collections, because an object with a finalizer is freed only by a collection that
        // comes after the finalizer has run.
        GC.Collect();
        GC.WaitForPendingFinalizers();
        GC.Collect();
        Assert.False(old.IsAlive);

        agent.enabled = true;
        agent.SetDestination(NavArena.P(5f, 0f));
        a.f.Frames(1, Dt);
        Assert.Equal(2, agent.path.cornerCount);
    }

    // Kept out of the test's own frame so no local holds the mesh.
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.NoInlining)]
    static WeakReference Weak(NavArena a) => new(a.mesh);

    [Fact]
    public void PushedALittleOffTheMesh_ComesBackInSmallSteps()
    {
        var a = new NavArena();
        var agent = a.Agent(NavArena.P(-5f, 0f));
        agent.SetDestination(NavArena.P(5f, 0f));
        a.f.Run(0.5f, Dt);
        // Something else (a bump) moves the transform into the carved ring round the obstacle.
        agent.transform.position = NavArena.P(-1.2f, 0.2f);
        var last = agent.transform.position;
        int frames = 0;
        while (!a.mesh.Contains(agent.transform.position) && frames < 60)
        {
            a.f.Frames(1, Dt);
            frames++;
            // One frame at full speed covers speed * Dt. Twice that is allowed, but not a leap
            // straight back onto the mesh.
            Assert.True(Vector3.Distance(last, agent.transform.position) <= agent.speed * Dt * 2f + 1e-4f, $"jumped at frame {frames}");
            last = agent.transform.position;
        }
        // Back in a single frame would be a snap; 20 frames are a third of a second.
        Assert.InRange(frames, 2, 20);
        Assert.True(NavArena.Flat(agent.transform.position, NavArena.P(0f, 0f)) >= 1f + NavArena.AgentRadius - 1e-3f);
    }

    /// <summary>
    /// Each row is x, z and the height offset from the mesh, negative being below it.
    /// </summary>
    public static TheoryData<float, float, float> FarOffTheMesh => new()
    {
        { 9.5f, 0f, 0f },       // past the island's rim, level with it
        { 8.3f, 0f, -1.5f },    // just past the rim, fallen below it
        { 7.6f, 0f, -2.9f },    // hanging well under the rim
        { -3f, 0f, -0.8f },     // under the middle of the island
    };

    [Theory]
    [MemberData(nameof(FarOffTheMesh))]
    public void FarOffTheMesh_TheAgentFollowsItsBody_AndNeverPullsItBack(float x, float z, float dy)
    {
        var a = new NavArena();
        var agent = a.Agent(NavArena.P(-5f, 0f));
        agent.SetDestination(NavArena.P(5f, 0f));
        a.f.Run(0.3f, Dt);
        var off = NavArena.P(x, z) + new Vector3(0f, dy, 0f);
        for (int i = 0; i < 30; i++)
        {
            // The body falls (or is carried) on its own; the agent must leave it where the body put it.
            off += new Vector3(0f, -0.01f, 0.02f);
            // Written before each frame, so any difference after it is the agent's doing. Over the
            // 30 frames the body sinks by 0.3 and drifts by 0.6 along z.
            agent.transform.position = off;
            a.f.Frames(1, Dt);
            Assert.Equal(off, agent.transform.position);
        }
        Assert.Equal(0f, agent.velocity.Length());
    }

    [Theory]
    [InlineData(0.9f)]
    [InlineData(1.2f)]
    public void FarOffTheMesh_ABodyHeldAtItsHeight_IsBroughtBackInSmallSteps(float beyond)
    {
        var a = new NavArena();
        var agent = a.Agent(NavArena.P(-5f, 0f));
        // A body that cannot fall stands where a push left it: on the rim, farther out than the mesh reaches.
        var body = agent.gameObject.AddComponent<Rigidbody>();
        // Without gravity and with its height frozen this body stays level with the mesh, which is
        // the case where the agent does bring it back, unlike a body that falls. Rotation about Y
        // is left free.
        body.useGravity = false;
        body.constraints = RigidbodyConstraints.FreezePositionY | RigidbodyConstraints.FreezeRotationX | RigidbodyConstraints.FreezeRotationZ;
        float border = NavArena.IslandRadius - NavArena.AgentRadius;
        agent.transform.position = NavArena.P(border + beyond, 0f);
        agent.SetDestination(NavArena.P(0f, 4f));
        var last = agent.transform.position;
        int frames = 0;
        // The loop also ends after 120 frames (2 s), so the Contains check after it decides
        // whether the agent really got back.
        while (!a.mesh.Contains(agent.transform.position) && frames < 120)
        {
            a.f.Frames(1, Dt);
            frames++;
            Assert.True(Vector3.Distance(last, agent.transform.position) <= agent.speed * Dt * 2f + 1e-4f, $"jumped at frame {frames}");
            last = agent.transform.position;
        }
        Assert.True(a.mesh.Contains(agent.transform.position), $"still at {agent.transform.position} after {frames} frames");
        a.f.Run(1f, Dt);
        // The way back to the border is only 0.9 or 1.2, so being more than 2 from the starting
        // point proves the agent went on towards its goal instead of resting at the edge.
        Assert.True(NavArena.Flat(agent.transform.position, NavArena.P(border + beyond, 0f)) > 2f, "never drove on");
    }

    [Theory]
    [InlineData(60)]
    [InlineData(20)]
    public void StartingOnTheRimOfAHole_ReachesAGoalBehindIt_FromEveryPointRound(int fps)
    {
        float dt = 1f / fps;
        var a = new NavArena();
        // Round the carved ring, a hair inside its border, where a body pressed against it is left standing.
        var stuck = new List<string>();
        // One start every 5 degrees, all on the same arena, each with a new agent.
        for (int i = 0; i < 72; i++)
        {
            float angle = MathF.Tau * i / 72f;
            var dir = new Vector3(MathF.Cos(angle), 0f, MathF.Sin(angle));
            var start = NavArena.P(0f, 0f) + dir * (1f + NavArena.AgentRadius + 0.01f);
            // The goal lies 4 past the centre on the far side, moved 1.5 sideways so that one way
            // round is shorter. At angle 0 the start is at x 1.01 + AgentRadius, z 0, and the goal
            // at x -4, z -1.5.
            var goal = NavArena.P(0f, 0f) - dir * 4f + new Vector3(dir.Z, 0f, -dir.X) * 1.5f;
            var agent = a.Agent(start, 2.8f);
            // The limit grows with the rate, so an agent has four seconds of game time at 20
            // frames a second as at 60.
            for (int f = 0; f < 4 * fps && NavArena.Flat(agent.transform.position, goal) > 0.3f; f++)
            {
                // Re-aimed every frame, as a unit chasing another one does.
                agent.SetDestination(goal);
                a.f.Frames(1, dt);
            }
            // Failures are gathered instead of asserted at once, so one run names every angle that
            // gets stuck.
            if (NavArena.Flat(agent.transform.position, goal) > 0.3f) stuck.Add($"from {angle:F2} rad: left at {agent.transform.position}");
            EngineObject.Destroy(agent.gameObject);
        }
        Assert.Empty(stuck);
    }

    [Fact]
    public void GoalOnAnotherIsland_GivesAPartialPathToTheClosestReachablePoint()
    {
        var a = new NavArena();
        var other = new GameObject("Far island", a.root.transform);
        // At x 20 a disc of radius 3 reaches in only to x 17, well clear of the main island, so
        // the rebuilt mesh has two parts with no way across.
        other.transform.position = new Vector3(20f, NavArena.Height, 0f);
        var src = other.AddComponent<NavMeshSurfaceSource>();
        (src.vertices, src.triangles) = NavArena.Disc(3f, 32);
        a.surface.BuildNavMesh();
        Assert.True(a.mesh.Contains(NavArena.P(20f, 0f)));

        var path = new NavMeshPath();
        // CalculatePath returns true for a partial path as well, so the status is what tells it
        // from a complete one. The last corner is then the point of the starting island's border
        // that faces the goal.
        Assert.True(NavMesh.CalculatePath(NavArena.P(-5f, 0f), NavArena.P(20f, 0f), NavMesh.AllAreas, path));
        Assert.Equal(NavMeshPathStatus.PATH_PARTIAL, path.status);
        var end = path.GetCorner(path.cornerCount - 1);
        Assert.True(NavArena.Flat(end, NavArena.P(NavArena.IslandRadius - NavArena.AgentRadius, 0f)) < 0.2f, $"ends at {end}");
        for (int i = 1; i < path.cornerCount; i++)
            Assert.False(a.mesh.Raycast(path.GetCorner(i - 1), path.GetCorner(i), out _));
    }
}
