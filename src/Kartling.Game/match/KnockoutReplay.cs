using System.Numerics;
using Kartling.Engine;

namespace Kartling.Game;

/// <summary>
/// "How did I fall?": on the result screen, the last seconds before the player's fall (after a win, the winning
/// knock-out) played again from <see cref="MatchHistory"/>, slowed down, seen from the side so the player's cat
/// and the cat credited with the knock-out are both in the picture, the credited one ringed and named. The
/// replay is a small stage of its own far aside the world — a copy of the island's look and one model per unit,
/// posed from the recorded steps — seen by its own camera into the texture the view shows; the real units are
/// left to the match and its clean-up. The stage and its camera are awake only while the view is open. The view
/// leaves with the back key or its BACK button (to the result screen) and with CONTINUE (on to the menu).
/// </summary>
public sealed class KnockoutReplay : Component
{
    /// <summary>Far aside the world, out of every other camera's sight.</summary>
    public static readonly Vector3 StageOffset = new(400, 0, 0);
    /// <summary>Match seconds shown before the fall, and after it (the splash).</summary>
    public const float LeadSeconds = 4f, TailSeconds = 0.5f;
    /// <summary>How fast the replay runs against the match.</summary>
    public const float Speed = 0.4f;
    /// <summary>Real seconds the last picture holds before the replay starts again.</summary>
    public const float HoldSeconds = 1f;
    /// <summary>Match seconds either side of the hit while "BUMP!" shows.</summary>
    public const float BumpShownSeconds = 0.3f;
    /// <summary>Most pixels across the replay's picture is drawn with.</summary>
    public int maxTextureWidth = 1600;

    public Button? openButton, closeButton, keepButton;
    public Text? keepLabel;
    public GameObject? view, stage;
    public RawImage? screen;
    public Camera? stageCamera;
    public Text? title, slowTag;
    /// <summary>Where the marks over the cats are laid out (fills the view).</summary>
    public RectTransform? markLayer;
    /// <summary>The credited cat's arrow and name, the player's "YOU", the fallen rival's name, the moment of the hit.</summary>
    public RectTransform? hitterMark, youMark, victimMark, bumpMark;
    public Text? hitterName, victimName;
    public Transform? water;
    /// <summary>The rings on the stage under the credited cat and under the player's cat.</summary>
    public GameObject? hitterRing, youRing;
    public float waterLevel = -3.8f;

    Transform[] models = Array.Empty<Transform>();
    MeshRenderer[][] modelRenderers = Array.Empty<MeshRenderer[]>();
    readonly Dictionary<GameObject, GameObject> islands = new();
    GameObject? islandShown;

    int victim = -1, credited = -1, player = -1, hitStep;
    int clipStart, clipEnd, koStep;
    Vector3 hitDirection = VecMath.Forward;
    Vector3[] centres = Array.Empty<Vector3>();
    float playTime, holdLeft, shownDistance;
    bool snapCamera;
    readonly int[] focus = new int[3];
    int focusCount;

    public bool IsOpen { get; private set; }
    /// <summary>The unit (its place in the history) the replay marks as the one that did it, or −1.</summary>
    public int MarkedUnit => IsOpen ? credited : -1;
    public int VictimUnit => IsOpen ? victim : -1;
    /// <summary>The step of the match shown now.</summary>
    public float ShownStep { get; private set; }
    public int ClipStart => clipStart;
    public int ClipEnd => clipEnd;
    public int KnockOutStep => koStep;

    static MatchHistory? History => MatchHistory.instance;

    /// <summary>The knock-out this result screen can show: the player's fall after a loss, the last one after a win.</summary>
    public static MatchHistory.KnockOut? KnockOutToShow()
    {
        var history = History;
        if (!GameManager.HasInstance || history == null) return null;
        var gm = GameManager.instance;
        if (!gm.matchEnded || !gm.matchStarted) return null;
        var player = gm.mainCharacterKartlingRef;
        if (player == null) return null;
        var ko = player.isEliminated ? history.PlayersKnockOut() : history.LastKnockOut();
        return ko is { } k && history.Holds(k.step) ? k : null;
    }

