namespace Banknotes.Desktop.WebView;

/// <summary>What the page reported about its main document, in the order it happened.</summary>
public enum PageLoadEvent
{
    Started,
    Updated,
    Finished,
    Failed,
}
