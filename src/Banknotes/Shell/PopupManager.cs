/*
 * Closes one popup and opens another by name through PopupSystem, reporting an analytics event for
 * two of the names.
 */
using Banknotes.Engine.Nodes;
using Banknotes.Engine.Platform;
using Banknotes.Engine.Scenes;

namespace Banknotes.Shell;

/// <summary>Opens a named popup from a button, hiding another one first when asked.</summary>
public sealed class PopupManager : Behaviour
{
    public string PopupName = "Settings";
    public string? ClosePopupName;

    private readonly PopupSystem _popups;
    private readonly IAnalytics _analytics;

    public PopupManager(PopupSystem popups, IAnalytics analytics)
    {
        _popups = popups;
        _analytics = analytics;
    }

    public void ShowPopup()
    {
        if (!string.IsNullOrEmpty(ClosePopupName))
            _popups.HideAll(ClosePopupName);

        // The hiding above has already happened, so an unknown name still closes the other popup
        // but shows nothing and reports nothing.
        var popup = _popups.Get(PopupName);
        if (popup is null) return;

        // Other names open without an event.
        if (PopupName == "Tournament") _analytics.CustomEvent("button_tournament");
        else if (PopupName == "Upgrades") _analytics.CustomEvent("button_education");
        popup.Show();
    }
}
