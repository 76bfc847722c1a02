using System.Numerics;
using Banknotes.Engine.Nodes;
using Banknotes.Engine.Rendering;
using Banknotes.Engine.Scenes;
using Banknotes.Engine.Ui;
using Banknotes.Screens.Art;
using Banknotes.Shell;

namespace Banknotes.Screens;

/// <summary>The "Settings" popup: the sound and music switches.</summary>
public static class SettingsPopupScreen
{
    public const string PopupName = "Settings";

    public static void Register(PopupSystem popups)
    {
        if (!popups.IsRegistered(PopupName))
            popups.Register(PopupName, Build);
    }

    public static Node Build(Node parent)
    {
        var content = new Node("SettingsContent", parent);
        content.Rect.Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(900, 620));
        var panelHolder = new Node("Holder", content);
        panelHolder.Rect.Stretch();
        var panel = StartScreen.Panel(panelHolder, "Panel", Vector2.Zero, new Vector2(900, 620), outline: true);

        var title = StartScreen.Text(panel, "Title", "Настройки", 56, Color.White, bold: true);
        title.Node.Rect.Place(new Vector2(0.5f, 0f), new Vector2(0, 40), new Vector2(820, 72), new Vector2(0.5f, 0f));

        var textures = parent.World.Textures;
        var on = textures.FromBytes(SwitchArt.Paint(on: true));
        var off = textures.FromBytes(SwitchArt.Paint(on: false));
        var (soundButton, soundText) = Row(panel, "Sound", 160, on);
        var (musicButton, musicText) = Row(panel, "Music", 290, on);

        var close = StartScreen.GoldButton(panel, "Close", "Закрыть", new Vector2(0, -44), new Vector2(560, 110), 42);
        close.Node.Rect.AnchorMin = close.Node.Rect.AnchorMax = close.Node.Rect.Pivot = new Vector2(0.5f, 1f);
        close.OnClick.AddListener(() => content.GetBehaviourInParent<Popup>()?.Hide());

        var controller = content.AddBehaviour<SettingsController>();
        controller._soundButton = soundButton;
        controller._musicButton = musicButton;
        controller._soundText = soundText;
        controller._musicText = musicText;
        controller._soundOnSprite = on;
        controller._soundOffSprite = off;
        content.AddBehaviour<TextureOwner>().Textures = new[] { on, off };
        return content;
    }

    private static (Button Button, Label Text) Row(Node panel, string name, float y, Texture picture)
    {
        var row = new Node(name, panel);
        row.Rect.Place(new Vector2(0.5f, 0f), new Vector2(0, y), new Vector2(800, 104), new Vector2(0.5f, 0f));
        var bg = row.AddBehaviour<Image>();
        bg.Color = Color.White.WithAlpha(0.06f);
        bg.CornerRadius = 24;
        bg.RaycastTarget = false;

        var text = StartScreen.Text(row, "Text", "", 40, Color.White);
        text.Alignment = TextAnchor.MiddleLeft;
        text.Node.Rect.Stretch(32, 0, 220, 0);

        var switchNode = new Node("Switch", row);
        switchNode.Rect.Place(new Vector2(1f, 0.5f), new Vector2(-24, 0), new Vector2(SwitchArt.Width, SwitchArt.Height), new Vector2(1f, 0.5f));
        var image = switchNode.AddBehaviour<Image>();
        image.Texture = picture;
        var button = switchNode.AddBehaviour<Button>();
        button.Transition = Transition.None;
        return (button, text);
    }

    /// <summary>Frees the popup's own pictures with it.</summary>
    private sealed class TextureOwner : Behaviour
    {
        public Texture[] Textures = Array.Empty<Texture>();

        protected override void OnDestroy()
        {
            foreach (var t in Textures) t.Dispose();
        }
    }
}
