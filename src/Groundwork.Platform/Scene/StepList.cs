/*
 * Keeps one step's components in an array in the order they were added, with each component
 * storing its own slot number so that removal needs no search. Add appends, Remove empties a slot,
 * and Compact closes the gaps once no walk is running. A component added during a walk lands
 * beyond the walk's end and is first visited by a later walk.
 */
namespace Groundwork.Platform.Scene;

/// <summary>
/// The components scheduled for one step. Removal leaves a hole that is closed after the walk,
/// so components may enable, disable or destroy others while the step runs.
/// </summary>
internal sealed class StepList(StepMask step)
{
    private Component?[] _items = new Component?[64];
    private int _count;
    private int _holes;
    /// <summary>
    /// Depth of running walks, a count rather than a flag because a call may start another walk.
    /// </summary>
    private int _walking;

    public int Count => _count - _holes;

    public void Add(Component c)
    {
        if (_count == _items.Length) Array.Resize(ref _items, _items.Length * 2);
        SetSlot(c, _count);
        _items[_count++] = c;
    }

    public void Remove(Component c)
    {
        var slot = GetSlot(c);
        // A negative slot marks a component that is not listed, so a second Remove does nothing.
        if (slot < 0) return;
        _items[slot] = null;
        SetSlot(c, -1);
        _holes++;
        if (_walking == 0) Compact();
    }

    /// <summary>Calls <paramref name="call"/> for every component present when the walk began.</summary>
    public void Walk<TCall>(ref TCall call) where TCall : struct, IStepCall
    {
        _walking++;
        var end = _count;
        try
        {
            for (var i = 0; i < end; i++)
            {
                // Read through the field each time, since an Add during the walk may have replaced
                // the array.
                var c = _items[i];
                if (c is null || !c.Started) continue;
                call.Invoke(c);
            }
        }
        finally
        {
            // In a finally block so that a throwing call cannot leave the depth raised, which
            // would stop all later compaction.
            _walking--;
            if (_walking == 0 && _holes > 0) Compact();
        }
    }

    private void Compact()
    {
        var w = 0;
        for (var r = 0; r < _count; r++)
        {
            var c = _items[r];
            if (c is null) continue;
            // With slots A, hole, B, the last moves from 2 to 1 and its stored slot follows; order
            // is kept.
            if (w != r)
            {
                _items[w] = c;
                SetSlot(c, w);
            }
            w++;
        }
        Array.Clear(_items, w, _count - w);
        _count = w;
        _holes = 0;
    }

    private int GetSlot(Component c) => step switch
    {
        StepMask.FixedUpdate => c.FixedUpdateSlot,
        StepMask.Update => c.UpdateSlot,
        _ => c.LateUpdateSlot,
    };

    private void SetSlot(Component c, int slot)
    {
        switch (step)
        {
            case StepMask.FixedUpdate: c.FixedUpdateSlot = slot; break;
            case StepMask.Update: c.UpdateSlot = slot; break;
            default: c.LateUpdateSlot = slot; break;
        }
    }
}

internal interface IStepCall
{
    void Invoke(Component c);
}
