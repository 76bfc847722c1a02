using System.Collections;
using Banknotes.Backend;
using Banknotes.Backend.Models;
using Banknotes.Backend.Services;
using Banknotes.Engine.Nodes;
using Banknotes.Engine.Threading;
using Banknotes.Engine.Ui;
using R3;

namespace Banknotes.Features;

/// <summary>
/// The gifts poster, a "banner", as one more entry of the gifts list; only in real game scenes
/// (the scene is read once, when the list first opens).
/// </summary>
public sealed class PostersGiftsController : Behaviour
{
    public const float RelayoutSeconds = 0.03f;

    private readonly PostersService _posterService;
    private readonly GameScenesService _gameScenesService;

    public PosterController? _posterController;

    private VerticalLayout? _parentLayoutGroup;
    private VerticalLayout? _outerLayoutGroup;

    public PostersGiftsController(PostersService posterService, GameScenesService gameScenesService)
    {
        _posterService = posterService;
        _gameScenesService = gameScenesService;
    }

    // Start, not OnEnable: a screen builder sets the fields after adding the behaviour to a live node.
    protected override void Start()
    {
        _parentLayoutGroup = Node.Parent?.GetBehaviour<VerticalLayout>();
        _outerLayoutGroup = Node.Parent?.Parent?.GetBehaviour<VerticalLayout>();
        if (_gameScenesService.CurrentGameScene.CurrentValue?.Scene?.Type != "game-scene")
            return;
        _ = SubscribeAsync();
    }

    private async Task SubscribeAsync()
    {
        ReadOnlyReactiveProperty<PosterModel?> property;
        try
        {
            property = await _posterService.GetPosterGiftsWithCache();
        }
        catch (Exception)
        {
            return;
        }
        if (IsDestroyed)
            return;
        property
            .Where(poster => poster != null && poster.Type == "banner")
            .ObserveOnMainThread(World)
            .Subscribe(poster =>
            {
                if (_posterController == null)
                    return;
                _posterController.Node.SetActive(true);
                _posterController.Init(poster!);
                StartCoroutine(UpdateLayout());
            })
            .AddTo(this);
    }

    private IEnumerator UpdateLayout()
    {
        // The group that is switched is the one that was found: the list around the slot.
        if (_outerLayoutGroup != null)
            _outerLayoutGroup.Enabled = false;
        yield return new WaitForSeconds(RelayoutSeconds);
        if (_outerLayoutGroup != null)
            _outerLayoutGroup.Enabled = true;
    }
}