    protected override void Update()
    {
        bool offered = KnockOutToShow() != null;
        if (IsOpen && !offered) Close();
        if (openButton != null && openButton.gameObject.ActiveSelf != (offered && !IsOpen)) openButton.gameObject.SetActive(offered && !IsOpen);
        if (!IsOpen) return;
        if (!Cheat.HandlesBackKey && (Input.GetKeyUp(Key.Escape) || Input.GetKeyUp(Key.PadB)))
        {
            Close();
            return;
        }
        FitTexture();
        Advance(Time.unscaledDeltaTime);
        Paint();
    }

    /// <summary>The REPLAY button: the knock-out from a few seconds before, slowed down.</summary>
    public void Open()
    {
        var history = History;
        if (IsOpen || history == null || KnockOutToShow() is not { } ko) return;
        var gm = GameManager.instance;
        victim = ko.victim;
        credited = ko.credited == ko.victim ? -1 : ko.credited;
        player = -1;
        var units = history.Units;
        for (int i = 0; i < units.Length; i++) if (units[i].isMainCharacter) player = i;
        koStep = ko.step;
        int perSecond = StepsPerSecond;
        clipStart = Math.Max(history.OldestStep, koStep - (int)(LeadSeconds * perSecond));
        clipEnd = Math.Min(history.StepsRecorded - 1, koStep + (int)(TailSeconds * perSecond));
        focusCount = 0;
        foreach (var u in new[] { victim, credited, player })
            if (u >= 0 && Array.IndexOf(focus, u, 0, focusCount) < 0) focus[focusCount++] = u;

        bool win = !units[player < 0 ? 0 : player].isEliminated;
        if (title != null) title.text = win ? "THE WINNING KNOCK-OUT" : "HOW YOU FELL";
        if (slowTag != null) slowTag.text = "SLOW MOTION x" + Speed.ToString("0.0#", System.Globalization.CultureInfo.InvariantCulture);
        if (hitterName != null) hitterName.text = credited < 0 ? "" : units[credited].isMainCharacter ? "YOU" : RichText.Escape(units[credited].playerName);
        if (hitterName != null && credited >= 0) hitterName.color = units[credited].isMainCharacter ? UiKit.Sun : Color.white;
        if (victimName != null) victimName.text = victim >= 0 ? RichText.Escape(units[victim].playerName) : "";

        BuildStage(gm, units);
        FindHit(history);
        SmoothCentres(history);
        playTime = 0f;
        holdLeft = 0f;
        snapCamera = true;
        IsOpen = true;
        stage?.SetActive(true);
        view?.SetActive(true);
        if (stageCamera != null) stageCamera.enabled = true;
        openButton?.gameObject.SetActive(false);
        ShowKeep();
        FitTexture();
        Paint();
        EventSystem.current?.focus.Focus(closeButton);
    }

    /// <summary>Stars this match's replay file so it outlives the last twenty kept, or lets it go again.</summary>
    public void ToggleKeep()
    {
        if (KeptReplay() is not var (store, id)) return;
        if (store.IsStarred(id) ? store.Unstar(id) : store.Star(id)) ShowKeep();
    }

    /// <summary>True when this match's replay file is starred.</summary>
    public bool Kept => KeptReplay() is var (store, id) && store.IsStarred(id);

    static (ReplayStore, string)? KeptReplay() =>
        GameRuntime.Current.GetSystem<ReplayRecorder>() is { LastKeptId: { } id, Store: { } store } ? (store, id) : null;

    // KEEP when the file may still go with the oldest, KEPT once it is starred; hidden when no file was written.
    void ShowKeep()
    {
        if (keepButton == null) return;
        bool any = KeptReplay() != null;
        keepButton.gameObject.SetActive(any);
        if (!any) return;
        bool kept = Kept;
        if (keepLabel == null) return;
        keepLabel.text = kept ? "KEPT" : "KEEP";
        keepLabel.color = kept ? UiKit.Sun : Color.white;
    }

    /// <summary>Back to the result screen as it was; the stage sleeps and its picture is let go.</summary>
    public void Close()
    {
        if (!IsOpen) return;
        IsOpen = false;
        view?.SetActive(false);
        stage?.SetActive(false);
        if (stageCamera != null)
        {
            stageCamera.enabled = false;
            stageCamera.targetTexture?.Release();
            stageCamera.targetTexture = null;
        }
        if (screen != null) screen.texture = null;
        if (openButton != null && KnockOutToShow() != null)
        {
            openButton.gameObject.SetActive(true);
            EventSystem.current?.focus.Focus(openButton);
        }
    }

