using Kartling.Engine;

namespace Kartling.Game;

/// <summary>The main menu's backdrop: the platform, sky, background, clouds and waves of the map the player is on.</summary>
public sealed class MenuBackdrop
{
    public SpriteRenderer? skyRenderer, bgRenderer;
    public MeshRenderer? cloudMR, waveMR;

    /// <summary>
    /// Shows the map that <paramref name="menuStep"/> (the place in the sequence, asked only when there is a map to
    /// show) picks from <paramref name="mapSequence"/>; every other map's platform is hidden.
    /// </summary>
    public void Show(IReadOnlyList<MapObject> mapsAvailable, int[] mapSequence, Func<int> menuStep)
    {
        foreach (var m in mapsAvailable) m.platform?.SetActive(false);
        if (mapSequence.Length == 0 || mapsAvailable.Count == 0) return;
        int seqIndex = menuStep();
        int mapIndex = mapSequence[seqIndex];
        if (mapIndex < 0 || mapIndex >= mapsAvailable.Count) { Debug.LogError($"Map sequence entry {seqIndex} names no map"); return; }
        var map = mapsAvailable[mapIndex];
        map.platform?.SetActive(true);
        if (skyRenderer != null) skyRenderer.sprite = map.skySprite;
        if (bgRenderer != null) bgRenderer.sprite = map.bgSprite;
        if (cloudMR != null && map.cloudMat != null) cloudMR.sharedMaterial = map.cloudMat;
        if (waveMR != null && map.waveMat != null) waveMR.sharedMaterial = map.waveMat;
    }
}
