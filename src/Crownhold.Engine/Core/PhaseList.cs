namespace Crownhold.Engine.Core;

/// <summary>
/// The components of one per-frame phase in registration order. Removal during iteration leaves a
/// hole that is compacted after the pass, so callbacks may enable or disable anything.
/// </summary>
internal sealed class PhaseList
{
    public delegate ref int SlotAccessor(Component component);

    private readonly SlotAccessor slot;
    private Component?[] items = new Component?[64];
    private int count;
    private int holes;
    private int iterating;

    public PhaseList(SlotAccessor slot)
    {
        this.slot = slot;
    }

    public int Count => count - holes;

    public void Add(Component component)
    {
        ref int index = ref slot(component);
        if (index >= 0)
        {
            return;
        }

        if (count == items.Length)
        {
            Array.Resize(ref items, items.Length * 2);
        }

        index = count;
        items[count++] = component;
    }

    public void Remove(Component component)
    {
        ref int index = ref slot(component);
        if (index < 0)
        {
            return;
        }

        items[index] = null;
        index = -1;
        holes++;
        if (iterating == 0)
        {
            Compact();
        }
    }

    /// <summary>Calls the action on every component present when the pass reaches it.</summary>
    public void ForEach(Action<Component> action)
    {
        iterating++;
        try
        {
            // Components added during the pass are appended and run in this same pass, as they would in order.
            for (int i = 0; i < count; i++)
            {
                var c = items[i];
                if (c is not null)
                {
                    action(c);
                }
            }
        }
        finally
        {
            iterating--;
            if (iterating == 0 && holes > 0)
            {
                Compact();
            }
        }
    }

    private void Compact()
    {
        int write = 0;
        for (int read = 0; read < count; read++)
        {
            var c = items[read];
            if (c is null)
            {
                continue;
            }

            items[write] = c;
            slot(c) = write;
            write++;
        }

        for (int i = write; i < count; i++)
        {
            items[i] = null;
        }

        count = write;
        holes = 0;
    }
}
