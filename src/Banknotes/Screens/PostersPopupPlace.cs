using System.Numerics;
using Banknotes.Engine.Nodes;
using Banknotes.Features;

namespace Banknotes.Screens;

/// <summary>
/// The popup poster's manager on the main screen, with the slot whose container holds the web view
/// out of sight while its page loads (the view moves into the popup once it is shown).
/// </summary>
public static class PostersPopupPlace
{
    public const string PosterType = "popup";

    public static PostersPopupManagerController AddTo(Node screen)
    {
        var node = UiKit.Fill(screen, "PostersPopup");
        // The page lays itself out at the popup's size while it loads, unseen and untouchable.
        var loading = UiKit.Node(node, "PosterLoading", Anchor.Centre, Vector2.Zero, new(900, 1280));
        var hidden = loading.AddBehaviour<AlphaGroup>();
        hidden.Alpha = 0f;
        hidden.BlocksHit = false;
        hidden.Interactable = false;
        var slot = node.AddBehaviour<PosterController>();
        slot._container = loading;
        slot._posterType = PosterType;
        var manager = node.AddBehaviour<PostersPopupManagerController>();
        manager._postersController = slot;
        return manager;
    }
}
