using System.Numerics;
using Kartling.Engine;

namespace Kartling.Game;

// The cat roster: catalogue templates, the graveyard of roster copies, the enemy pool, the main-menu cat's spot
// and the new-cat badge.
public static partial class GameScene
{
    /// <summary>Far below the world, out of every camera's sight.</summary>
    public static readonly Vector3 GraveyardPosition = new(0, -200, 0);
    public const string MainMenuPanelName = "MainMenu";

    static void BuildCats(GameManager gm, Transform world, GameContent content)
    {
        var go = new GameObject("CatManager");
        var cats = go.AddComponent<CatManager>();
        if (cats.IsDestroyPending) return;

        // Templates stay inactive: only copies ever run.
        var catalogue = new GameObject("Catalogue", go.transform);
        catalogue.SetActive(false);
        cats.allKartlings = content.cats.Select(def => UnitFactory.Build(def, catalogue.transform, () => CatPortrait.Make(def))).ToArray();

        // Roster copies are active bodies: they rest on a floor of their own, a row of slots apart.
        var graveyard = new GameObject("Graveyard", go.transform);
        graveyard.transform.position = GraveyardPosition;
        var floor = new GameObject("Floor", graveyard.transform);
        float span = Math.Max(1, content.cats.Count) * cats.graveyardSpacing;
        floor.transform.localPosition = new Vector3(span / 2f - cats.graveyardSpacing / 2f, -0.5f, 0);
        floor.AddComponent<BoxCollider>().size = new Vector3(span + 2f, 1f, 4f);
        cats.kartlingsDummyGraveyard = graveyard.transform;

        cats.kartlingsPocket = new GameObject("Pocket", go.transform).transform;

        // The chosen cat stands on the menu platform's top, facing the menu camera.
        var spot = new GameObject("MainMenuCatPos", world);
        spot.transform.localPosition = Vector3.Zero;
        spot.transform.localRotation = VecMath.Euler(0, 180, 0);
        cats.mainMenuCatPos = spot.transform;
        if (gm.mapsAvailable.Count > 0 && gm.mapsAvailable[0].platform is { } platform) AddMenuFloor(platform.transform);

        cats.activeCatMatColor = Color.white;
        cats.disableCatMatColor = Color.Hex("#38324A");
        cats.alertGO = BuildAlertBadge();
        AttachAlertBadge(cats.alertGO);

    }

    /// <summary>An invisible disc-sized box whose top is the platform's surface, so the menu cat's body stands on it.</summary>
    static void AddMenuFloor(Transform platform)
    {
        var floor = new GameObject("CatFloor", platform);
        floor.transform.localPosition = new Vector3(0, -0.5f, 0);
        floor.AddComponent<BoxCollider>().size = new Vector3(3f, 1f, 3f);
    }

    /// <summary>A small round red badge with "!", built detached until the main menu exists.</summary>
    static GameObject BuildAlertBadge()
    {
        var go = new GameObject("CatAlert");
        var rt = go.AddComponent<RectTransform>();
        rt.anchorMin = rt.anchorMax = rt.pivot = new Vector2(0.5f, 0.5f);
        rt.sizeDelta = new Vector2(84, 84);
        UiKit.Panel(rt, UiKit.Berry, 42, Color.white, 6f, Color.Hex("#FF8FB0")).raycastTarget = false;
        UiKit.Label(UiKit.Fill(rt, "Mark", 0, 0, 0, 4), "!", 60, Color.white, TextAnchor.MiddleCenter, 4f);
        go.SetActive(false);
        return go;
    }

    static void AttachAlertBadge(GameObject? badge)
    {
        if (badge == null || badge.transform.parent != null) return;
        // On the cat shop's button, over its top right corner: part of the button, so it pops with it.
        var button = GameObject.Find(MainMenuPanelName)?.transform.Find("CatsButton");
        if (button == null) return;
        var rt = badge.GetComponent<RectTransform>()!;
        badge.transform.SetParent(button, false);
        rt.anchorMin = rt.anchorMax = rt.pivot = new Vector2(1, 1);
        rt.anchoredPosition = new Vector2(26, 26);
    }
}