    static int StepsPerSecond => Math.Max(1, (int)MathF.Round(1f / Time.fixedDeltaTime));

    void Advance(float dt)
    {
        float length = (clipEnd - clipStart) * Time.fixedDeltaTime;
        if (holdLeft > 0f)
        {
            holdLeft -= dt;
            if (holdLeft <= 0f) { playTime = 0f; snapCamera = true; }
            return;
        }
        playTime += dt * Speed;
        if (playTime >= length)
        {
            playTime = length;
            holdLeft = HoldSeconds;
        }
    }

    // ---- the stage ----

    void BuildStage(GameManager gm, ReadOnlySpan<Kartling> units)
    {
        if (stage == null) return;
        var map = gm.chosenMapIndex >= 0 && gm.chosenMapIndex < gm.mapsAvailable.Count ? gm.mapsAvailable[gm.chosenMapIndex] : null;
        if (islandShown != null) islandShown.SetActive(false);
        islandShown = null;
        if (map?.mapModel is { } arena)
        {
            if (!islands.TryGetValue(arena, out var copy)) islands[arena] = copy = CopyIsland(arena);
            copy.SetActive(true);
            islandShown = copy;
            if (water != null && map.waveMat != null && water.GetComponent<MeshRenderer>() is { } wr) wr.sharedMaterial = map.waveMat;
        }
        if (stageCamera != null && gm.mainCharacterCam != null) stageCamera.backgroundColor = gm.mainCharacterCam.backgroundColor;
        if (water != null) water.position = new Vector3(0, waterLevel, 0) + StageOffset;

        if (models.Length < units.Length) GrowModels(units.Length);
        for (int i = 0; i < models.Length; i++)
        {
            bool used = i < units.Length;
            models[i].gameObject.SetActive(used);
            if (!used) continue;
            var source = units[i].modelRendererRef;
            for (int r = 0; r < modelRenderers[i].Length; r++)
            {
                var mr = modelRenderers[i][r];
                mr.mesh = r < source.Length ? source[r].mesh : null;
                mr.lightMesh = r < source.Length ? source[r].lightMesh : null;
            }
        }
        PlaceRing(hitterRing, credited);
        PlaceRing(youRing, player != credited ? player : -1);
    }

    void PlaceRing(GameObject? ring, int unit)
    {
        if (ring == null) return;
        ring.SetActive(unit >= 0);
        if (unit < 0) return;
        ring.transform.SetParent(models[unit], false);
        ring.transform.localPosition = new Vector3(0, 0.02f, 0);
    }

    /// <summary>What the island shows, without its colliders, its effects or anything that moves.</summary>
    GameObject CopyIsland(GameObject arena)
    {
        var copy = new GameObject("Island-" + arena.name, stage!.transform);
        foreach (var r in arena.GetComponentsInChildren<MeshRenderer>(false))
        {
            if (r.mesh == null || r.sharedMaterial == null) continue;
            var part = MapArt.Solid(copy.transform, r.gameObject.name, r.mesh, r.sharedMaterial);
            Matrix4x4.Decompose(r.transform.localToWorldMatrix, out var scale, out var rotation, out var position);
            part.transform.SetPositionAndRotation(position + StageOffset, rotation);
            part.transform.localScale = scale;
        }
        ShopManager.SetLayerRecursively(copy, Layers.Replay);
        return copy;
    }

    void GrowModels(int count)
    {
        var grown = new Transform[count];
        var renderers = new MeshRenderer[count][];
        for (int i = 0; i < count; i++)
        {
            if (i < models.Length) { grown[i] = models[i]; renderers[i] = modelRenderers[i]; continue; }
            var root = new GameObject("ReplayCat" + i, stage!.transform);
            var rs = new[] { Part(root, "Vehicle", 0.55f), Part(root, "Cat", 0.25f) };
            ShopManager.SetLayerRecursively(root, Layers.Replay);
            grown[i] = root.transform;
            renderers[i] = rs;
        }
        models = grown;
        modelRenderers = renderers;
    }

    // The meshes are the match's own units' (set when the replay opens); the materials are the stage's.
    static MeshRenderer Part(GameObject root, string name, float shininess)
    {
        var go = new GameObject(name, root.transform);
        var r = go.AddComponent<MeshRenderer>();
        r.sharedMaterial = new Material(Color.white, "replay-" + name) { shininess = shininess };
        r.lightBelowPixels = UnitMeshes.LightBelowPixels;
        return r;
    }

