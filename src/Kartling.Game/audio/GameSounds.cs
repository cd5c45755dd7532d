/*
 * Fill builds the clips through Synth and stores them in AudioManager's public fields, from which
 * the manager's Play methods read them. Both the menu tune and the map tunes pass through Quieter
 * first. Map tunes keep the order of the maps list, because PlayMapBGM looks them up by index.
 * Fill has to run before AudioManager.Initialize, which starts gameBGM at once and would find
 * null.
 */
using Kartling.Engine;

namespace Kartling.Game;

/// <summary>Makes every clip of the game with the synthesiser, so the game ships without sound files.</summary>
public static class GameSounds
{
    /// <summary>Music sits this far under the effects, so bumps and jingles stay clear over it.</summary>
    public const float MusicLevel = 0.55f;

    /// <summary>
    /// Scales all three parts by the same factor, so their balance holds: a volume of 0.4 becomes
    /// 0.22. Pass a pattern through once only, since a second pass would leave about 0.3 of the
    /// level.
    /// </summary>
    static LoopPattern Quieter(LoopPattern p)
    {
        p.leadVolume *= MusicLevel;
        p.bassVolume *= MusicLevel;
        p.drumVolume *= MusicLevel;
        return p;
    }

    public static void Fill(AudioManager a, IReadOnlyList<MapDef> maps)
    {
        a.noBGM = null;
        // Lead, bass and drums each hold 32 steps: at 2 steps a beat that is 16 beats, about 8.9
        // seconds at 108 bpm. Keep the three rows equally long when editing.
        a.gameBGM = Synth.Loop("menu-music", Quieter(new LoopPattern
        {
            bpm = 108,
            stepsPerBeat = 2,
            lead = "E5 - G5 - A5 - G5 E5 D5 - E5 - C5 - - - E5 - G5 - A5 - C6 A5 G5 - E5 - D5 - - -",
            bass = "C3 - - - C3 - - - A2 - - - A2 - - - F2 - - - F2 - - - G2 - - - G2 - - -",
            drums = "k . h . s . h . k k h . s . h . k . h . s . h . k k h . s . h h",
        }));
        // Each map brings its own tune; the content check refuses a map without one.
        a.mapBGM = maps.Select(m => Synth.Loop("map-music-" + m.id, Quieter(m.music!.ToPattern()))).ToArray();
        a.camIntroStinger = Synth.Jingle("intro", Wave.TRIANGLE, "G4 C5 E5 G5", 0.08f, 0.35f);
        a.winStinger = Synth.Win();
        a.loseStinger = Synth.Lose();
        // Order matters to PlaySelectedButtonSFX, which takes an index into this array;
        // PlayButtonSFX picks an entry at random.
        a.buttonSFX = new[] { Synth.Click("button-0"), Synth.Sweep("button-1", Wave.SINE, 900f, 1300f, 0.06f, 0.4f) };
        a.buttonCloseSFX = Synth.Sweep("button-close", Wave.SINE, 1100f, 600f, 0.08f, 0.4f);
        a.playButtonSFX = Synth.Jingle("play", Wave.SQUARE, "C5 G5", 0.07f, 0.25f);
        a.countdownSFX = Synth.Tone("countdown", Wave.SQUARE, Synth.Note("A4"), 0.15f, 0.28f, Envelope.Pluck);
        a.goSFX = Synth.Tone("go", Wave.SQUARE, Synth.Note("A5"), 0.4f, 0.3f, Envelope.Pluck);
        // PlayBumpSFX picks one of these at random and then shifts its pitch to between about 0.9
        // and 1.1.
        a.bumpSFX = new[] { Synth.Bump("bump-0", 3), Synth.Bump("bump-1", 11), Synth.Bump("bump-2", 19) };
        a.botBumpSFX = Synth.Bump("bot-bump", 23);
        a.critSFX = Synth.Chord("crit", Wave.SQUARE, new[] { Synth.Note("C6"), Synth.Note("E6"), Synth.Note("G6") }, 0.18f, 0.25f, Envelope.Pluck);
        a.botCritSFX = Synth.Chord("bot-crit", Wave.TRIANGLE, new[] { Synth.Note("A5"), Synth.Note("E6") }, 0.16f, 0.25f, Envelope.Pluck);
        a.mushroomBumpSFX = Synth.Boing("mushroom");
        a.knockOutSFX = Synth.Jingle("knock-out", Wave.SQUARE, "G5 C6 E6 G6 C7", 0.045f, 0.3f);
        a.growSFX = Synth.Sweep("grow", Wave.TRIANGLE, 300f, 900f, 0.35f, 0.4f);
        a.dieSFX = Synth.Sweep("die", Wave.TRIANGLE, 700f, 120f, 0.6f, 0.4f);
        // AudioManagerChild reads this clip and the next directly when its object is enabled;
        // while they are null it stays silent.
        a.splashSFX = Synth.Splash();
        a.explodeSFX = Synth.Whoosh("explode", 0.5f, 0.5f, 13);
        a.coinSpawnSFX = Synth.Jingle("coin-spawn", Wave.SQUARE, "E6 B6", 0.05f, 0.18f);
        a.coinEndSFX = Synth.Coin("coin-end");
        a.notiSFX = Synth.Jingle("notice", Wave.TRIANGLE, "C6 E6 G6", 0.07f, 0.3f);
        a.rankUpSFX = Synth.Jingle("rank-up", Wave.TRIANGLE, "C5 E5 G5 C6 E6 G6 C7", 0.07f, 0.35f);
        a.uiPopSFX = Synth.Sweep("ui-pop", Wave.SINE, 500f, 1200f, 0.08f, 0.35f);
        a.doubleRewardSFX = Synth.Jingle("double", Wave.SQUARE, "G5 C6 G6", 0.07f, 0.25f);
        a.buyCatSFX = Synth.Jingle("buy", Wave.TRIANGLE, "E5 A5 C#6 E6", 0.07f, 0.35f);
        a.skinScrollSFX = Synth.Whoosh("scroll", 0.2f, 0.3f, 5);
        a.dailyShakeSFX = Synth.Boing("daily-shake", 0.3f, 0.35f);
        a.dailyTopOpenSFX = Synth.Sweep("daily-open", Wave.TRIANGLE, 400f, 1600f, 0.25f, 0.35f);
        a.dailyCollectSFX = Synth.Jingle("daily-collect", Wave.TRIANGLE, "G5 B5 D6 G6 - B6", 0.07f, 0.35f);
        a.rateSFX = Synth.Jingle("rate", Wave.SINE, "E6 G6 C7", 0.08f, 0.3f);
    }
}
