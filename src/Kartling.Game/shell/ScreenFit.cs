using System.Numerics;
using Kartling.Engine;

namespace Kartling.Game;

/// <summary>
/// Fits the game to the window: the aspect everyone reads, the cameras' render targets, the canvases' width or
/// height match, and the tall-phone placement of a few elements. Laid out again whenever the window's size changes.
/// </summary>
public sealed class ScreenFit
{
    readonly Component owner;

    public Camera? mainCharacterCam;
    public Camera[] cameras = Array.Empty<Camera>();
    public RawImage[] rawImages = Array.Empty<RawImage>();
    public RenderTexture[] rTs = Array.Empty<RenderTexture>();
    public CanvasScaler[] canvases = Array.Empty<CanvasScaler>();
    public RectTransform[] elementsForIPhoneSpecialTreatment = Array.Empty<RectTransform>();
    public Vector3 iPhoneSpecialTreatmentPos;
    public float currentAspectRatio;

    int laidOutWidth, laidOutHeight;

    /// <summary><paramref name="owner"/>'s runtime holds the canvases built later by other screens.</summary>
    public ScreenFit(Component owner) => this.owner = owner;

    public void SetCurrentAspectRatio()
    {
        if (mainCharacterCam == null) return;
        currentAspectRatio = mainCharacterCam.aspect;
    }

    public void AspectRatioHandling()
    {
        rTs = new RenderTexture[cameras.Length];
        for (int i = 0; i < cameras.Length; i++)
        {
            var cam = cameras[i];
            cam.targetTexture?.Release();
            var rt = new RenderTexture(Screen.width, Screen.height, 24) { name = $"rt{i}" };
            rTs[i] = rt;
            cam.targetTexture = rt;
            if (i < rawImages.Length) rawImages[i].texture = rt;
        }
        // Narrow screens fit the reference width, wider ones its height, so nothing tall runs off the bottom.
        float match = currentAspectRatio >= 0.625f ? 1f : 0f;
        foreach (var c in canvases) c.matchWidthOrHeight = match;
        // Canvases built later by other screens follow the same rule.
        foreach (var go in owner.gameObject.runtime.Objects)
            if (go.GetComponent<CanvasScaler>() is { } scaler) scaler.matchWidthOrHeight = match;
        if (currentAspectRatio < 0.55f && IsTallPhoneResolution(Screen.width, Screen.height))
        {
            Debug.Log("iPhone X type resolution detected!");
            foreach (var e in elementsForIPhoneSpecialTreatment)
                e.anchoredPosition = new Vector2(iPhoneSpecialTreatmentPos.X, iPhoneSpecialTreatmentPos.Y);
        }
    }

    /// <summary>
    /// A resize or a fullscreen toggle lays everything out again at once: the canvases' match, the cameras'
    /// targets and the aspect everyone reads.
    /// </summary>
    public void FollowScreenSize()
    {
        if (Screen.width == laidOutWidth && Screen.height == laidOutHeight) return;
        laidOutWidth = Screen.width;
        laidOutHeight = Screen.height;
        SetCurrentAspectRatio();
        if (mainCharacterCam == null && Screen.height > 0) currentAspectRatio = (float)Screen.width / Screen.height;
        AspectRatioHandling();
    }

    static bool IsTallPhoneResolution(int w, int h) => (w, h) is (1242, 2688) or (1125, 2436) or (828, 1792);
}
