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
        if (ca.Count != cb.Count) { diffs.Add($"{path}{a.name}: {ca.Count} components vs {cb.Count}"); return diffs; }
        for (int i = 0; i < ca.Count; i++)
        {
            var t = ca[i].GetType();
            foreach (var p in t.GetProperties(BindingFlags.Public | BindingFlags.Instance))
            {
                if (!p.CanRead || !p.CanWrite || p.GetIndexParameters().Length > 0 || p.SetMethod?.IsPublic != true) continue;
                var pt = p.PropertyType;
                if (!(pt.IsPrimitive || pt.IsEnum || pt == typeof(string) || (pt.IsValueType && pt.Namespace is "System.Numerics" or "Kartling.Engine"))) continue;
                if (p.Name is "position" or "rotation" or "velocity" or "angularVelocity" or "destination" or "eulerAngles" or "localEulerAngles") continue;
                object? va, vb;
                try { va = p.GetValue(ca[i]); vb = p.GetValue(cb[i]); } catch { continue; }
                if (!Equals(va, vb)) diffs.Add($"{path}{a.name}/{t.Name}.{p.Name}: {va} vs {vb}");
            }
        }
        var ka = a.transform.Children; var kb = b.transform.Children;
        if (ka.Count != kb.Count) { diffs.Add($"{path}{a.name}: {ka.Count} children vs {kb.Count}"); return diffs; }
        for (int i = 0; i < ka.Count; i++) diffs.AddRange(Differences(ka[i].gameObject, kb[i].gameObject, path + a.name + "/"));
        return diffs;
    }

    [Fact]
    public void Probe()
    {
        using var host = new GameHost();
        var def = GameContent.Load().cats[0];
        var unit = UnitFactory.Build(def, null);
        var copy = EngineObject.Instantiate(unit, null);
        var d = Differences(unit.gameObject, copy.gameObject);
        Assert.True(d.Count == 0, string.Join("\n", d));
    }
}
