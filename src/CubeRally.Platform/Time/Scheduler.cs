using CubeRally.Platform.Scene;

namespace CubeRally.Platform.Time;

/// <summary>Delayed calls of named methods. Due calls run after the frame hooks, earliest first; a call whose owner is gone never runs.</summary>
public sealed class Scheduler
{
    private struct Entry
    {
        public Behaviour Owner;
        public string Name;
        public Action? Action;
        public double Due;
        public long Seq;
    }

    private readonly List<Entry> _entries = new();
    private readonly List<int> _due = new(16);
    private readonly Comparison<int> _byDue;
    private readonly GameTime _time;
    private readonly Func<Exception, string, bool> _fault;
    private Entry[] _batch = new Entry[16];
    private int _batchCount;
    private long _seq;

    internal Scheduler(GameTime time, Func<Exception, string, bool> fault)
    {
        _time = time;
        _fault = fault;
        _byDue = CompareDue;
    }

    public int PendingCount => _entries.Count;

    internal void Schedule(Behaviour owner, string name, Action action, float delay) =>
        _entries.Add(new Entry { Owner = owner, Name = name, Action = action, Due = _time.TimeAsDouble + Math.Max(0f, delay), Seq = ++_seq });

    internal bool IsPending(Behaviour owner, string name)
    {
        for (int i = 0; i < _entries.Count; i++)
        {
            if (_entries[i].Owner == owner && _entries[i].Name == name) return true;
        }
        return false;
    }

    internal void Cancel(Behaviour owner, string? name)
    {
        for (int i = _entries.Count - 1; i >= 0; i--)
        {
            if (_entries[i].Owner == owner && (name is null || _entries[i].Name == name)) _entries.RemoveAt(i);
        }
        // A call running now may cancel one due later in the same batch.
        for (int i = 0; i < _batchCount; i++)
        {
            if (_batch[i].Owner == owner && (name is null || _batch[i].Name == name)) _batch[i].Action = null;
        }
    }

    internal void Clear()
    {
        _entries.Clear();
        Array.Clear(_batch);
        _batchCount = 0;
    }

    internal void RunDue()
    {
        if (_entries.Count == 0) return;
        double now = _time.TimeAsDouble + 1e-9;
        _due.Clear();
        for (int i = 0; i < _entries.Count; i++)
        {
            if (_entries[i].Due <= now) _due.Add(i);
        }
        if (_due.Count == 0) return;
        if (_due.Count > 1) _due.Sort(_byDue);
        // Move the due calls out first: a call may schedule or cancel others.
        int n = _due.Count;
        if (_batch.Length < n) _batch = new Entry[Math.Max(n, _batch.Length * 2)];
        for (int k = 0; k < n; k++) _batch[k] = _entries[_due[k]];
        _batchCount = n;
        _due.Sort();
        for (int k = n - 1; k >= 0; k--) _entries.RemoveAt(_due[k]);
        for (int k = 0; k < n; k++)
        {
            var e = _batch[k];
            if (e.Action is null || e.Owner.GameObject.IsRemoved) continue;
            // One failing call must not take the others of its batch (or the frame) with it.
            try
            {
                e.Action();
            }
            catch (Exception ex) when (_fault(ex, $"{e.Owner.GetType().Name}.{e.Name} on '{e.Owner.GameObject.Name}'"))
            {
            }
        }
        Array.Clear(_batch, 0, n);
        _batchCount = 0;
    }

    private int CompareDue(int a, int b)
    {
        int c = _entries[a].Due.CompareTo(_entries[b].Due);
        return c != 0 ? c : _entries[a].Seq.CompareTo(_entries[b].Seq);
    }
}
