using System.Numerics;
using Banknotes.Engine.Input;
using Banknotes.Engine.Nodes;
using Banknotes.Engine.Rendering;
using Banknotes.Engine.Ui;
using Microsoft.Extensions.Logging;

namespace Banknotes.WindowTests.SceneApp;

/// <summary>
/// Turns its image green when clicked and follows drags, so a screenshot shows what the pointer did; logs
/// "NAME clicked" and "NAME dropped" so a driver knows the window has taken its input.
/// </summary>
public sealed class PointerProbe(ILogger<PointerProbe> logger) : Behaviour, IPointerClickHandler, IDragHandler, IEndDragHandler
{
    public static readonly Color Clicked = Color.FromHex("#30d158");

    public void OnPointerClick(PointerEventData e)
    {
        if (Node.GetBehaviour<Image>() is { } image)
            image.Color = Clicked;
        logger.LogInformation("{Name} clicked", Node.Name);
    }

    public void OnDrag(PointerEventData e) => Rect.AnchoredPosition += new Vector2(0, e.Delta.Y);

    public void OnEndDrag(PointerEventData e) => logger.LogInformation("{Name} dropped", Node.Name);
}
