/*
 * Checks two components that follow other objects: a Billboard that turns with the main camera,
 * and a BlobShadow that places itself on a ground object. The billboard is read after a frame has
 * run, while the shadow is asked directly through Placement.
 */
using System.Numerics;
using Kartling.Engine;

namespace Kartling.Engine.Tests;

public class SceneHelpersTests
{
    [Fact]
    public void Billboard_FacesTheMainCameraAfterLateUpdate()
    {
        var f = new EngineFixture();
        var cam = new GameObject("cam") { tag = "MainCamera" }.AddComponent<Camera>();
        cam.transform.position = new Vector3(0, 9, -7);
        cam.transform.LookAt(Vector3.Zero);
        var tag = new GameObject("tag").AddComponent<Billboard>();
        tag.transform.position = new Vector3(2, 1, 0);
        f.Frames(1);
        // The tag's quad faces -Z locally, so its forward must point along the camera's view.
        Assert.True(Vector3.Dot(tag.transform.forward, cam.transform.forward) > 0.999f);
        // The camera looks down at an angle, so without the lock the tag's up axis would tilt with
        // it.
        tag.lockUpright = true;
        f.Frames(1);
        Assert.True(Vector3.Dot(tag.transform.up, Vector3.UnitY) > 0.999f);
    }

    /// <summary>
    /// Alpha falls evenly from 0.45 on the ground to 0 at 4 units: at 2 it is 0.45 x (1 - 2/4) =
    /// 0.225. Below the ground it is 0.
    /// </summary>
    [Theory]
    [InlineData(0f, 0.45f)]
    [InlineData(2f, 0.225f)]
    [InlineData(4f, 0f)]
    [InlineData(-1f, 0f)]
    public void BlobShadow_LiesOnTheGround_AndFadesWithHeight(float heightAboveGround, float alpha)
    {
        var f = new EngineFixture();
        var ground = new GameObject("ground");
        ground.transform.position = new Vector3(0, 1.5f, 0);
        var go = new GameObject("unit");
        go.transform.position = new Vector3(3, 1.5f + heightAboveGround, -2);
        var s = go.AddComponent<BlobShadow>();
        s.ground = ground.transform;
        var (center, _, a) = s.Placement();
        Assert.Equal(new Vector3(3, 1.5f + s.height, -2), center);
        Assert.Equal(alpha, a, 3);
    }
}
