namespace Kartling.Engine;

/// <summary>A list of components receiving one per-frame call. Removal leaves a hole that is compacted
/// after the loop, so components may enable, disable or destroy others while it runs.</summary>
internal sealed class CallList
{
    Component?[] items = new Component?[64];
    int count;
    bool holes;

    public int Count => count;
    public Component? this[int i] => items[i];

    public void Add(Component c, ref int slot)
    {
        if (slot >= 0) return;
        if (count == items.Length) Array.Resize(ref items, count * 2);
        slot = count;
        items[count++] = c;
    }

    public void Remove(ref int slot)
    {
        if (slot < 0) return;
        items[slot] = null;
        slot = -1;
        holes = true;
    }

    /// <summary>Closes holes; the kind picks which slot field of each component to renumber.</summary>
    public void Compact(int kind)
    {
        if (!holes) return;
        int w = 0;
        for (int r = 0; r < count; r++)
        {
            var c = items[r];
            if (c == null) continue;
            items[w] = c;
            switch (kind)
            {
                case 0: c.updateSlot = w; break;
                case 1: c.fixedSlot = w; break;
                default: c.lateSlot = w; break;
            }
            w++;
        }
        Array.Clear(items, w, count - w);
        count = w;
        holes = false;
    }
}
