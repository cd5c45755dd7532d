/*
 * Guards the copying of units by Instantiate, which the roster, menu and pool cats rely on.
 * Differences walks two object trees side by side and lists plain settings that do not match. The
 * other tests cover what it passes over: references must lead into the copy's own tree, and
 * playing an animation must move the copy's model and not the source's.
 */
using System.Reflection;
using Kartling.Engine;
using Kartling.Game;

namespace Kartling.Game.Tests;

public class UnitCopyTests
{
    /// <summary>Every settable public property of plain value type, component by component, that differs between two trees.</summary>
    static List<string> Differences(GameObject a, GameObject b, string path = "")
    {
        var diffs = new List<string>();
        var ca = a.Components.Where(c => !c.IsDestroyed).ToList();
        var cb = b.Components.Where(c => !c.IsDestroyed).ToList();
        // Components are paired by index, so with unequal counts the pairs would mean nothing; the
        // mismatch is reported and this branch ends.
        if (ca.Count != cb.Count) { diffs.Add($"{path}{a.name}: {ca.Count} components vs {cb.Count}"); return diffs; }
        for (int i = 0; i < ca.Count; i++)
        {
            var t = ca[i].GetType();
            foreach (var p in t.GetProperties(BindingFlags.Public | BindingFlags.Instance))
            {
                if (!p.CanRead || !p.CanWrite || p.GetIndexParameters().Length > 0 || p.SetMethod?.IsPublic != true) continue;
                var pt = p.PropertyType;
                // Only plain values are compared. Object references must differ between a unit and
                // its copy, so they are left to the test of the copy's own parts.
                if (!(pt.IsPrimitive || pt.IsEnum || pt == typeof(string) || (pt.IsValueType && pt.Namespace is "System.Numerics" or "Kartling.Engine"))) continue;
                // World pose and motion are not compared, so two units may stand or move
                // differently without being reported.
                if (p.Name is "position" or "rotation" or "velocity" or "angularVelocity" or "destination" or "eulerAngles" or "localEulerAngles") continue;
                object? va, vb;
                // A getter that throws on either side drops the property from the comparison
                // without a report.
                try { va = p.GetValue(ca[i]); vb = p.GetValue(cb[i]); } catch { continue; }
                if (!Equals(va, vb)) diffs.Add($"{path}{a.name}/{t.Name}.{p.Name}: {va} vs {vb}");
            }
        }
        var ka = a.transform.Children; var kb = b.transform.Children;
        if (ka.Count != kb.Count) { diffs.Add($"{path}{a.name}: {ka.Count} children vs {kb.Count}"); return diffs; }
        // Children are paired by order, and the path grows with each level, so a line reads like
        // "Root/Model/Part/Type.property: 1 vs 2".
        for (int i = 0; i < ka.Count; i++) diffs.AddRange(Differences(ka[i].gameObject, kb[i].gameObject, path + a.name + "/"));
        return diffs;
    }

    [Fact]
    public void Copy_OfAFactoryUnit_KeepsEveryComponentSetting()
    {
        using var host = new GameHost();
        var unit = UnitFactory.Build(GameContent.Load().cats[3], null);
        var copy = EngineObject.Instantiate(unit, null);
        var d = Differences(unit.gameObject, copy.gameObject);
        // Joining the list puts every difference into the failure message at once.
        Assert.True(d.Count == 0, string.Join("\n", d));
    }

    [Fact]
    public void Copy_OfAFactoryUnit_PointsAtItsOwnParts()
    {
        using var host = new GameHost();
        var unit = UnitFactory.Build(GameContent.Load().cats[0], null);
        var copy = EngineObject.Instantiate(unit, null);
        // Climbs the parents until it meets the copy's root. A null reference gives false, so a
        // lost part fails in the same way as one that still points into the source unit.
        bool Inside(Component? c)
        {
            for (var t = c?.transform; t != null; t = t.parent) if (t == copy.transform) return true;
            return false;
        }
        Assert.True(Inside(copy.bodyRef) && Inside(copy.agent) && Inside(copy.kartlingAnim) && Inside(copy.catAS) && Inside(copy.critParticle));
        Assert.True(Inside(copy.floatingUI!.transform) && Inside(copy.floatingText) && Inside(copy.floatingImage) && Inside(copy.floatingUIRT));
        Assert.True(Inside(copy.mainCharacterRing!.transform) && Inside(copy.mainCharacterRingRenderer));
        Assert.All(copy.bumpers, b => Assert.True(Inside(b)));
        Assert.All(copy.modelRendererRef, r => Assert.True(Inside(r)));
        Assert.All(copy.particleGO, g => Assert.True(Inside(g.transform)));
        Assert.Same(copy, copy.GetComponentInChildren<CriticalHitSpot>(true)!.kartlingRef);
        Assert.Same(copy, copy.GetComponentInChildren<GroundChecker>(true)!.kartlingRef);
        // The animation names must be a separate collection with equal content, or changing them
        // on one cat would change the other.
        Assert.NotSame(unit.kartlingAnimName, copy.kartlingAnimName);
        Assert.Equal(unit.kartlingAnimName, copy.kartlingAnimName);
    }

    [Fact]
    public void Copy_AnimatesItsOwnModel()
    {
        using var host = new GameHost();
        var unit = UnitFactory.Build(GameContent.Load().cats[0], null);
        // Activated before copying, so that both units are live and the source could show a
        // wrongly shared animation.
        unit.gameObject.SetActive(true);
        var copy = EngineObject.Instantiate(unit, null);
        // Apart, so the two bodies never bump (a bump plays the hit state).
        copy.transform.position = new System.Numerics.Vector3(20, 0, 0);
        // Equal names in equal order mean that state number 1 is the same state in both.
        Assert.Equal(unit.kartlingAnim!.states.Select(s => s.name), copy.kartlingAnim!.states.Select(s => s.name));
        copy.PlayAnimNo(1);
        // The "go" hop begins with a crouch: squashed low and wide.
        host.Run(0.08f);
        Assert.InRange(copy.transform.Find("Model")!.localScale.Y, 0.75f, 0.9f);
        // The source's model keeps its full height while the copy is squashed, which shows that
        // the copy drives only its own model.
        Assert.Equal(1f, unit.transform.Find("Model")!.localScale.Y, 3);
        host.Run(0.6f);
        Assert.Equal(("Enter", false), (copy.kartlingAnim.currentState, copy.kartlingAnim.IsPlaying));
        Assert.Equal(1f, copy.transform.Find("Model")!.localScale.X, 2);
    }
}
