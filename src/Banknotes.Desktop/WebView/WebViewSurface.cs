using Banknotes.Engine.Input;
using Banknotes.Engine.Nodes;

namespace Banknotes.Desktop.WebView;

/// <summary>Takes the pointer's clicks on a web view's node for its view, and ends the view with its node.</summary>
public sealed class WebViewSurface : Behaviour, IPointerClickHandler
{
    [NotCopied] internal ChromiumWebView? View;

    public void OnPointerClick(PointerEventData e)
    {
        if (View == null || !Rect.TryCanvasToLocal(e.Position, out var local))
            return;
        var r = Rect.LocalRect;
        if (r.Width <= 0 || r.Height <= 0)
            return;
        View.ClickAt(new System.Numerics.Vector2((local.X - r.X) / r.Width, (local.Y - r.Y) / r.Height));
        e.Used = true;
    }

    protected override void OnDestroy() => View?.Dispose();
}
