using Banknotes.Engine.Input;
using Banknotes.Engine.Nodes;
using Banknotes.Engine.Platform;

namespace Banknotes.Shell;

/// <summary>A tap target that opens its link in the system browser.</summary>
public sealed class OpenUrl : Behaviour, IPointerClickHandler
{
    public string? Link;

    private readonly IUrlOpener _opener;

    public OpenUrl(IUrlOpener opener) => _opener = opener;

    public void OnPointerClick(PointerEventData e)
    {
        if (!string.IsNullOrEmpty(Link))
            _opener.Open(Link);
    }
}