    // ---- what the camera follows ----

    /// <summary>The direction the credited cat pushed in: from it to the victim when the two were closest.</summary>
    void FindHit(MatchHistory history)
    {
        hitStep = -1;
        if (credited >= 0)
        {
            float best = float.MaxValue;
            for (int s = clipStart; s <= Math.Min(koStep, clipEnd); s++)
            {
                float d = Vector3.DistanceSquared(history.PoseAt(s, credited).position, history.PoseAt(s, victim).position);
                if (d < best) { best = d; hitStep = s; }
            }
        }
        Vector3 dir;
        if (hitStep >= 0) dir = history.PoseAt(hitStep, victim).position - history.PoseAt(hitStep, credited).position;
        else
        {
            // Nobody did it: the way the victim went over the edge.
            int before = Math.Max(clipStart, koStep - StepsPerSecond);
            dir = history.PoseAt(koStep, victim).position - history.PoseAt(before, victim).position;
        }
        dir.Y = 0f;
        hitDirection = dir.LengthSquared() > 1e-6f ? Vector3.Normalize(dir) : VecMath.Forward;
    }

    /// <summary>Where the focused cats are, step by step, averaged over a second so the camera glides.</summary>
    void SmoothCentres(MatchHistory history)
    {
        int n = clipEnd - clipStart + 1;
        if (centres.Length < n) centres = new Vector3[Math.Max(n, MatchHistory.Capacity)];
        var raw = new Vector3[n];
        for (int s = 0; s < n; s++)
        {
            Vector3 min = new(float.MaxValue), max = new(float.MinValue);
            for (int f = 0; f < focusCount; f++)
            {
                var p = Framed(history.PoseAt(clipStart + s, focus[f]).position);
                min = Vector3.Min(min, p);
                max = Vector3.Max(max, p);
            }
            raw[s] = (min + max) * 0.5f;
        }
        int half = StepsPerSecond / 2;
        for (int s = 0; s < n; s++)
        {
            Vector3 sum = Vector3.Zero;
            int count = 0;
            for (int k = Math.Max(0, s - half); k <= Math.Min(n - 1, s + half); k++) { sum += raw[k]; count++; }
            centres[s] = sum / count;
        }
    }

    /// <summary>A falling cat is framed no lower than the water it falls into.</summary>
    Vector3 Framed(Vector3 p) => new(p.X, MathF.Max(p.Y, waterLevel + 0.3f), p.Z);

    /// <summary>How the camera looks for the picture's shape: square to the hit in a wide picture, from behind the
    /// hitter's shoulder in a tall one, so the two cats spread along the picture's longer side.</summary>
    Quaternion ViewRotation(float aspect)
    {
        float wide = Mathf.Clamp01((aspect - 0.5625f) / (1.7778f - 0.5625f));
        float turn = Mathf.Lerp(35f, 90f, wide) * Mathf.Deg2Rad;
        float pitch = Mathf.Lerp(42f, 26f, wide);
        var a = new Vector3(hitDirection.X * MathF.Cos(turn) - hitDirection.Z * MathF.Sin(turn), 0f, hitDirection.X * MathF.Sin(turn) + hitDirection.Z * MathF.Cos(turn));
        var b = new Vector3(hitDirection.X * MathF.Cos(-turn) - hitDirection.Z * MathF.Sin(-turn), 0f, hitDirection.X * MathF.Sin(-turn) + hitDirection.Z * MathF.Cos(-turn));
        // Of the two sides, the one that looks the way the match camera did.
        var look = a.Z >= b.Z ? a : b;
        float yaw = MathF.Atan2(look.X, look.Z) * Mathf.Rad2Deg;
        return VecMath.Euler(pitch, yaw, 0f);
    }

    // Share of the picture the cats are kept in: clear of the title above and CONTINUE below.
    const float KeepAcross = 0.8f, KeepUpDown = 0.5f;
    /// <summary>Reference pixels the marks keep clear of: the title and BACK above, CONTINUE below.</summary>
    public const float KeepClearAbove = 400f, KeepClearBelow = 300f;

