using System.Collections;
using System.Numerics;
using Kartling.Engine;

namespace Kartling.Game;

/// <summary>
/// The player's collection of cats: the roster (one live copy per catalogue cat with its unlock progress and
/// owned flag), the main-menu cat, the pool of enemy units and the new-cat alerts. Applies the unlock rules and
/// keeps the "cats", "lastcat" and "alert" records.
/// </summary>
public sealed class CatManager : Manager<CatManager>
{
    public const string CatsRecordKey = CatsRecord.Key;
    public const string LastCatRecordKey = LastCatRecord.Key;
    public const string AlertRecordKey = AlertRecord.Key;
    public const int ReminderNotificationId = 1;
    public const string ReminderTitle = "Play now to get a new cat!";
    public const string UnlockedInfo = "UNLOCKED";

    public Color activeCatMatColor = Color.white;
    public Color disableCatMatColor = new(0.22f, 0.2f, 0.28f);
    public GameObject? alertGO;
    public Transform? mainMenuCatPos;
    public Kartling[] allKartlings = Array.Empty<Kartling>();
    public Transform? kartlingsPocket;
    public Transform? kartlingsDummyGraveyard;
    /// <summary>Roster copies stand in a row this far apart in the graveyard, so their bodies never touch.</summary>
    public float graveyardSpacing = 3f;

    public Kartling? mainMenuCat;
    public Kartling[] allKartlingsDummy = Array.Empty<Kartling>();
    public List<Kartling> kartlingPool = new();
    public List<string> alertCatId = new();
    public List<string> standbyCatId = new();

    static GameManager? GM => GameManager.HasInstance ? GameManager.instance : null;

    public void Initialize()
    {
        allKartlingsDummy = new Kartling[allKartlings.Length];
        for (int i = 0; i < allKartlings.Length; i++)
        {
            var copy = EngineObject.Instantiate(allKartlings[i], kartlingsDummyGraveyard);
            copy.transform.localPosition = new Vector3(i * graveyardSpacing, 0, 0);
            copy.gameObject.SetActive(true);
            if (copy.agent != null) copy.agent.enabled = false;
            Layers.MakeDormant(copy);
            allKartlingsDummy[i] = copy;
        }

        LoadData();
        LoadAlertData();

        if (kartlingsPocket != null)
            foreach (var child in kartlingsPocket.Children.ToArray()) Destroy(child.gameObject);

        kartlingPool = new List<Kartling>();
        foreach (var template in allKartlings)
        {
            var copy = EngineObject.Instantiate(template, kartlingsPocket);
            copy.gameObject.SetActive(false);
            if (copy.agent != null) copy.agent.enabled = false;
            kartlingPool.Add(copy);
        }

        UpdateDummyCatProgress(UNLOCKTYPE.DAY);
    }

    // ---- records ----

    public void LoadData()
    {
        var record = CatsRecord.Parse(Prefs.GetString(CatsRecord.Key, ""));
        if (record == null)
        {
            Debug.Log("No saved cats record found");
            var gm = GM;
            if (gm != null)
                GameRuntime.Current.GetService<INotificationService>()?.ScheduleAfter(
                    ReminderNotificationId, ReminderTitle, "", TimeSpan.FromSeconds(gm.GetNextPlayTime()), 1);
        }
        else ApplyRecord(record);
        KeepFirstCatOwned();

        // Chosen after the owned flags are in, so the menu cat is always one the player may play.
        var last = LastCatRecord.Parse(Prefs.GetString(LastCatRecord.Key, ""))?.catId;
        SetMainMenuCat(PlayableCatId(last) ?? "");
    }

    /// <summary>Each entry sets the first roster cat with its id; entries naming no cat are ignored.</summary>
    public void ApplyRecord(CatsRecord record)
    {
        foreach (var e in record.entries)
        {
            var cat = FindRosterCat(e.id);
            if (cat == null) continue;
            cat.currentProgress = e.currentProgress;
            cat.owned = e.owned;
        }
    }

