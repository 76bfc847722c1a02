using System.Numerics;
using Banknotes.Components;
using Banknotes.Engine.Nodes;
using Banknotes.Engine.Rendering;
using Banknotes.Engine.Ui;
using Banknotes.Features;
using Banknotes.Screens.Art;
using Microsoft.Extensions.DependencyInjection;

namespace Banknotes.Screens.Features;

/// <summary>
/// The main screen's part of the bonus game, the upgrades and the tournaments: the score and place
/// widgets, the bonus progress widget, the tournament lifecycle, and their popups by name.
/// </summary>
public sealed class FeatureWidgets : IMainScreenExtension
{
    public static IServiceCollection AddTo(IServiceCollection services) =>
        services.AddSingleton<IMainScreenExtension, FeatureWidgets>();

    public void Build(MainScreenPlaces places)
    {
        FeaturePopups.Register(places.Root.World.Popups);
        BuildScore(places.WidgetScore);
        BuildPlace(places.WidgetPlace);
        BuildBonusProgress(places.BonusProgress, places.BonusButton, places.Art);
        places.Root.AddBehaviour<TournamentManager>();
    }

    /// <summary>A rounded panel filling a place, which also catches the widget's taps.</summary>
    private static Node WidgetPanel(Node place, string name)
    {
        var node = new Node(name, place);
        node.Rect.Stretch();
        var panel = node.AddBehaviour<Image>();
        panel.Color = FeatureUi.Panel;
        panel.CornerRadius = 24;
        panel.OutlineWidth = 2;
        panel.OutlineColor = FeatureUi.Gold.WithAlpha(0.6f);
        return node;
    }

    private static void BuildScore(Node place)
    {
        var node = WidgetPanel(place, "WidgetScoreController");
        var widget = node.AddBehaviour<WidgetScoreController>();
        widget._recordText = Text(node, "Record", "Рекорд дня: -", 28, new Vector2(0, 8), 34, FeatureUi.Secondary, bold: false);
        widget._todayScoreText = Text(node, "TodayScore", "-", 44, new Vector2(0, 40), 50, FeatureUi.Gold, bold: true);
        widget._countToAnimator = new Node("RecordCount", node).AddBehaviour<CountToAnimator>();
        widget._scoreCountToAnimator = new Node("ScoreCount", node).AddBehaviour<CountToAnimator>();
    }

    private static void BuildPlace(Node place)
    {
        var node = WidgetPanel(place, "WidgetPlaceController");
        var widget = node.AddBehaviour<WidgetPlaceController>();
        widget._placeText = Text(node, "Place", "-", 40, new Vector2(0, 6), 48, FeatureUi.Text, bold: true);
        widget._recordText = Text(node, "BeatRecord", "-", 26, new Vector2(0, 56), 32, FeatureUi.Secondary, bold: false);
    }

    private static Label Text(Node parent, string name, string text, float size, Vector2 topLeft, float height, Color color, bool bold)
    {
        var node = new Node(name, parent);
        node.Rect.AnchorMin = new Vector2(0f, 0f);
        node.Rect.AnchorMax = new Vector2(1f, 0f);
        node.Rect.Pivot = new Vector2(0.5f, 0f);
        node.Rect.OffsetMin = new Vector2(12, topLeft.Y);
        node.Rect.OffsetMax = new Vector2(-12, topLeft.Y + height);
        return UiKit.TextOn(node, text, size, color, bold);
    }

    private static void BuildBonusProgress(Node place, Node bonusButton, GameArt art)
    {
        var node = WidgetPanel(place, "BonusProgressController");
        var widget = node.AddBehaviour<BonusProgressController>();

        var icon = FeatureUi.Node("Icon", node, new Vector2(0f, 0.5f), new Vector2(56, 0), new Vector2(72, 72));
        var iconImage = icon.AddBehaviour<Image>();
        iconImage.Texture = art.Icon(IconKind.Cards);
        iconImage.PreserveRatio = true;
        iconImage.RaycastTarget = false;

        var label = Text(node, "Text", BonusProgressRules.EmptyText, 32, new Vector2(0, 6), 42, FeatureUi.Text, bold: true);
        label.Node.Rect.OffsetMin = new Vector2(110, 6);

        var track = FeatureUi.Node("Slider", node, new Vector2(0f, 0f), new Vector2(110, 56), new Vector2(680, 24), Vector2.Zero);
        var trackImage = track.AddBehaviour<Image>();
        trackImage.Color = FeatureUi.Row;
        trackImage.CornerRadius = 12;
        trackImage.RaycastTarget = false;
        var fill = new Node("Fill", track);
        fill.Rect.AnchorMin = Vector2.Zero;
        fill.Rect.AnchorMax = new Vector2(0f, 1f);
        fill.Rect.OffsetMin = Vector2.Zero;
        fill.Rect.OffsetMax = Vector2.Zero;
        var fillImage = fill.AddBehaviour<Image>();
        fillImage.Color = FeatureUi.Gold;
        fillImage.GradientBottom = FeatureUi.GoldPressed;
        fillImage.CornerRadius = 12;
        fillImage.RaycastTarget = false;
        var slider = track.AddBehaviour<Slider>();
        slider.FillRect = fill;
        slider.Interactable = false;

        widget._icon = iconImage;
        widget.slider = slider;
        widget.text = label;
        widget.bonusButton = bonusButton;
    }
}