    void PlaceCamera(MatchHistory history, float step)
    {
        if (stageCamera == null) return;
        float aspect = stageCamera.aspect;
        var rotation = ViewRotation(aspect);
        int at = Math.Clamp((int)MathF.Round(step) - clipStart, 0, clipEnd - clipStart);
        var centre = centres[at];
        var right = Vector3.Transform(VecMath.Right, rotation);
        var up = Vector3.Transform(VecMath.Up, rotation);
        var forward = Vector3.Transform(VecMath.Forward, rotation);
        float tanV = MathF.Tan(stageCamera.fieldOfView * 0.5f * Mathf.Deg2Rad), tanH = tanV * aspect;
        // Never so close that the island round the cats is lost.
        float need = 10f;
        int half = StepsPerSecond / 3;
        for (int s = Math.Max(clipStart, (int)step - half); s <= Math.Min(clipEnd, (int)step + half); s++)
            for (int f = 0; f < focusCount; f++)
            {
                var pose = history.PoseAt(s, focus[f]);
                // The cat and the mark above it.
                for (int h = 0; h < 2; h++)
                {
                    var r = Framed(pose.position) + new Vector3(0, h * 1.6f * pose.scale.Y, 0) - centre;
                    float x = MathF.Abs(Vector3.Dot(r, right)) + 0.8f, y = MathF.Abs(Vector3.Dot(r, up)) + 0.6f, z = Vector3.Dot(r, forward);
                    need = MathF.Max(need, MathF.Max(x / (tanH * KeepAcross), y / (tanV * KeepUpDown)) - z);
                }
            }
        if (snapCamera) { shownDistance = need; snapCamera = false; }
        else shownDistance = Mathf.Lerp(shownDistance, need, 1f - MathF.Exp(-4f * Time.unscaledDeltaTime));
        stageCamera.transform.SetPositionAndRotation(centre + StageOffset - forward * shownDistance, rotation);
    }

    // ---- one picture ----

    void Paint()
    {
        var history = History;
        if (history == null || !IsOpen) return;
        float step = clipStart + playTime / Time.fixedDeltaTime;
        step = Math.Clamp(step, clipStart, clipEnd);
        ShownStep = step;
        int s0 = (int)step, s1 = Math.Min(s0 + 1, clipEnd);
        float a = step - s0;
        var units = history.Units;
        for (int i = 0; i < units.Length; i++)
        {
            var p0 = history.PoseAt(s0, i);
            var p1 = history.PoseAt(s1, i);
            var t = models[i];
            bool shown = p0.shown && Vector3.Lerp(p0.position, p1.position, a).Y > waterLevel - 0.4f;
            if (t.gameObject.ActiveSelf != shown) t.gameObject.SetActive(shown);
            t.SetPositionAndRotation(Vector3.Lerp(p0.position, p1.position, a) + StageOffset, Quaternion.Slerp(p0.rotation, p1.rotation, a));
            t.localScale = Vector3.Lerp(p0.scale, p1.scale, a);
        }
        PlaceCamera(history, step);
        if (hitterRing != null && credited >= 0)
        {
            // The ring breathes, so the eye finds it at once (held still with reduced motion).
            bool still = GameRuntime.Current.GetService<DisplaySettings>() is { reducedMotion: true };
            float pulse = 1.15f + (still ? 0f : 0.12f * MathF.Sin(Time.unscaledTime * 7f));
            hitterRing.transform.localScale = new Vector3(pulse, 1f, pulse);
        }
        Mark(hitterMark, credited, 1.7f);
        Mark(youMark, player == credited ? -1 : player, 1.5f);
        Mark(victimMark, victim == player ? -1 : victim, 1.5f);
        // Cats side by side would stack their names: the credited one's stays, the others step aside.
        Separate(youMark, hitterMark, null);
        Separate(victimMark, hitterMark, youMark);
        if (bumpMark != null)
        {
            bool on = hitStep >= 0 && MathF.Abs(step - hitStep) * Time.fixedDeltaTime <= BumpShownSeconds;
            if (on)
            {
                var h = history.PoseAt(hitStep, credited).position;
                var v = history.PoseAt(hitStep, victim).position;
                on = PlaceMark(bumpMark, (h + v) * 0.5f + new Vector3(0, 0.6f, 0));
            }
            if (bumpMark.gameObject.ActiveSelf != on) bumpMark.gameObject.SetActive(on);
        }
    }

