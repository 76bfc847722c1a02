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
        ScoreWidgetPrefab.Build(places.WidgetScore);
        PlaceWidgetPrefab.Build(places.WidgetPlace);
        BonusProgressWidgetPrefab.Build(places.BonusProgress, places.Art).bonusButton = places.BonusButton;
        places.Root.AddBehaviour<TournamentManager>();
    }
}

/// <summary>What the main screen's feature widgets share: a rounded panel filling the place, and their text lines.</summary>
internal static class WidgetPanel
{
    /// <summary>A rounded panel filling a place, which also catches the widget's taps.</summary>
    public static Node Build(Node place, string name)
    {
        var node = UiKit.Fill(place, name);
        var panel = UiKit.Rounded(node, Palette.Panel, 24);
        panel.OutlineWidth = 2;
        panel.OutlineColor = Palette.Gold.WithAlpha(0.6f);
        return node;
    }

    /// <summary>A line across the panel, 12 units in from each side, from <paramref name="top"/> down <paramref name="height"/>.</summary>
    public static Label Text(Node parent, string name, string text, float size, float top, float height, Color color, bool bold,
        float left = 12)
    {
        var node = UiKit.Span(parent, name, Anchor.TopLeft, Anchor.TopRight, Anchor.Top, new(left, top), new(-12, top + height));
        return UiKit.Text(node, text, size, color, bold);
    }
}

/// <summary>The score widget: the day's record and today's score, each with its count-up.</summary>
internal static class ScoreWidgetPrefab
{
    public static WidgetScoreController Build(Node place)
    {
        var node = WidgetPanel.Build(place, "WidgetScoreController");
        var widget = node.AddBehaviour<WidgetScoreController>();
        widget._recordText = WidgetPanel.Text(node, "Record", "Рекорд дня: -", 28, 8, 34, Palette.Secondary, bold: false);
        widget._todayScoreText = WidgetPanel.Text(node, "TodayScore", "-", 44, 40, 50, Palette.Gold, bold: true);
        widget._countToAnimator = new Node("RecordCount", node).AddBehaviour<CountToAnimator>();
        widget._scoreCountToAnimator = new Node("ScoreCount", node).AddBehaviour<CountToAnimator>();
        return widget;
    }
}

/// <summary>The place widget: the player's place ("N из M") and what beats the record.</summary>
internal static class PlaceWidgetPrefab
{
    public static WidgetPlaceController Build(Node place)
    {
        var node = WidgetPanel.Build(place, "WidgetPlaceController");
        var widget = node.AddBehaviour<WidgetPlaceController>();
        widget._placeText = WidgetPanel.Text(node, "Place", "-", 40, 6, 48, Palette.Text, bold: true);
        widget._recordText = WidgetPanel.Text(node, "BeatRecord", "-", 26, 56, 32, Palette.Secondary, bold: false);
        return widget;
    }
}

/// <summary>The bonus progress widget: the cards icon, "Бонус игра N/M" and its slider.</summary>
internal static class BonusProgressWidgetPrefab
{
    public static BonusProgressController Build(Node place, GameArt art)
    {
        var node = WidgetPanel.Build(place, "BonusProgressController");
        var widget = node.AddBehaviour<BonusProgressController>();

        var icon = UiKit.Node(node, "Icon", Anchor.Left, new(56, 0), new(72, 72));
        var iconImage = icon.AddBehaviour<Image>();
        iconImage.Texture = art.Icon(IconKind.Cards);
        iconImage.PreserveRatio = true;
        iconImage.RaycastTarget = false;

        var label = WidgetPanel.Text(node, "Text", BonusProgressRules.EmptyText, 32, 6, 42, Palette.Text, bold: true, left: 110);

        var track = UiKit.Node(node, "Slider", Anchor.TopLeft, new(110, 56), new(680, 24));
        UiKit.Rounded(track, Palette.Row, 12, raycast: false);
        var fill = UiKit.Span(track, "Fill", Anchor.TopLeft, new(0f, 1f), Anchor.Centre, Vector2.Zero, Vector2.Zero);
        var fillImage = UiKit.Rounded(fill, Palette.Gold, 12, raycast: false);
        fillImage.GradientBottom = Palette.GoldPressed;
        var slider = track.AddBehaviour<Slider>();
        slider.FillRect = fill;
        slider.Interactable = false;

        widget._icon = iconImage;
        widget.slider = slider;
        widget.text = label;
        return widget;
    }
}
