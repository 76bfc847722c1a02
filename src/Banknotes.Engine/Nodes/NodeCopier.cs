/*
 * Copying runs in two passes that share one identity-keyed map from template objects to their
 * copies. CopyTree first builds the whole new subtree and records each node, rect transform and
 * behaviour in the map; CopyFields then fills the behaviours' fields, looking references up there.
 * The root gets its parent last, so it joins the destination with its fields already filled. Which
 * fields are copied, and how, is worked out by reflection once per type and cached.
 */
using System.Collections;
using System.Collections.Concurrent;
using System.Reflection;
using Banknotes.Engine.Rendering;

namespace Banknotes.Engine.Nodes;

/// <summary>
/// Copies template subtrees. Behaviours are built again through the container (so their injected
/// services are their own), then their plain fields are copied from the template: values, strings,
/// textures, materials (cloned), and references to nodes, rect transforms and behaviours, remapped to
/// the copy when they point into the template. Readonly fields, delegates, events and other objects
/// keep what the constructor made; so do fields marked [NotCopied].
/// </summary>
internal static class NodeCopier
{
    private enum FieldKind { Value, Reference, Material, List }

    /// <summary>
    /// Keyed by the behaviour's concrete type. The arrays are shared by later copies, so they must
    /// not be changed after they are stored.
    /// </summary>
    private static readonly ConcurrentDictionary<Type, (FieldInfo Field, FieldKind Kind)[]> FieldCache = new();

    public static Node Copy(Node template, Node? parent, bool worldPositionStays)
    {
        var map = new Dictionary<object, object>(ReferenceEqualityComparer.Instance);
        var world = parent?.World ?? template.World;
        var pairs = new List<(Behaviour From, Behaviour To)>();
        var root = CopyTree(template, world, map, pairs);
        // This must wait until the whole tree is mapped: a field may point to a sibling or child
        // that CopyTree reaches after its owner.
        foreach (var (from, to) in pairs) CopyFields(from, to, map);
        if (parent != null)
        {
            if (worldPositionStays)
            {
                root.SetParent(parent, false);
                // Keeps only the pivot's canvas position; scale and rotation stay local and so
                // combine with the new parent's.
                root.Rect.Position = template.Rect.Position;
            }
            else
            {
                root.SetParent(parent, false);
            }
        }
        return root;
    }

    private static Node CopyTree(Node src, World world, Dictionary<object, object> map, List<(Behaviour, Behaviour)> pairs)
    {
        var n = new Node(world, src.Name);
        map[src] = n;
        map[src.Rect] = n.Rect;
        n.Rect.CopyFrom(src.Rect);
        if (!src.ActiveSelf) n.SetActive(false);
        foreach (var b in src.BehaviourList)
        {
            // Destroyed behaviours, like destroyed children below, get neither a copy nor a map
            // entry.
            if (b.IsDestroyed) continue;
            var copy = world.CreateBehaviour(b.GetType());
            copy.Enabled = b.Enabled;
            map[b] = copy;
            pairs.Add((b, copy));
            n.Attach(copy);
        }
        foreach (var c in src.ChildList)
        {
            if (c.IsDestroyed) continue;
            var cc = CopyTree(c, world, map, pairs);
            cc.SetParent(n, false);
        }
        return n;
    }

    private static void CopyFields(Behaviour from, Behaviour to, Dictionary<object, object> map)
    {
        foreach (var (f, kind) in FieldsOf(from.GetType()))
        {
            var v = f.GetValue(from);
            switch (kind)
            {
                case FieldKind.Value:
                    f.SetValue(to, v);
                    break;
                case FieldKind.Reference:
                    // A target outside the template, such as a texture, is not in the map and
                    // stays shared; null overwrites whatever the constructor made.
                    f.SetValue(to, v != null && map.TryGetValue(v, out var mapped) ? mapped : v);
                    break;
                case FieldKind.Material:
                    f.SetValue(to, (v as Material)?.Clone());
                    break;
                case FieldKind.List:
                    if (v is IList src)
                    {
                        // An array is created at its final length and filled by index, a list is
                        // created empty and grown with Add: an int[] of 3 items is constructed
                        // with the argument 3, a List<int> with none.
                        var list = (IList)Activator.CreateInstance(f.FieldType, src.Count is var n && f.FieldType.IsArray ? new object[] { n } : Array.Empty<object>())!;
                        for (int i = 0; i < src.Count; i++)
                        {
                            var e = src[i];
                            var m = e != null && map.TryGetValue(e, out var me) ? me : e;
                            if (f.FieldType.IsArray) list[i] = m; else list.Add(m);
                        }
                        f.SetValue(to, list);
                    }
                    else f.SetValue(to, null);
                    break;
            }
        }
    }

    private static (FieldInfo, FieldKind)[] FieldsOf(Type type) => FieldCache.GetOrAdd(type, static t =>
    {
        var result = new List<(FieldInfo, FieldKind)>();
        // Reflection on a derived type leaves out private fields of its bases, so each level is
        // read separately. The walk stops before Behaviour, whose Enabled state CopyTree sets
        // itself.
        for (var ty = t; ty != null && ty != typeof(Behaviour); ty = ty.BaseType)
        {
            foreach (var f in ty.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            {
                if (f.IsInitOnly || f.IsDefined(typeof(NotCopiedAttribute))) continue;
                var kind = KindOf(f.FieldType);
                if (kind != null) result.Add((f, kind.Value));
            }
        }
        return result.ToArray();
    });

    private static FieldKind? KindOf(Type ft)
    {
        if (typeof(Delegate).IsAssignableFrom(ft)) return null;
        // A struct is copied whole, so references inside it are not remapped.
        if (ft.IsValueType || ft == typeof(string)) return FieldKind.Value;
        if (ft == typeof(Material)) return FieldKind.Material;
        if (IsEditorReference(ft)) return FieldKind.Reference;
        // Only one-dimensional arrays qualify, because CopyFields fills them through a single
        // index.
        if (ft.IsArray && ft.GetArrayRank() == 1 && IsElement(ft.GetElementType()!)) return FieldKind.List;
        if (ft.IsGenericType && ft.GetGenericTypeDefinition() == typeof(List<>) && IsElement(ft.GetGenericArguments()[0])) return FieldKind.List;
        return null;
    }

    private static bool IsEditorReference(Type t) =>
        t == typeof(Node) || t == typeof(RectTransform) || typeof(Behaviour).IsAssignableFrom(t) || typeof(Texture).IsAssignableFrom(t);

    /// <summary>
    /// Material is not an element type, so a list of materials gets no kind and keeps what the
    /// constructor made.
    /// </summary>
    private static bool IsElement(Type t) => t.IsValueType || t == typeof(string) || IsEditorReference(t);
}
