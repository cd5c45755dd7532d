/*
 * Checks a queue that hands textures and meshes to two upload callbacks. Here both are the Add of
 * one list, so the list records what was uploaded and in which order. xUnit builds the class anew
 * for each test case, so list and queue start empty; each test then enqueues pieces, drains with a
 * budget and compares the list with the queue's counts.
 */
using System.Numerics;
using Kartling.Engine;
using Kartling.Engine.Raylib;

namespace Kartling.Engine.Raylib.Tests;

/// <summary>The queue of art copied to the GPU ahead of a scene, with the copy itself recorded instead.</summary>
public class UploadQueueTests
{
    readonly List<object> uploaded = new();
    readonly UploadQueue queue;

    public UploadQueueTests() { queue = new UploadQueue(uploaded.Add, uploaded.Add); }

    static Mesh Triangle(string name) => new(name) { vertices = new[] { Vector3.Zero, Vector3.UnitX, Vector3.UnitY } };

    [Fact]
    public void EachPiece_IsUploadedOnce_HoweverOftenItIsQueued()
    {
        var texture = new Texture2D(4, 4, "icon");
        var mesh = Triangle("ring");
        queue.Enqueue(texture);
        queue.Enqueue(mesh);
        queue.Enqueue(texture);
        // The second entry of the texture still counts here; repeats are dropped while draining.
        Assert.Equal(3, queue.Pending);
        queue.Drain(double.PositiveInfinity);
        queue.Enqueue(mesh);
        queue.Drain(double.PositiveInfinity);
        Assert.Equal(new object[] { texture, mesh }, uploaded);
        Assert.Equal(2, queue.Uploaded);
        Assert.Equal(0, queue.Pending);
    }

    [Fact]
    public void RenderTargetsAndEmptyMeshes_AreNotUploaded()
    {
        queue.Enqueue(new RenderTexture(8, 8, 16));
        Assert.Equal(0, queue.Pending);
        queue.Enqueue(new Mesh("empty"));
        queue.Drain(double.PositiveInfinity);
        Assert.Empty(uploaded);
    }

    [Fact]
    public void ASpentBudget_StillUploadsOnePiece_AndLeavesTheRestForLaterFrames()
    {
        var meshes = Enumerable.Range(0, 3).Select(i => Triangle($"m{i}")).ToArray();
        foreach (var m in meshes) queue.Enqueue(m);
        queue.Drain(0);
        Assert.Equal(new object[] { meshes[0] }, uploaded);
        Assert.Equal(2, queue.Pending);
        queue.Drain(0);
        queue.Drain(0);
        // Three pieces need three drains at budget 0, so this fourth one finds nothing left and
        // must add nothing.
        queue.Drain(0);
        Assert.Equal(meshes, uploaded);
    }
}
