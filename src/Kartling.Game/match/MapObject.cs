/*
 * Holds the references that make up one map, stored by the constructor exactly as passed, with no
 * check or loading; GameManager picks an entry from mapsAvailable by its index.
 */
using System.Numerics;
using Kartling.Engine;

namespace Kartling.Game;

/// <summary>One map: its arena, its menu platform and the pictures of the menu backdrop.</summary>
public sealed class MapObject
{
    public string id;
    public string name;
    /// <summary>
    /// The match set-up takes the point units face from its transform and builds the navigation
    /// mesh on its NavSurface; with null, both steps are skipped.
    /// </summary>
    public GameObject? mapModel;
    public GameObject? deathParticle;
    public GameObject? platform;
    public Sprite? notiSprite;
    public Sprite? skySprite;
    public Sprite? bgSprite;
    public Material? cloudMat;
    public Material? waveMat;
    public Transform[] availableSpawnPos;

    public MapObject(string id, string name, GameObject? mapModel, GameObject? deathParticle, GameObject? platform,
        Sprite? notiSprite, Sprite? skySprite, Sprite? bgSprite, Material? cloudMat, Material? waveMat, Transform[] availableSpawnPos)
    {
        this.id = id;
        this.name = name;
        this.mapModel = mapModel;
        this.deathParticle = deathParticle;
        this.platform = platform;
        this.notiSprite = notiSprite;
        this.skySprite = skySprite;
        this.bgSprite = bgSprite;
        this.cloudMat = cloudMat;
        this.waveMat = waveMat;
        this.availableSpawnPos = availableSpawnPos;
    }
}
