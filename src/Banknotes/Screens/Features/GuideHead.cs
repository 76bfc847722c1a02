using System.Numerics;
using Banknotes.Backend.Services;
using Banknotes.Backend.Models;
using Banknotes.Engine.Nodes;
using Banknotes.Engine.Tweening;
using Banknotes.Engine.Ui;
using R3;

namespace Banknotes.Screens.Features;

/// <summary>
/// The guide's head with the current scene's line, shown over a popup during a tutorial step. When the
/// scene changes under the popup, the line leaves with its scene: the head fades out as the scene
/// view's old bubble does, and is switched off.
/// </summary>
public sealed class GuideHead : Behaviour
{
    /// <summary>The fade-out of the head when its scene is over, as long as the scene view's cross-fade.</summary>
    public const float LeaveSeconds = 3f;

    private readonly GameScenesService _scenes;
    private IDisposable? _watch;

    public GuideHead(GameScenesService scenes) => _scenes = scenes;

    protected override void Awake()
    {
        var bubble = UiKit.Node(Node, "Bubble", Anchor.TopLeft, new Vector2(250, 20), new Vector2(650, 240));
        UiKit.Rounded(bubble, Palette.Secondary, 28);
        var line = UiKit.Label(bubble, "Line", "", 36, Anchor.Centre, Vector2.Zero, new Vector2(600, 210),
            color: Palette.OnGold);
        line.WordWrap = true;
        UiKit.Node(Node, "Face", Anchor.TopLeft, Vector2.Zero, new Vector2(240, 240)).AddBehaviour<RawImage>();
    }

    protected override void OnEnable()
    {
        var media = _scenes.CurrentGameScene.Value;
        var group = Node.GetOrAddBehaviour<AlphaGroup>();
        Tweens.Kill(group);
        group.Alpha = 1f;
        _watch = _scenes.CurrentGameScene.Where(s => s != media).Take(1).Subscribe(_ => Leave(group));
        var line = Node.FindPath("Bubble/Line")?.GetBehaviour<Label>();
        if (line != null) line.Text = media?.Scene?.Phrase ?? "";
        var face = Node.Find("Face")?.GetBehaviour<RawImage>();
        // The first animation frame of the guide, when the scene's pictures are loaded.
        if (face != null && media?._images is { Length: > 0 } images && images[0].Length > 0)
            face.SetBytes(images[0]);
    }

    protected override void OnDisable()
    {
        _watch?.Dispose();
        _watch = null;
    }

    private void Leave(AlphaGroup group) =>
        group.DoFade(0f, LeaveSeconds).SetEase(Ease.InOutSine).OnComplete(() => Node.SetActive(false));
}
