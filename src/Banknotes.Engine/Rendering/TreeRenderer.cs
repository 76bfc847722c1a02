/*
 * Flattens the node tree into draw commands, each node's graphics before its children's. Walk
 * passes transform and opacity down as arguments, while clips sit on a stack shared by the whole
 * walk, so each PushClip needs its PopClip.
 */
using System.Numerics;
using Banknotes.Engine.Nodes;
using Banknotes.Engine.Ui;

namespace Banknotes.Engine.Rendering;

// Walks the live tree in sibling order and lets each graphic add its commands.
internal sealed class TreeRenderer
{
    private readonly World _world;
    private RectF[] _clips = new RectF[16];
    private int _clipDepth;

    public TreeRenderer(World world) => _world = world;

    public void DrawTree(Node root, DrawList list)
    {
        _clipDepth = 0;
        Walk(root, Matrix3x2.Identity, 1f, list);
    }

    private void Walk(Node node, Matrix3x2 parent, float alpha, DrawList list)
    {
        if (!node.ActiveInLiveTree) return;
        var m = node.Rect.LocalMatrix * parent;
        var bs = node.BehaviourList;
        bool mask = false;
        // Groups are gathered before anything is drawn, so one affects its own node's graphics
        // wherever it stands in the list.
        for (int i = 0; i < bs.Count; i++)
        {
            var b = bs[i];
            if (!b.IsActiveAndEnabled) continue;
            if (b is AlphaGroup g) alpha = (g.IgnoreParentGroups ? 1f : alpha) * g.Alpha;
            else if (b is RectMask) mask = true;
        }
        // Leaves before PushClip, keeping the stack balanced; the whole subtree is skipped, even
        // groups that ignore their parents.
        if (alpha <= 0.001f) return;
        var ctx = new DrawContext(m, alpha);
        for (int i = 0; i < bs.Count; i++)
            if (bs[i] is Graphic gr && gr.IsActiveAndEnabled) gr.Populate(list, ctx);
        // Pushed after the node's own graphics, so the mask cuts only its children.
        if (mask) PushClip(node.Rect.WorldBounds, list);
        var cs = node.ChildList;
        for (int i = 0; i < cs.Count; i++) Walk(cs[i], m, alpha, list);
        if (mask) PopClip(list);
    }

    private void PushClip(RectF bounds, DrawList list)
    {
        // Intersecting with the enclosing clip means a nested mask can only narrow the visible
        // area.
        var clip = _clipDepth > 0 ? bounds.Intersect(_clips[_clipDepth - 1]) : bounds;
        if (_clipDepth == _clips.Length) Array.Resize(ref _clips, _clips.Length * 2);
        _clips[_clipDepth++] = clip;
        ref var c = ref list.Add(DrawCommandKind.PushScissor);
        c.Clip = clip;
    }

    private void PopClip(DrawList list)
    {
        _clipDepth--;
        ref var c = ref list.Add(DrawCommandKind.PopScissor);
        c.Clip = _clipDepth > 0 ? _clips[_clipDepth - 1] : default;
    }
}
