using System.Numerics;
using Kartling.Engine;
using Kartling.Game;

namespace Kartling.Game.Tests;

/// <summary>The first-match help's clip, through the real game: it plays and loops while the card shows, costs nothing once closed.</summary>
public class HelpClipTests
{
    static GameHost Loaded(bool reducedMotion = false)
    {
        var host = new GameHost();
        if (reducedMotion) host.Runtime.SetService(new DisplaySettings { reducedMotion = true });
        host.Run(1f);
        return host;
    }

    static HelpClip Clip(GameManager gm) => gm.newbiePanel!.GetComponent<HelpClip>()!;

    // The stage's camera is awake (it may skip frames between the clip's pictures).
    static bool StageCameraOn(GameHost host) => Clip(host.Game).stageCamera!.gameObject.activeInHierarchy;

    // How many of the next frames the stage's camera draws.
    static int DrawnFrames(GameHost host, int frames)
    {
        int drawn = 0;
        for (int i = 0; i < frames; i++)
        {
            host.Frame();
            using var scope = host.Enter();
            if (Camera.allCameras.Any(c => c.isActiveAndEnabled && c.cullingMask == 1 << Layers.HelpClip)) drawn++;
        }
        return drawn;
    }

    [Fact]
    public void Clip_PlaysAndLoopsWhileTheCardShows_AndStopsWithNoCostOnceClosed()
    {
        using var host = Loaded();
        var gm = host.Game;
        var player = gm.videoPlayer!;
        var clip = Clip(gm);
        // A first run readies the clip at start-up; nothing draws it until the card shows.
        Assert.True(player.isPrepared);
        Assert.False(player.isPlaying);
        Assert.False(clip.stage!.ActiveSelf);
        Assert.False(StageCameraOn(host));

        gm.ToggleNewbiePanel(true);
        host.Run(0.5f);
        Assert.True(player.isPlaying);
        Assert.InRange(player.time, 0.45, 0.55);
        Assert.True(StageCameraOn(host));

        // Before the bump the rival rolls on the island; after it, it has been thrown off and is gone.
        host.Run(HelpClip.ImpactTime - 0.6f);
        var island = HelpClip.IslandRadius;
        Assert.True(clip.rival!.gameObject.ActiveSelf);
        Assert.True(Flat(clip.rival.localPosition) < island);
        host.Run(1.6f);
        Assert.False(clip.rival.gameObject.ActiveSelf);
        Assert.True(Flat(HelpClip.RivalPosition(HelpClip.ImpactTime + 1.5f)) > island);

        // Past its end it starts over: the rival is back on the island and the clip's time is small again.
        float shown = 0.5f + HelpClip.ImpactTime - 0.6f + 1.6f;
        host.Run(HelpClip.Length + 0.5f - shown);
        Assert.True(player.isPlaying);
        Assert.InRange(player.time, 0.45, 0.55);
        Assert.True(clip.rival.gameObject.ActiveSelf);
        Assert.True(Flat(clip.rival.localPosition) < island);
        // Drawn as a video is, 30 pictures a second, not on every one of the game's 60 frames.
        Assert.InRange(DrawnFrames(host, 60), 29, 31);

        gm.ToggleNewbiePanel(false);
        host.Run(0.6f);
        Assert.False(player.isPlaying);
        Assert.False(clip.stage.ActiveSelf);
        Assert.False(StageCameraOn(host));
        Assert.True(clip.stageCamera!.targetTexture!.IsReleased);
        var heroAt = clip.hero!.localPosition;
        host.Run(1f);
        Assert.Equal(heroAt, clip.hero.localPosition);
    }

    static float Flat(Vector3 p) => new Vector2(p.X, p.Z).Length();

    [Fact]
    public void Clip_WithReducedMotion_HoldsTheStillOfTheBump()
    {
        using var host = Loaded(reducedMotion: true);
        var gm = host.Game;
        var clip = Clip(gm);
        gm.ToggleNewbiePanel(true);
        host.Run(0.2f);
        var heroAt = clip.hero!.localPosition;
        var rivalAt = clip.rival!.localPosition;
        host.Run(3f);
        Assert.False(gm.videoPlayer!.isPlaying);
        Assert.True(clip.showingStill);
        // The still is the bump: the burst shows and nothing moves.
        Assert.True(clip.burst!.gameObject.ActiveSelf);
        Assert.Equal(heroAt, clip.hero.localPosition);
        Assert.Equal(rivalAt, clip.rival.localPosition);
        // A still is drawn once or twice, then costs no drawing at all.
        Assert.Equal(0, DrawnFrames(host, 30));
    }

    [Theory]
    // The screen is 804 reference pixels across: half of that in a 540-wide portrait window, 720/1920 of it in a
    // wide one scaled by height.
    [InlineData(540, 960, 402)]
    [InlineData(360, 640, 268)]
    [InlineData(1280, 720, 302)]
    public void Clip_IsDrawnAtTheSizeItShows_AndFollowsAResize(int width, int height, int pixels)
    {
        using var host = Loaded();
        var gm = host.Game;
        var clip = Clip(gm);
        gm.ToggleNewbiePanel(true);
        host.Run(0.1f);
        host.Runtime.SetScreenSize(width, height);
        host.Run(0.1f);
        var texture = clip.stageCamera!.targetTexture!;
        Assert.InRange(texture.width, pixels - 1, pixels + 1);
        Assert.InRange(texture.height, texture.width * 384 / 804 - 1, texture.width * 384 / 804 + 1);
        Assert.Same(texture, clip.screen!.texture);
    }

    [Fact]
    public void Card_KeepsItsTexts_AndAddsTheLineOnTheBumpFromBehind()
    {
        using var host = Loaded();
        var card = host.Game.newbiePanel!.transform.Find("Card")!;
        string Text(string name) => card.Find(name)!.GetComponent<Text>()!.text;
        Assert.Equal("HOW TO PLAY", Text("Title"));
        Assert.Equal("Press and drag to steer,\nor use the arrow keys or WASD.\nYour cat always drives forward.\n\nBump the others off the island!\nThe last cat standing wins.", Text("Text"));
        Assert.Equal("A bump from behind hits hardest!", Text("BackBump"));
    }
}
