using System.Numerics;
using Banknotes.Engine.Input;
using Banknotes.Engine.Nodes;
using Banknotes.Engine.Rendering;
using Banknotes.Engine.Ui;

namespace Banknotes.WindowTests.SceneApp;

/// <summary>Turns its image green when clicked and follows drags, so a screenshot shows what the pointer did.</summary>
public sealed class PointerProbe : Behaviour, IPointerClickHandler, IDragHandler
{
    public static readonly Color Clicked = Color.FromHex("#30d158");

    public void OnPointerClick(PointerEventData e)
    {
        if (Node.GetBehaviour<Image>() is { } image)
            image.Color = Clicked;
    }

    public void OnDrag(PointerEventData e) => Rect.AnchoredPosition += new Vector2(0, e.Delta.Y);
}
