/*
 * Builds the placeholder screen by adding a gradient backdrop, two labels and a banknote as nodes
 * under the scene's root. Build only sets the tree up and keeps no reference to it; the throwing
 * itself is left to the BanknoteThrow behaviour on the banknote node.
 */
using System.Numerics;
using Banknotes.Engine.Rendering;
using Banknotes.Engine.Nodes;
using Banknotes.Engine.Scenes;
using Banknotes.Engine.Ui;

namespace Banknotes.Desktop.Scaffold;

/// <summary>
/// The screen the program shows until the start scene exists: the background gradient, the title and a
/// banknote that a swipe upward throws.
/// </summary>
public static class ScaffoldScene
{
    public const string Name = "scaffold";

    public static void Build(Scene scene)
    {
        var root = scene.Root;

        var background = new Node("Background", root);
        background.Rect.Stretch();
        var bg = background.AddBehaviour<Image>();
        bg.Color = Color.FromHex("#0f3d2e");
        bg.GradientBottom = Color.FromHex("#1f6b4a");
        // The backdrop and both labels opt out of raycasts, so of the nodes built here only the
        // banknote's image is left with its default raycast setting.
        bg.RaycastTarget = false;

        var title = new Node("Title", root);
        title.Rect.Place(new Vector2(0.5f, 0f), new Vector2(0, 260), new Vector2(1000, 140));
        var titleLabel = title.AddBehaviour<Label>();
        titleLabel.Text = "Банкноты";
        titleLabel.FontSize = 96;
        titleLabel.Bold = true;
        titleLabel.Color = Color.White;
        titleLabel.Alignment = TextAnchor.MiddleCenter;
        titleLabel.RaycastTarget = false;

        var hint = new Node("Hint", root);
        hint.Rect.Place(new Vector2(0.5f, 0f), new Vector2(0, 1860), new Vector2(1000, 60));
        var hintLabel = hint.AddBehaviour<Label>();
        hintLabel.Text = "Смахните купюру вверх";
        hintLabel.FontSize = 40;
        hintLabel.Color = Color.FromHex("#d9f2e6");
        hintLabel.Alignment = TextAnchor.MiddleCenter;
        hintLabel.RaycastTarget = false;

        var note = new Node("Banknote", root);
        note.Rect.Place(new Vector2(0.5f, 0f), new Vector2(0, 1605), new Vector2(760, 360), new Vector2(0.5f, 0.5f));
        // The image keeps its default look, since nothing is set on it here, and it shares the
        // node with BanknoteThrow.
        note.AddBehaviour<Image>();
        note.AddBehaviour<BanknoteThrow>();
    }
}