    /// <summary>The first cat is always owned: it starts owned and nothing locks a cat again, so a save that says
    /// otherwise is damaged, and one that owns nothing would leave no cat to play.</summary>
    void KeepFirstCatOwned()
    {
        if (allKartlingsDummy.Length == 0 || allKartlingsDummy[0].owned != 0) return;
        Debug.LogWarning($"The first cat {allKartlingsDummy[0].id} is not owned in the save; it is owned again");
        allKartlingsDummy[0].owned = 1;
    }

    /// <summary>The saved main-menu cat when the player owns it, else the first owned cat (null only with no roster).</summary>
    string? PlayableCatId(string? saved)
    {
        var cat = FindRosterCat(saved);
        if (cat != null && cat.owned != 0) return cat.id;
        var first = allKartlingsDummy.FirstOrDefault(k => k.owned != 0) ?? allKartlingsDummy.FirstOrDefault();
        if (saved != null && first != null)
            Debug.LogWarning($"Saved cat '{TextLimit.Cut(saved, 40)}' {(cat == null ? "is not in the roster" : "is not owned")}; {first.id} is played");
        return first?.id;
    }

    Kartling? FindRosterCat(string? id)
    {
        if (id == null) return null;
        foreach (var k in allKartlingsDummy) if (string.Equals(k.id, id, StringComparison.Ordinal)) return k;
        return null;
    }

    public CatsRecord ToRecord() => new(allKartlingsDummy.Select(k => new CatRecordEntry(k.id, k.currentProgress, k.owned)));

    // Saved on every knock-out that counts toward an unlock: written straight from the roster into one buffer.
    readonly RecordText savingText = new();

    // Changed while a result advances; written with the profile when it ends.
    bool catsHeld, alertHeld;

    public void SaveData()
    {
        if (GameManager.HoldsResultRecords)
        {
            catsHeld = true;
            return;
        }
        savingText.Clear();
        foreach (var k in allKartlingsDummy) CatsRecord.FormatEntry(savingText, k.id, k.currentProgress, k.owned);
        Prefs.SetChars(CatsRecord.Key, savingText.Span);
        // The record is the id alone (see LastCatRecord).
        Prefs.SetString(LastCatRecord.Key, mainMenuCat?.id ?? "");
    }

    public void LoadAlertData()
    {
        var record = AlertRecord.Parse(Prefs.GetString(AlertRecord.Key, ""));
        if (record == null) Debug.Log("No saved alert record found");
        else alertCatId.AddRange(record.catIds);
        ToggleAlertGO(alertCatId.Count > 0);
    }

    public void SaveAlertData()
    {
        if (GameManager.HoldsResultRecords)
        {
            alertHeld = true;
            return;
        }
        Prefs.SetString(AlertRecord.Key, new AlertRecord(alertCatId).Format());
    }

    /// <summary>Writes what waited for a result's counters.</summary>
    internal void SaveHeldRecords()
    {
        if (catsHeld) SaveData();
        if (alertHeld) SaveAlertData();
        catsHeld = alertHeld = false;
    }

    // ---- unlock rules ----

    /// <summary>Runs the unlock rule for every roster cat of the given type (every cat for NONE), then saves.</summary>
    public void UpdateDummyCatProgress(UNLOCKTYPE specific)
    {
        foreach (var k in allKartlingsDummy)
            if (specific == UNLOCKTYPE.NONE || specific == k.unlockType) ProgressCheckForKartling(k);
        SaveData();
    }

    public void ProgressCheckForKartling(Kartling cat)
    {
        var gm = GM;
        if (gm == null) return;
        int counter;
        bool showAtOnce;
        switch (cat.unlockType)
        {
            case UNLOCKTYPE.ELIM: counter = gm.totalElimCount; showAtOnce = true; break;
            case UNLOCKTYPE.WIN: counter = gm.totalGamesWon; showAtOnce = false; break;
            case UNLOCKTYPE.DAY: counter = gm.totalDaysPlayed; showAtOnce = true; break;
            case UNLOCKTYPE.RANK: counter = gm.currentLevel; showAtOnce = true; break;
            case UNLOCKTYPE.PLAY: counter = gm.matchPlayed; showAtOnce = false; break;
            default: return;
        }
        // Follows the counter, down as well as up.
        cat.currentProgress = counter;
        if (counter < cat.maxProgress) return;
        if (cat.owned == 0)
        {
            gm.AddNotification(showAtOnce, cat.catName, UnlockedInfo, cat.catSprite);
            AddCatToAlert(cat.id);
        }
        cat.owned = 1;
    }

