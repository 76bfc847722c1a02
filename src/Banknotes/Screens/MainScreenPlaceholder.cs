using Banknotes.Engine.Rendering;
using Banknotes.Engine.Ui;
using Banknotes.Engine.Nodes;
using Banknotes.Shell;

namespace Banknotes.Screens;

/// <summary>Stands where the main screen goes until it is built: the background and the shell's services.</summary>
public static class MainScreenPlaceholder
{
    public static void Build(Node root)
    {
        var background = root.AddBehaviour<Image>();
        background.Color = Color.FromHex("#0f3d2e");
        background.GradientBottom = Color.FromHex("#1f6b4a");
        MainScreenServices.Attach(root);
    }
}
