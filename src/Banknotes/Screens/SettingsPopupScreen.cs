/*
 * Builds the settings popup: a card with a sound row, a music row and a close button.
 * SettingsRowPrefab makes each row and returns its switch and label, which Build passes to a
 * SettingsController along with the on and off pictures. Both rows start with an empty text and
 * the on picture, whatever the saved setting. The pictures are painted for each build and belong
 * to the content node through its TextureOwner.
 */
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
        // The main screen extension calls this from its Build, which can run again with the same
        // popup system; the check skips a repeated registration.
        if (!popups.IsRegistered(PopupName))
            popups.Register(PopupName, Build);
    }

    public static Node Build(Node parent)
    {
        var content = UiKit.Node(parent, "SettingsContent", Anchor.Centre, default, new(900, 620));
        var panel = UiKit.Card(UiKit.Fill(content, "Holder"), "Panel", Anchor.Top, default, new(900, 620), outline: true, opaque: true);
        UiKit.Text(UiKit.Node(panel, "Title", Anchor.Top, new(0, 40), new(820, 72)), "Настройки", 56, Palette.Text, bold: true);

        var textures = parent.World.Textures;
        var on = textures.FromBytes(SwitchArt.Paint(on: true));
        var off = textures.FromBytes(SwitchArt.Paint(on: false));
        // Rows are 104 high, so the first ends at 264 and the second starts 26 lower, at 290.
        var sound = SettingsRowPrefab.Build(panel, "Sound", 160, on);
        var music = SettingsRowPrefab.Build(panel, "Music", 290, on);

        var close = UiKit.CardButton(panel, "Close", "Закрыть", Anchor.Bottom, new(0, -44), new(560, 110), 42);
        // The popup is looked up at the click, going up from the content; if there is none, the
        // click does nothing.
        close.OnClick.AddListener(() => content.GetBehaviourInParent<Popup>()?.Hide());

        var controller = content.AddBehaviour<SettingsController>();
        controller._soundButton = sound.Switch;
        controller._musicButton = music.Switch;
        controller._soundText = sound.Text;
        controller._musicText = music.Text;
        controller._soundOnSprite = on;
        controller._soundOffSprite = off;
        // Both rows share these textures, so they are freed once, with the content node, and not
        // by a row.
        var owner = content.AddBehaviour<TextureOwner>();
        owner.Keep(on);
        owner.Keep(off);
        return content;
    }
}

/// <summary>One settings row: its text on the left, the on/off switch on the right.</summary>
internal sealed class SettingsRowPrefab
{
    public required Button Switch { get; init; }
    public required Label Text { get; init; }

    public static SettingsRowPrefab Build(Node panel, string name, float y, Texture picture)
    {
        var row = UiKit.Node(panel, name, Anchor.Top, new(0, y), new(800, 104));
        UiKit.Rounded(row, Color.White.WithAlpha(0.06f), 24, raycast: false);

        // The right inset of 220 keeps the text clear of the switch, leaving it 32 to 580 of the
        // 800-wide row.
        var text = UiKit.Text(UiKit.Fill(row, "Text", 32, 0, 220, 0), "", 40, Palette.Text);
        text.Alignment = TextAnchor.MiddleLeft;

        var switchNode = UiKit.Node(row, "Switch", Anchor.Right, new(-24, 0), new(SwitchArt.Width, SwitchArt.Height));
        switchNode.AddBehaviour<Image>().Texture = picture;
        var button = switchNode.AddBehaviour<Button>();
        // No built-in press effect: the switch shows its state by its picture alone.
        button.Transition = Transition.None;
        return new SettingsRowPrefab { Switch = button, Text = text };
    }
}
