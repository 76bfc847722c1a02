/*
 * Wires the button at Start to open a confirmation popup, looked up by name on each click; with no
 * button set, or no popup found, nothing happens.
 */
using Banknotes.Engine.Nodes;
using Banknotes.Engine.Scenes;
using Banknotes.Engine.Ui;

namespace Banknotes.Features;

/// <summary>The restore-record button: asks "are you sure" in the "RestoreRecordAlert" popup.</summary>
public sealed class RestoreRecordController : Behaviour
{
    public const string AlertPopupName = "RestoreRecordAlert";

    public Button? _button;

    private readonly PopupSystem _popups;

    public RestoreRecordController(PopupSystem popups) => _popups = popups;

    protected override void Start() => _button?.OnClick.AddListener(OpenAreYouSure);

    public void OpenAreYouSure() => _popups.Get(AlertPopupName)?.Show();
}
