using System.Numerics;
using Banknotes.Engine.Nodes;
using Banknotes.Engine.Platform;

namespace Banknotes.Components;

/// <summary>Lays a web view over a node of the interface; the start scene's gift page and the posters use it.</summary>
public static class WebViewPlacement
{
    /// <summary>Lays <paramref name="webView"/> over <paramref name="parent"/>: the area its anchors mark out there.</summary>
    public static void SetParentTransform(IWebView webView, Node parent)
    {
        var node = webView.Node;
        node.SetParent(parent, worldPositionStays: true);
        var rect = node.Rect;
        rect.AnchoredPosition = default;
        rect.OffsetMin = default;
        rect.OffsetMax = default;
        rect.LocalScale = new Vector2(1, 1);
    }
}