    // ---- main-menu cat ----

    public Kartling? GetMainMenuCat() => mainMenuCat;

    public void SetMainMenuCat(string id)
    {
        if (allKartlingsDummy.Length == 0) return;
        if (mainMenuCatPos != null)
            foreach (var child in mainMenuCatPos.Children.ToArray()) Destroy(child.gameObject);
        var source = GetKartlingWithId(id);
        var cat = EngineObject.Instantiate(source, mainMenuCatPos);
        // The roster copy stands in its graveyard slot; the menu cat stands on its spot.
        cat.transform.localPosition = Vector3.Zero;
        cat.transform.localRotation = Quaternion.Identity;
        cat.isEnemy = false;
        cat.isMainCharacter = true;
        // Its steering holds it at this heading in the world: the spot's own, facing the menu camera.
        cat.SetEulerAngleY(mainMenuCatPos?.eulerAngles.Y ?? 0f);
        Layers.MakeLive(cat);
        mainMenuCat = cat;
        if (GM is { growthAdWatched: true }) cat.UpdateKartlingSize();
    }

    public void MainMenuCatBounce() => StartCoroutine(MainMenuCatBounceCorou());

    public IEnumerator MainMenuCatBounceCorou()
    {
        var cat = mainMenuCat;
        if (cat == null) yield break;
        var t = cat.transform;
        t.localPosition = new Vector3(0, 0, -1.2f);
        float timer = 0f;
        while (timer < 0.25f)
        {
            timer += Time.deltaTime;
            // A fixed fraction per frame, not scaled by the frame time.
            t.localPosition = Vector3.Lerp(t.localPosition, Vector3.Zero, 0.25f);
            yield return null;
        }
        t.localPosition = Vector3.Zero;
    }

    public int GetMainMenuKartlingIndex()
    {
        if (mainMenuCat == null) return 0;
        for (int i = 0; i < allKartlingsDummy.Length; i++)
            if (string.Equals(allKartlingsDummy[i].id, mainMenuCat.id, StringComparison.Ordinal)) return i;
        return 0;
    }

    // ---- roster and pool ----

    public Kartling GetKartlingWithId(string id) => FindRosterCat(id) ?? allKartlingsDummy[0];

    public Kartling GetKartlingWithIndex(int index)
        => index >= 0 && index < allKartlingsDummy.Length ? allKartlingsDummy[index] : allKartlingsDummy[0];

    public Kartling[] GetAllKartlings() => allKartlingsDummy;
    public List<Kartling> GetPoolOfKartling() => kartlingPool;
    public Transform? GetKartlingPocket() => kartlingsPocket;

    public Kartling? GetPooledKartling()
    {
        foreach (var k in kartlingPool) if (!k.gameObject.ActiveInHierarchy) return k;
        return null;
    }

    public void TogglePooledKartling(bool state)
    {
        foreach (var k in kartlingPool)
        {
            k.gameObject.SetActive(state);
            if (k.agent != null) k.agent.enabled = state;
        }
    }

    public void ResetAllPooledEnemyStats()
    {
        foreach (var k in kartlingPool) k.FactoryReset();
    }

    // ---- alerts ----

    public void ToggleAlertGO(bool state) => alertGO?.SetActive(state);
    public int GetCatAlertCount() => alertCatId.Count;
    public bool CheckForCatIdInAlert(string id) => alertCatId.Contains(id, StringComparer.Ordinal);

    public void AddCatToAlert(string id)
    {
        alertCatId.Add(id);
        ToggleAlertGO(true);
        SaveAlertData();
    }

    public void StandbyToRemoveCatAlert(string id) => standbyCatId.Add(id);

    /// <summary>Clears the alerts of every cat spotlighted this run; the standby list itself stays.</summary>
    public void RemoveStandbyCatAlert()
    {
        foreach (var id in standbyCatId.ToArray()) RemoveCatAlert(id);
    }

    public void RemoveCatAlert(string id)
    {
        alertCatId.RemoveAll(a => string.Equals(a, id, StringComparison.Ordinal));
        SaveAlertData();
    }
}
