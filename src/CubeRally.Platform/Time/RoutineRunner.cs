/*
 * Steps iterator routines, parking each in a slot together with the wait it last yielded. Start
 * runs the first step at once, inside the caller; Tick later resumes the routines whose wait is
 * over, and both go through Advance, which stores the next wait or frees the slot. Slots are
 * reused, so a handle pairs an index with a generation. Routine code can start or stop routines
 * while it runs, so slots are looked up again after a step.
 */
using CubeRally.Platform.Scene;

namespace CubeRally.Platform.Time;

/// <summary>Waiting routines: steps separated by waits, owned by a behaviour and gone with it.</summary>
public sealed class RoutineRunner
{
    private struct Slot
    {
        public Behaviour? Owner;
        public IEnumerator<Wait>? Routine;
        public Wait Wait;
        public double ResumeAt;
        /// <summary>
        /// Lets Tick hold back a NextFrame wait begun in this same frame; timed and conditional
        /// waits are not held back by it.
        /// </summary>
        public long StartedFrame;
        public int Generation;
    }

    private readonly GameTime _time;
    private readonly Func<Exception, string, bool> _fault;
    private Slot[] _slots = new Slot[32];
    private int _count;
    /// <summary>
    /// Starts at 1 because generation 0 marks a free slot.
    /// </summary>
    private int _nextGeneration = 1;

    internal RoutineRunner(GameTime time, Func<Exception, string, bool> fault)
    {
        _time = time;
        _fault = fault;
    }

    public int RunningCount
    {
        get
        {
            int n = 0;
            for (int i = 0; i < _count; i++) if (_slots[i].Routine is not null) n++;
            return n;
        }
    }

    internal RoutineHandle Start(Behaviour owner, IEnumerator<Wait> routine)
    {
        int slot = FreeSlot();
        int gen = _nextGeneration++;
        _slots[slot] = new Slot { Owner = owner, Routine = routine, Generation = gen, StartedFrame = _time.FrameCount };
        // If this first step ends the routine, the handle returned below is already stale; if it
        // throws, the exception reaches the caller.
        Advance(slot);
        return new RoutineHandle(slot, gen);
    }

    internal void Stop(RoutineHandle handle)
    {
        if ((uint)handle.Slot < (uint)_count && _slots[handle.Slot].Generation == handle.Generation) Free(handle.Slot);
    }

    internal void StopAll(Behaviour owner)
    {
        for (int i = 0; i < _count; i++) if (_slots[i].Owner == owner) Free(i);
    }

    internal void Clear()
    {
        for (int i = 0; i < _count; i++) Free(i);
        _count = 0;
    }

    internal void Tick()
    {
        // The small margin keeps rounding from pushing a wait due on this frame to the next.
        double now = _time.TimeAsDouble + 1e-9;
        int n = _count;
        for (int i = 0; i < n; i++)
        {
            ref var s = ref _slots[i];
            if (s.Routine is null) continue;
            if (s.Owner!.GameObject.IsRemoved) { Free(i); continue; }
            // A routine started during this frame waits at least until the next one.
            if (s.StartedFrame == _time.FrameCount && s.Wait.What == Wait.Kind.NextFrame) continue;
            // Copied because Advance clears the slot before rethrowing, and the fault text still
            // needs the owner.
            var owner = s.Owner;
            try
            {
                if (Ready(in s, now)) Advance(i);
            }
            catch (Exception ex) when (_fault(ex, $"a routine of {owner.GetType().Name} on '{owner.GameObject.Name}'"))
            {
                // A routine that failed is over; the others go on.
                Free(i);
            }
        }
    }

    private static bool Ready(in Slot s, double now) => s.Wait.What switch
    {
        Wait.Kind.Seconds => s.ResumeAt <= now,
        Wait.Kind.Until => s.Wait.Condition!(),
        _ => true,
    };

    private void Advance(int slot)
    {
        var routine = _slots[slot].Routine!;
        bool more;
        try
        {
            more = routine.MoveNext();
        }
        catch
        {
            Free(slot);
            throw;
        }
        if (!more)
        {
            Free(slot);
            return;
        }
        // The slot array may have grown while the step ran.
        ref var s = ref _slots[slot];
        // The step may have stopped its own routine, so the yielded wait must not be written into
        // a freed or reused slot.
        if (s.Routine != routine) return;
        s.Wait = routine.Current;
        s.ResumeAt = _time.TimeAsDouble + (s.Wait.What == Wait.Kind.Seconds ? s.Wait.Seconds : 0f);
    }

    private void Free(int slot)
    {
        _slots[slot].Routine?.Dispose();
        _slots[slot] = default;
    }

    private int FreeSlot()
    {
        for (int i = 0; i < _count; i++) if (_slots[i].Routine is null && _slots[i].Generation == 0) return i;
        if (_count == _slots.Length) Array.Resize(ref _slots, _slots.Length * 2);
        return _count++;
    }
}
