using Banknotes.Engine.Nodes;
using Banknotes.Engine.Scenes;
using Banknotes.Engine.Ui;

namespace Banknotes.Screens.Features;

/// <summary>Hides the popup that holds its node when its button is clicked.</summary>
public sealed class HidePopupOnClick : Behaviour
{
    protected override void Awake() => Node.GetBehaviour<Button>()?.OnClick.AddListener(() => Node.GetBehaviourInParent<Popup>()?.Hide());
}
