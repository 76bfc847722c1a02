using System.Numerics;
using Banknotes.Backend.Services;
using Banknotes.Engine.Nodes;
using Banknotes.Engine.Ui;

namespace Banknotes.Screens.Features;

/// <summary>The guide's head with the current scene's line, shown over a popup during a tutorial step.</summary>
public sealed class GuideHead : Behaviour
{
    private readonly GameScenesService _scenes;

    public GuideHead(GameScenesService scenes) => _scenes = scenes;

    protected override void Awake()
    {
        var bubble = FeatureUi.Node("Bubble", Node, new Vector2(0f, 0f), new Vector2(250, 20), new Vector2(650, 240), Vector2.Zero);
        var back = bubble.AddBehaviour<Image>();
        back.Color = FeatureUi.Secondary;
        back.CornerRadius = 28;
        var line = FeatureUi.Label(bubble, "Line", "", 36, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(600, 210),
            color: FeatureUi.GoldText);
        line.WordWrap = true;
        FeatureUi.Node("Face", Node, Vector2.Zero, new Vector2(0, 0), new Vector2(240, 240), Vector2.Zero).AddBehaviour<RawImage>();
    }

    protected override void OnEnable()
    {
        var media = _scenes.CurrentGameScene.Value;
        var line = Node.FindPath("Bubble/Line")?.GetBehaviour<Label>();
        if (line != null) line.Text = media?.Scene?.Phrase ?? "";
        var face = Node.Find("Face")?.GetBehaviour<RawImage>();
        // The first animation frame of the guide, when the scene's pictures are loaded.
        if (face != null && media?._images is { Length: > 0 } images && images[0].Length > 0)
            face.SetBytes(images[0]);
    }
}
