namespace Banknotes.Engine.Nodes;

/// <summary>
/// A behaviour on a pooled copy that keeps state of its own: the pool tells it when the copy is put away
/// and when it is taken into play again, so that a reused copy behaves as a fresh one.
/// </summary>
public interface IPoolable
{
    /// <summary>The copy has left the tree for its pool: drop listeners and state of the use just ended.</summary>
    void OnReturnedToPool();

    /// <summary>The copy is in play again, placed under its new parent: do what a fresh copy does when created.</summary>
    void OnReused();
}

/// <summary>Lets the world hand a pooled node back instead of destroying it.</summary>
internal interface INodePool
{
    void ReturnNode(Node node);
}

/// <summary>
/// Copies of one template kept for reuse, the way a drawable pool works: <see cref="Get"/> takes a free
/// copy (or makes one), and <see cref="Node.Destroy"/> on a copy in play returns it here instead of
/// destroying it. A returned copy leaves the tree (OnDisable, routines stopped), its tweens are killed and
/// its rect transforms are put back as the template has them; its behaviours run Start again in their
/// next use (Awake runs once, when the copy is made). Behaviours with state of their own implement
/// <see cref="IPoolable"/>. <see cref="Clear"/> destroys the free copies; copies returned after it are destroyed.
/// </summary>
public sealed class NodePool<T> : INodePool where T : Behaviour
{
    private readonly T _template;
    private readonly Stack<Node> _free = new();
    private readonly Dictionary<Node, Entry> _entries = new(ReferenceEqualityComparer.Instance);
    private bool _cleared;

    private sealed class Entry(T behaviour, IPoolable[] poolables)
    {
        public readonly T Behaviour = behaviour;
        public readonly IPoolable[] Poolables = poolables;
        public bool InUse;
        public int Uses;
        // Put back at least once: it must be reset when taken again.
        public bool Returned;
    }

    public NodePool(T template) => _template = template;

    /// <summary>Copies made so far, in play or free.</summary>
    public int CreatedCount => _entries.Count;

    /// <summary>Copies waiting in the pool.</summary>
    public int FreeCount => _free.Count;

    /// <summary>True while the copy is in play (taken and not yet returned).</summary>
    public bool IsInUse(T item) => _entries.TryGetValue(item.Node, out var e) && e.InUse;

    /// <summary>How many times the copy has been taken into play.</summary>
    public int UsesOf(T item) => _entries.TryGetValue(item.Node, out var e) ? e.Uses : 0;

    /// <summary>A copy placed last under <paramref name="parent"/> with the template's local placement.</summary>
    public T Get(Node parent)
    {
        if (_cleared) throw new InvalidOperationException("The pool was cleared");
        Node? node = null;
        while (_free.TryPop(out var free))
        {
            if (!free.IsDestroyed)
            {
                node = free;
                break;
            }
        }
        var e = node is null ? Make(out node) : _entries[node];
        e.InUse = true;
        var reused = e.Returned;
        e.Uses++;
        if (reused) ResetPlacement(_template.Node, node);
        node.SetParent(parent, worldPositionStays: false);
        if (reused)
            for (int i = 0; i < e.Poolables.Length; i++) e.Poolables[i].OnReused();
        return e.Behaviour;
    }

    /// <summary>
    /// Makes copies until the pool holds <paramref name="count"/> in all, so that taking up to that many
    /// into play at once later makes none. Each new copy is woken under <paramref name="parent"/> (Awake
    /// and OnEnable, so what it builds when made is built now) and put back at once, before it draws or
    /// starts: it comes out later as a copy back from its first use does.
    /// </summary>
    public void Prewarm(int count, Node parent)
    {
        if (_cleared) throw new InvalidOperationException("The pool was cleared");
        var made = 0;
        while (_entries.Count < count)
        {
            var e = Make(out var node);
            e.InUse = true;
            node.SetParent(parent, worldPositionStays: false);
            made++;
        }
        // Put back after all are made, so each is a new copy rather than the one just put back.
        foreach (var (node, e) in _entries)
        {
            if (made == 0) break;
            if (!e.InUse || e.Uses > 0) continue;
            ReturnNode(node);
            made--;
        }
    }

    private Entry Make(out Node copy)
    {
        copy = Node.Instantiate(_template.Node);
        var behaviour = copy.GetBehaviour<T>() ?? throw new InvalidOperationException($"The template has no {typeof(T).Name}");
        var poolables = new List<IPoolable>();
        copy.GetBehavioursInChildren(poolables, includeInactive: true);
        var entry = new Entry(behaviour, poolables.ToArray());
        _entries[copy] = entry;
        copy.Pool = this;
        return entry;
    }

    /// <summary>Puts a copy back now (as <see cref="Node.DestroyImmediate"/> on it does).</summary>
    public void Return(T item) => ReturnNode(item.Node);

    void INodePool.ReturnNode(Node node) => ReturnNode(node);

    private void ReturnNode(Node node)
    {
        if (node.IsDestroyed || !_entries.TryGetValue(node, out var e) || !e.InUse) return;
        if (_cleared)
        {
            _entries.Remove(node);
            node.DestroyNow();
            return;
        }
        e.InUse = false;
        e.Returned = true;
        node.World.CancelScheduledDestroy(node);
        node.SetParent(null, worldPositionStays: false);
        Release(node);
        for (int i = 0; i < e.Poolables.Length; i++) e.Poolables[i].OnReturnedToPool();
        _free.Push(node);
    }

    /// <summary>Destroys the free copies; copies still in play are destroyed when they come back.</summary>
    public void Clear()
    {
        _cleared = true;
        while (_free.TryPop(out var node))
        {
            _entries.Remove(node);
            node.DestroyNow();
        }
    }

    // Tweens, input capture and the started flag of every node and behaviour of the subtree.
    private static void Release(Node node)
    {
        var world = node.World;
        world.Tweens.KillTarget(node, complete: false);
        world.Input.NodeDestroyed(node);
        var bs = node.BehaviourList;
        for (int i = 0; i < bs.Count; i++)
        {
            world.Tweens.KillTarget(bs[i], complete: false);
            bs[i].ResetForReuse();
        }
        var cs = node.ChildList;
        for (int i = 0; i < cs.Count; i++) Release(cs[i]);
    }

    private static void ResetPlacement(Node template, Node copy)
    {
        copy.Rect.CopyFrom(template.Rect);
        if (copy.ActiveSelf != template.ActiveSelf) copy.SetActive(template.ActiveSelf);
        int n = Math.Min(template.ChildList.Count, copy.ChildList.Count);
        for (int i = 0; i < n; i++) ResetPlacement(template.ChildList[i], copy.ChildList[i]);
    }
}