    void Mark(RectTransform? mark, int unit, float height)
    {
        if (mark == null) return;
        bool on = unit >= 0 && models[unit].gameObject.ActiveSelf;
        if (on) on = PlaceMark(mark, models[unit].position - StageOffset + new Vector3(0, height * models[unit].localScale.Y, 0));
        if (mark.gameObject.ActiveSelf != on) mark.gameObject.SetActive(on);
    }

    void Separate(RectTransform? mark, RectTransform? a, RectTransform? b)
    {
        if (mark == null || !mark.gameObject.ActiveSelf || markLayer == null) return;
        var layer = markLayer.rect;
        float half = mark.sizeDelta.Y * 0.5f;
        float lowest = layer.yMin + KeepClearBelow + half - layer.center.Y, highest = layer.yMax - KeepClearAbove - half - layer.center.Y;
        for (int pass = 0; pass < 2; pass++)
        {
            StepAside(mark, a, lowest, highest);
            StepAside(mark, b, lowest, highest);
        }
    }

    static void StepAside(RectTransform mark, RectTransform? other, float lowest, float highest)
    {
        if (other == null || !other.gameObject.ActiveSelf || !Overlap(mark, other)) return;
        var at = mark.anchoredPosition;
        float gap = (mark.sizeDelta.Y + other.sizeDelta.Y) * 0.5f + 6f;
        // Above the other mark when there is room, else below it.
        float up = other.anchoredPosition.Y + gap, down = other.anchoredPosition.Y - gap;
        at.Y = up <= highest ? up : Math.Max(lowest, down);
        mark.anchoredPosition = at;
    }

    static bool Overlap(RectTransform a, RectTransform b)
    {
        var d = a.anchoredPosition - b.anchoredPosition;
        return MathF.Abs(d.X) < (a.sizeDelta.X + b.sizeDelta.X) * 0.5f && MathF.Abs(d.Y) < (a.sizeDelta.Y + b.sizeDelta.Y) * 0.5f;
    }

    /// <summary>Puts a mark over a point of the replayed match, kept inside the part of the view the cats are framed in.</summary>
    bool PlaceMark(RectTransform mark, Vector3 world)
    {
        if (stageCamera == null || markLayer == null || screen == null) return false;
        var p = stageCamera.WorldToScreenPoint(world + StageOffset);
        if (p.Z <= 0f) return false;
        var layer = markLayer.rect;
        // Texture pixels to the view's own units: the texture covers the screen rect exactly.
        float u = p.X / Math.Max(1, stageCamera.pixelWidth), v = p.Y / Math.Max(1, stageCamera.pixelHeight);
        var at = new Vector2(layer.xMin + u * layer.width, layer.yMin + v * layer.height);
        var size = mark.sizeDelta;
        float left = layer.xMin + size.X * 0.5f + 10f, right = Math.Max(left, layer.xMax - size.X * 0.5f - 10f);
        float bottom = layer.yMin + KeepClearBelow + size.Y * 0.5f, top = Math.Max(bottom, layer.yMax - KeepClearAbove - size.Y * 0.5f);
        at.X = Math.Clamp(at.X, left, right);
        at.Y = Math.Clamp(at.Y + size.Y * 0.5f, bottom, top);
        mark.anchoredPosition = at - new Vector2(layer.xMin + layer.width * 0.5f, layer.yMin + layer.height * 0.5f);
        return true;
    }

    /// <summary>The picture is drawn at the size it is shown, pixel for pixel, and follows a resize at once.</summary>
    void FitTexture()
    {
        if (stageCamera == null || screen == null) return;
        var size = screen.rectTransform.rect.size * (screen.GetComponentInParent<Canvas>()?.scaleFactor ?? 1f);
        int w = Math.Clamp((int)MathF.Ceiling(size.X), 16, maxTextureWidth);
        int h = Math.Clamp((int)MathF.Ceiling(w * size.Y / Math.Max(1f, size.X)), 16, maxTextureWidth);
        if (stageCamera.targetTexture is { IsReleased: false } old && old.width == w && old.height == h) return;
        stageCamera.targetTexture?.Release();
        var rt = new RenderTexture(w, h, 24) { name = "knockout-replay" };
        stageCamera.targetTexture = rt;
        screen.texture = rt;
    }
}
