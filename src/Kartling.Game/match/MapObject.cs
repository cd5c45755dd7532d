using System.Numerics;
using Kartling.Engine;

namespace Kartling.Game;

/// <summary>
/// One map: its arena, its menu platform and the pictures of the menu backdrop. The backdrop's sky and hills are
/// large pictures painted when first asked for: a game that never shows a map does not keep them.
/// </summary>
public sealed class MapObject
{
    public string id;
    public string name;
    public GameObject? mapModel;
    public GameObject? deathParticle;
    public GameObject? platform;
    public Sprite? notiSprite;
    Func<Sprite?>? makeSky, makeBg;
    Sprite? sky, bg;
    public Sprite? skySprite { get { if (makeSky != null) { sky = makeSky(); makeSky = null; } return sky; } }
    /// <summary>True once the sky and hills were painted (asked for).</summary>
    internal bool BackdropPainted => makeSky == null && makeBg == null;
    public Sprite? bgSprite { get { if (makeBg != null) { bg = makeBg(); makeBg = null; } return bg; } }
    public Material? cloudMat;
    public Material? waveMat;
    public Transform[] availableSpawnPos;

    public MapObject(string id, string name, GameObject? mapModel, GameObject? deathParticle, GameObject? platform,
        Sprite? notiSprite, Sprite? skySprite, Sprite? bgSprite, Material? cloudMat, Material? waveMat, Transform[] availableSpawnPos)
        : this(id, name, mapModel, deathParticle, platform, notiSprite, () => skySprite, () => bgSprite, cloudMat, waveMat, availableSpawnPos) { }

    /// <param name="skySprite">paints the sky when it is first asked for</param>
    /// <param name="bgSprite">paints the hills when they are first asked for</param>
    public MapObject(string id, string name, GameObject? mapModel, GameObject? deathParticle, GameObject? platform,
        Sprite? notiSprite, Func<Sprite?> skySprite, Func<Sprite?> bgSprite, Material? cloudMat, Material? waveMat, Transform[] availableSpawnPos)
    {
        this.id = id;
        this.name = name;
        this.mapModel = mapModel;
        this.deathParticle = deathParticle;
        this.platform = platform;
        this.notiSprite = notiSprite;
        makeSky = skySprite;
        makeBg = bgSprite;
        this.cloudMat = cloudMat;
        this.waveMat = waveMat;
        this.availableSpawnPos = availableSpawnPos;
    }
}
