namespace ArmyRunner.Engine;

/// <summary>
/// The components visited by one kind of callback. Removal leaves a hole that is closed at the
/// start of the next walk, so the list may change while it is being walked.
/// </summary>
internal sealed class CallbackList(int kind)
{
    private Component?[] items = new Component?[256];
    private int count;
    private int holes;

    public int Count => count - holes;

    /// <summary>Snapshot length for a walk; items added during the walk are visited from the next one.</summary>
    public int Length => count;

    public Component? this[int index] => items[index];

    /// <summary>The list's slots, for a pass that copies them without reading the components (holes are null).</summary>
    public Component?[] Slots => items;

    /// <summary>Starts loading the component <paramref name="ahead"/> places after <paramref name="index"/>, if any.</summary>
    public void PrefetchAhead(int index, int ahead)
    {
        int i = index + ahead;
        if (i < count)
        {
            CachePrefetch.Object(items[i]);
        }
    }

    public void Add(Component c)
    {
        if (c.slots[kind] > 0)
        {
            return;
        }
        if (count == items.Length)
        {
            Array.Resize(ref items, items.Length * 2);
        }
        c.slots[kind] = count + 1;
        items[count++] = c;
    }

    public void Remove(Component c)
    {
        int slot = c.slots[kind] - 1;
        if (slot < 0)
        {
            return;
        }
        items[slot] = null;
        c.slots[kind] = 0;
        holes++;
    }

    public void Compact()
    {
        if (holes == 0)
        {
            return;
        }
        int write = 0;
        for (int read = 0; read < count; read++)
        {
            var c = items[read];
            if (c is null)
            {
                continue;
            }
            items[write] = c;
            c.slots[kind] = write + 1;
            write++;
        }
        Array.Clear(items, write, count - write);
        count = write;
        holes = 0;
    }
}
