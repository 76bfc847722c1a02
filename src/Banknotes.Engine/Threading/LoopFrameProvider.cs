/*
 * Steps work items once per frame: Register parks a new item in _added, and Run moves the parked
 * ones into _items and calls MoveNext on each. An item stays only while MoveNext returns true; one
 * that throws is reported and dropped.
 */
using R3;

namespace Banknotes.Engine.Threading;

/// <summary>R3 frame provider run by the frame loop (once per frame, with the main-thread queue).</summary>
public sealed class LoopFrameProvider : FrameProvider
{
    private readonly List<IFrameRunnerWorkItem> _items = new();
    private readonly List<IFrameRunnerWorkItem> _added = new();
    private readonly object _gate = new();
    private long _frame;

    public override long GetFrameCount() => _frame;

    public override void Register(IFrameRunnerWorkItem callback)
    {
        lock (_gate) _added.Add(callback);
    }

    internal void Run(long frame, Action<Exception> onError)
    {
        _frame = frame;
        // The lock covers only this hand-over, so an item may call Register from MoveNext; the
        // newcomer first runs in the next Run.
        lock (_gate)
        {
            if (_added.Count > 0)
            {
                _items.AddRange(_added);
                _added.Clear();
            }
        }
        int write = 0;
        for (int i = 0; i < _items.Count; i++)
        {
            var item = _items[i];
            bool keep;
            try { keep = item.MoveNext(frame); }
            catch (Exception e) { onError(e); keep = false; }
            // Kept items slide down in order: if B of A, B, C ends, C moves to index 1 and the
            // last slot is cut.
            if (keep) _items[write++] = item;
        }
        _items.RemoveRange(write, _items.Count - write);
    }
}
