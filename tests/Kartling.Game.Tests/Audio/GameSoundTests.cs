/*
 * Checks which sounds the game plays, when, on which source and how loudly. Most tests start a
 * GameHost, clear host.Audio, cause an event and then read the log of played clips; music tests
 * instead follow bgmPlayer's clip and volume while time runs. The log keeps growing until cleared,
 * so clearing it just before the event is what makes the counts exact. Audio is a static instance,
 * which means it belongs to the host or fixture started in the same test.
 */
using System.Numerics;
using Kartling.Engine;
using Kartling.Game;

namespace Kartling.Game.Tests;

public class GameSoundTests
{
    static AudioManager Audio => AudioManager.instance!;

    /// <summary>The first step of the map sequence that plays each map.</summary>
    static int ProgressFor(GameManager gm, int map) => Array.IndexOf(gm.mapSequence, map);

    /// <summary>
    /// Follows the music from the menu through the fade-out, the change of clip and the fade-in.
    /// The map is chosen by moving mapProgress to a step of mapSequence that holds it, before the
    /// start button is tapped.
    /// </summary>
    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(4)]
    public void EveryMap_PlaysItsOwnTrack_AfterFadesOfTheirSetLength(int map)
    {
        using var host = MatchFlow.Veteran();
        var gm = host.Game;
        gm.mapProgress = ProgressFor(gm, map);
        var music = Audio.bgmPlayer!;
        Assert.Equal("menu-music", music.clip!.name);
        host.Tap(gm.startButton!);
        // Menu music fades out over 1 s.
        float start = Time.time;
        Assert.True(host.RunUntil(() => music.volume <= 0f, 3f));
        Assert.InRange(Time.time - start, 0.9f, 1.1f);
        // Volume reaching zero does not mean the new track is set: the wait skips a null clip and
        // gameBGM, so the fade-in is timed from the frame the map's track appears.
        Assert.True(host.RunUntil(() => music.clip != null && music.clip != Audio.gameBGM, 8f), "no match music");
        Assert.True(music.isPlaying);
        string expected = "map-music-" + GameContent.Load().maps.maps[map].id;
        Assert.Equal(expected, music.clip!.name);
        float fadeIn = Time.time;
        Assert.True(host.RunUntil(() => music.volume >= Audio.bgmMaxVol, 2f));
        Assert.InRange(Time.time - fadeIn, 0.7f, 0.85f);
        Assert.Equal(Audio.bgmMaxVol, music.volume);
        Assert.True(host.Audio.IsPlaying(expected));
        Assert.False(host.Audio.IsPlaying("menu-music"));
    }

    /// <summary>
    /// The tracks are indexed by map, so there must be exactly one per map in the content.
    /// Comparing sample data also catches the same tune stored under two names.
    /// </summary>
    [Fact]
    public void MapTracks_AreDistinctClipsForEveryMap()
    {
        using var host = new GameHost();
        host.Run(1f);
        var names = Audio.mapBGM.Select(c => c.name).ToArray();
        Assert.Equal(GameContent.Load().maps.maps.Count, names.Length);
        Assert.Equal(names.Length, names.Distinct().Count());
        // Different tunes, not one tune renamed: the lengths or the samples differ pairwise.
        for (int i = 0; i < names.Length; i++)
            for (int j = i + 1; j < names.Length; j++)
                Assert.False(Audio.mapBGM[i].Data.SequenceEqual(Audio.mapBGM[j].Data), $"{names[i]} sounds like {names[j]}");
    }

    /// <summary>
    /// A fade requested with music off is dropped, not postponed: the menu clip is still set well
    /// after the 0.5 s fade would have ended. Fading to noBGM stops playback but puts the volume
    /// back to its maximum, so the next track does not start silent.
    /// </summary>
    [Fact]
    public void AFadeWhileMusicIsOff_ChangesNothing_AndAFadeToNone_EndsStoppedAtFullVolume()
    {
        using var host = new GameHost();
        host.Run(1f);
        var a = Audio;
        a.musicToggle!.isOn = false;
        a.ChangeBgmWithFade(a.mapBGM[1], 0.5f);
        host.Run(1.5f);
        Assert.Equal("menu-music", a.bgmPlayer!.clip!.name);
        a.musicToggle.isOn = true;
        a.ChangeBgmWithFade(a.noBGM, 0.5f);
        host.Run(1.5f);
        Assert.False(a.bgmPlayer.isPlaying);
        Assert.Equal(a.bgmMaxVol, a.bgmPlayer.volume);
    }

    /// <summary>
    /// During an ad the clip still changes, but its volume is held at 0. Once adsOngoing is
    /// cleared, 0.7 s is enough for the 0.5 s fade to reach full volume.
    /// </summary>
    [Fact]
    public void WhileAnAdShows_AFadeInHoldsAtSilence_AndTheDoubleRewardRestoresEffects()
    {
        using var host = new GameHost();
        host.Run(1f);
        var a = Audio;
        var ads = AdsManager.instance!;
        ads.adsOngoing = true;
        a.ChangeBgmWithFade(a.mapBGM[2], 0.5f);
        host.Run(1.5f);
        Assert.Equal("map-music-" + GameContent.Load().maps.maps[2].id, a.bgmPlayer!.clip!.name);
        Assert.Equal(0f, a.bgmPlayer.volume);
        ads.adsOngoing = false;
        host.Run(0.7f);
        Assert.Equal(a.bgmMaxVol, a.bgmPlayer.volume);
        // The caller's rule: mute effects around the show, restore only a player whose toggle is on, to its maximum.
        a.OverrideSoundVolume(0f);
        Assert.Equal((0f, 0f), (a.sfxPlayer!.volume, a.loopSFXPlayer!.volume));
        if (a.GetSoundToggle()) a.OverrideSoundVolume(a.GetSFXMaxVol());
        Assert.Equal((1f, 1f), (a.sfxPlayer.volume, a.loopSFXPlayer.volume));
        // The music override reaches the stinger player as well as the music player.
        a.OverrideMusicVolume(0f);
        Assert.Equal((0f, 0f), (a.bgmPlayer.volume, a.stingerPlayer!.volume));
    }

    /// <summary>
    /// HeldAd never finishes by itself, so the muted state can be observed. It is registered as the
    /// ad service before the host first runs.
    /// </summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void TheDoubleRewardAd_MutesEffectsForTheShow_AndRestoresThemOnlyWhenSoundIsOn(bool soundOn)
    {
        using var host = new GameHost();
        var ad = new HeldAd();
        host.Runtime.SetService<IAdService>(ad);
        host.Run(1f);
        var a = Audio;
        if (!soundOn) a.soundToggle!.isOn = false;
        host.Audio.Clear();
        host.Game.WatchAdDoubleReward();
        host.Frame();
        Assert.Equal(0f, a.sfxPlayer!.volume);
        Assert.Equal(0f, a.loopSFXPlayer!.volume);
        Assert.True(AdsManager.instance!.adsOngoing);
        host.Run(0.6f);
        // The ad is still open here, since Close comes last, so the effects' return does not wait
        // for its result. With sound off the "double" clip is still logged, at volume 0.
        float expected = soundOn ? a.sfxMaxVol : 0f;
        Assert.Equal((expected, expected), (a.sfxPlayer.volume, a.loopSFXPlayer.volume));
        Assert.Equal(expected, host.Audio.Played.Single(p => p.clipName == "double").volume);
        ad.Close();
    }

    /// <summary>An ad that is always ready and stays on screen until the test closes it.</summary>
    sealed class HeldAd : IAdService
    {
        /// <summary>
        /// Holds the callback from the latest Show until Close delivers it; null when no ad is
        /// showing.
        /// </summary>
        Action<AdResult>? pending;
        public void Initialize(string appId) { }
        public bool IsReady(string placement) => true;
        public void Show(string placement, Action<AdResult>? onResult) => pending = onResult;
        /// <summary>
        /// Clearing the field before the call makes a second Close do nothing, and keeps a new
        /// callback if the handler shows another ad.
        /// </summary>
        public void Close() { var p = pending; pending = null; p?.Invoke(AdResult.FINISHED); }
    }

    /// <summary>
    /// The log is cleared before the match starts, so the counts cover the whole opening. The
    /// splash count goes from 0 to 1 only after an enemy is dropped.
    /// </summary>
    [Fact]
    public void TheFirstMatch_StartsWithCountdownAndGo_AndNoSplashBeforeAnyoneFalls()
    {
        using var host = MatchFlow.Veteran();
        host.Audio.Clear();
        MatchFlow.StartMatch(host);
        host.Run(1f);
        Assert.Equal(3, host.Audio.CountPlayed("countdown"));
        Assert.Equal(1, host.Audio.CountPlayed("go"));
        Assert.Equal(1, host.Audio.CountPlayed("intro"));
        Assert.Equal(0, host.Audio.CountPlayed("splash"));
        var enemy = host.Game.inMatchKartling[3];
        MatchFlow.Drop(host, enemy);
        host.Frame();
        Assert.Equal(1, host.Audio.CountPlayed("splash"));
    }

    /// <summary>
    /// The units start 3 apart and close at 3 each. Both take part in the collision, but only one
    /// "bot-bump" may be logged. Its volume must be near or below FarVolume, yet above 0.05 so that
    /// it is not silent.
    /// </summary>
    [Fact]
    public void TwoEnemiesThatBump_MakeOneSound_AtAVariedPitch_QuieterFarAway()
    {
        using var f = new ArenaFixture();
        // The listener rides with the player's unit, far from this pair.
        Audio.audioListener!.transform.position = ArenaFixture.Origin + new Vector3(0, 0, -20f);
        var a = f.Unit(1, new Vector3(-1.5f, 0, 0));
        var b = f.Unit(2, new Vector3(1.5f, 0, 0));
        f.Frames(2);
        f.Host.Audio.Clear();
        a.bodyRef!.velocity = new Vector3(3, 0, 0);
        b.bodyRef!.velocity = new Vector3(-3, 0, 0);
        Assert.True(f.Host.RunUntil(() => b.isPushingCat, 3f));
        f.Frames(1);
        var bumps = f.Host.Audio.Played.Where(p => p.clipName == "bot-bump").ToList();
        Assert.Single(bumps);
        Assert.InRange(bumps[0].volume, 0.05f, AudioManager.FarVolume + 0.01f);
        Assert.InRange(bumps[0].pitch, 1f - AudioManager.PitchSpread, 1f + AudioManager.PitchSpread);
    }

    /// <summary>
    /// One effect per frame for 40 frames. Each must be logged, and over 20 distinct pitches rule
    /// out a constant or a short repeating set.
    /// </summary>
    [Fact]
    public void RepeatedEffects_WanderInPitchWithinATenth()
    {
        using var host = new GameHost();
        host.Run(1f);
        host.Audio.Clear();
        for (int i = 0; i < 40; i++) { Audio.PlayBumpSFX(); host.Frame(); }
        var pitches = host.Audio.Played.Where(p => p.sourceName == "Effects").Select(p => p.pitch).ToList();
        Assert.Equal(40, pitches.Count);
        Assert.All(pitches, p => Assert.InRange(p, 0.9f, 1.1f));
        Assert.True(pitches.Distinct().Count() > 20, "the pitch does not vary");
    }

    // Moments that exist in play are driven through the game; the rest are the operations their callers use.
    public static TheoryData<string, string, string> Moments => new()
    {
        { "player bumps", "bump-", "Effects" },
        { "critical hit", "crit", "Effects" },
        { "player scores", "grow", "Effects" },
        { "enemy falls", "splash", "Splash-" },
        { "coin spawn", "coin-spawn", "Effects" },
        { "coins counted", "coin-end", "Effects" },
        { "rank up", "rank-up", "Effects" },
        { "buy", "buy", "Effects" },
        { "scroll", "scroll", "Effects" },
        { "daily collect", "daily-collect", "Effects" },
        { "daily shake", "daily-shake", "Effects" },
        { "daily open", "daily-open", "Effects" },
        { "rate", "rate", "Effects" },
        { "notice", "notice", "Effects" },
        { "double reward", "double", "Effects" },
        { "ui pop", "ui-pop", "Effects" },
        { "die", "die", "Effects" },
    };

    /// <summary>
    /// Clip and source are matched as prefixes, so "bump-" accepts any numbered or named variant
    /// and "Splash-" any source whose name begins that way.
    /// </summary>
    [Theory]
    [MemberData(nameof(Moments))]
    public void GameMoments_PlayTheirEffect_OnTheRightPlayer(string moment, string clip, string source)
    {
        using var host = MatchFlow.Veteran();
        MatchFlow.StartMatch(host);
        host.Run(0.5f);
        var gm = host.Game;
        var a = Audio;
        var player = gm.inMatchKartling[0];
        var enemy = gm.inMatchKartling[1];
        // Drops the countdown and other opening sounds, which are not part of the moment under
        // test.
        host.Audio.Clear();
        switch (moment)
        {
            case "player bumps":
                // Placed 1.3 away along Z and sent back at speed 4, the enemy runs into the player
                // by physics alone.
                enemy.transform.position = player.transform.position + new Vector3(0, 0, 1.3f);
                enemy.bodyRef!.velocity = new Vector3(0, 0, -4f);
                break;
            // Calls the trigger handler directly with the player's collider, so no approach from
            // behind has to be staged.
            case "critical hit": enemy.OnCriticalSpotEntered(player.GetComponentInChildren<Collider>()!, enemy.transform); break;
            case "player scores": gm.GivePointToKartlingWithNumber(0, 1); break;
            case "enemy falls": MatchFlow.Drop(host, enemy); break;
            case "coin spawn": a.PlayCoinSpawnSFX(); break;
            case "coins counted": a.PlayCoinEndSFX(); break;
            case "rank up": a.PlayRankUpSFX(); break;
            case "buy": a.PlayBuyCatSFX(); break;
            case "scroll": a.PlaySkinScrollSFX(); break;
            case "daily collect": a.PlayDailyCollectSFX(); break;
            // The box sounds go through an AudioManagerChild on a separate object, which must
            // reach the same effects player.
            case "daily shake": new GameObject("Box").AddComponent<AudioManagerChild>().ChildPlayDailyShakeSFX(); break;
            case "daily open": new GameObject("Box").AddComponent<AudioManagerChild>().ChildPlayDailyOpenSFX(); break;
            case "rate": a.PlayRateSFX(); break;
            case "notice": a.PlayNotiSFX(); break;
            case "double reward": a.PlayDoubleRewardSFX(); break;
            case "ui pop": a.PlayUIPopSFX(); break;
            case "die": MatchFlow.Drop(host, player); break;
        }
        Assert.True(host.RunUntil(() => host.Audio.Played.Any(p => p.clipName.StartsWith(clip, StringComparison.Ordinal)), 2f), $"{moment}: no {clip}");
        var played = host.Audio.Played.Where(p => p.clipName.StartsWith(clip, StringComparison.Ordinal)).ToList();
        // The wait ends at the first match, so this catches a duplicate logged by then, not one
        // that comes later.
        Assert.Single(played);
        Assert.StartsWith(source, played[0].sourceName);
    }
}
