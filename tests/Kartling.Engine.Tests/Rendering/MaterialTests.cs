/*
 * Tests how a renderer's look is put together from a material that several renderers share, an
 * optional copy of its own, and a property block laid over either. Surface gives the combined
 * result, so most checks change one layer and then read Surface or the shared material to see that
 * nothing else moved. The last test covers RenderScene, the per-runtime lists of what is to be
 * drawn.
 */
using System.Numerics;
using Kartling.Engine;

namespace Kartling.Engine.Tests;

public class MaterialTests
{
    [Fact]
    public void PropertyBlock_OverridesOneRenderer_WithoutTouchingTheSharedMaterial()
    {
        var f = new EngineFixture();
        var shared = new Material(new Color(0.2f, 0.4f, 0.6f)) { color2 = Color.white };
        var a = new GameObject("a").AddComponent<MeshRenderer>();
        var b = new GameObject("b").AddComponent<MeshRenderer>();
        a.sharedMaterial = shared; b.sharedMaterial = shared;

        var block = new MaterialPropertyBlock();
        block.SetColor("_Color", Color.red);
        block.SetFloat("_Blend", 0.5f);
        block.SetTextureOffset("_MainTex", new Vector2(0.25f, 0f));
        a.SetPropertyBlock(block);
        // Editing the caller's block afterwards does not leak into the renderer.
        block.SetColor("_Color", Color.green);

        Assert.Equal(Color.red, a.Surface.color);
        // The block sets _Color and _Blend but not _Color2, so the mix runs from the block's red
        // halfway to the white of the shared material.
        Assert.Equal(Color.Lerp(Color.red, Color.white, 0.5f), a.Surface.BlendedColor);
        Assert.Equal(new Vector2(0.25f, 0f), a.Surface.textureOffset);
        Assert.Equal(new Color(0.2f, 0.4f, 0.6f), b.Surface.color);
        Assert.Equal(0f, b.Surface.blend);
        Assert.Equal(new Color(0.2f, 0.4f, 0.6f), shared.color);
        Assert.Equal(0f, shared.GetFloat("_Blend"));
        Assert.Same(shared, a.sharedMaterial);

        // Reading back fills a block with the overrides alone: _Color2 is set on the material, yet
        // it must not be reported here.
        var read = new MaterialPropertyBlock();
        a.GetPropertyBlock(read);
        Assert.Equal(Color.red, read.GetColor("_Color"));
        Assert.True(read.HasProperty("_Blend"));
        Assert.False(read.HasProperty("_Color2"));
        // Null removes the overrides, and the shared material shows through again.
        a.SetPropertyBlock(null);
        Assert.Equal(shared.color, a.Surface.color);
    }

    [Fact]
    public void MaterialAccessor_MakesOneCopyPerRenderer()
    {
        var f = new EngineFixture();
        var shared = new Material(Color.white, "kart");
        var a = new GameObject("a").AddComponent<MeshRenderer>();
        var b = new GameObject("b").AddComponent<MeshRenderer>();
        a.sharedMaterial = shared; b.sharedMaterial = shared;
        // Reading material has a side effect: the first read makes a copy and installs it as this
        // renderer's sharedMaterial. Later reads return that copy, so changing it leaves b and the
        // shared material alone.
        var own = a.material!;
        Assert.NotSame(shared, own);
        Assert.Same(own, a.material);
        Assert.Same(own, a.sharedMaterial);
        own.SetColor("_Color", Color.blue);
        Assert.Equal(Color.white, shared.color);
        Assert.Same(shared, b.sharedMaterial);
        // Assigning a new shared material and asking again copies that one.
        a.sharedMaterial = shared;
        // If the earlier copy were kept after the assignment, this would return the blue one.
        Assert.NotSame(own, a.material);
    }

    [Theory]
    [InlineData("_Color")]
    [InlineData("_Color2")]
    [InlineData("_EmissionColor")]
    [InlineData("_Custom")]
    public void Material_ColorProperties_RoundTrip(string prop)
    {
        var m = new Material();
        var c = new Color(0.1f, 0.2f, 0.3f, 0.4f);
        m.SetColor(prop, c);
        Assert.Equal(c, m.GetColor(prop));
        Assert.True(m.HasProperty(prop));
        // The copy takes the values as they are now, so the black set on the source afterwards
        // must not reach it. That holds for _Custom as well as for the names the material knows
        // from other tests.
        var copy = new Material(m);
        m.SetColor(prop, Color.black);
        Assert.Equal(c, copy.GetColor(prop));
    }

    [Fact]
    public void CopiedObject_GetsItsOwnPropertyBlock()
    {
        var f = new EngineFixture();
        var go = new GameObject("a");
        var r = go.AddComponent<MeshRenderer>();
        r.sharedMaterial = new Material(Color.white);
        var block = new MaterialPropertyBlock();
        block.SetColor("_Color", Color.red);
        r.SetPropertyBlock(block);
        // Instantiate carries the red override over to the new renderer.
        var copy = EngineObject.Instantiate(go).GetComponent<MeshRenderer>()!;
        Assert.Equal(Color.red, copy.Surface.color);
        block.SetColor("_Color", Color.blue);
        // Were the block shared between the two, this blue would show on the source object as
        // well. The material, by contrast, stays the same instance on both.
        copy.SetPropertyBlock(block);
        Assert.Equal(Color.red, r.Surface.color);
        Assert.Same(r.sharedMaterial, copy.sharedMaterial);
    }

    [Fact]
    public void RenderScene_ListsOnlyActiveEnabledRenderers()
    {
        var f = new EngineFixture();
        var go = new GameObject("a");
        var r = go.AddComponent<MeshRenderer>();
        var s = go.AddComponent<BlobShadow>();
        // Fetched once and reused: switching an object or component on or off shows in the lists
        // at once, without a frame in between.
        var scene = RenderScene.Of(f.Runtime);
        Assert.Contains(r, scene.meshRenderers);
        Assert.Contains(s, scene.blobShadows);
        go.SetActive(false);
        Assert.DoesNotContain(r, scene.meshRenderers);
        go.SetActive(true);
        r.enabled = false;
        // Disabling one component leaves its neighbour on the same object listed, whereas
        // SetActive affects the whole object.
        Assert.DoesNotContain(r, scene.meshRenderers);
        Assert.Contains(s, scene.blobShadows);
        EngineObject.Destroy(go);
        // The frame lets the destruction take effect before the list is checked.
        f.Frames(1);
        Assert.Empty(scene.blobShadows);
        // Another runtime has its own lists.
        var other = new EngineFixture();
        Assert.Empty(RenderScene.Of(other.Runtime).meshRenderers);
    }
}
