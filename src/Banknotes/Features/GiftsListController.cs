using Banknotes.Backend;
using Banknotes.Backend.Models;
using Banknotes.Backend.Services;
using Banknotes.Engine.Nodes;
using R3;

namespace Banknotes.Features;

/// <summary>
/// The gifts list: one item for the current scene's gift and one for the next scene's, kept in step
/// with the scenes service. The list starts once the player's progress is known.
/// </summary>
public sealed class GiftsListController : Behaviour
{
    private readonly UserProgressService _userProgressService;
    private readonly GameScenesService _gameScenesService;

    public GiftItemController? _giftItemTemplate;
    public Node? _giftsListContainer;

    private GiftItemController? _currentSceneGift;
    private GiftItemController? _nextSceneGift;

    public GiftsListController(UserProgressService userProgressService, GameScenesService gameScenesService)
    {
        _userProgressService = userProgressService;
        _gameScenesService = gameScenesService;
    }

    public GiftItemController? CurrentSceneGift => _currentSceneGift;
    public GiftItemController? NextSceneGift => _nextSceneGift;

    // Without the progress the list shows no items.
    protected override void Start() =>
        _ = LoadAndBind(() => _userProgressService.GetWithCache(), _ => _gameScenesService.CurrentGameScene
            .CombineLatest(_gameScenesService.NextGameScene, (current, next) => (current, next))
            .Subscribe(pair =>
            {
                RenderGiftItem(pair.current, ref _currentSceneGift);
                RenderGiftItem(pair.next, ref _nextSceneGift);
            }));

    /// <summary>Brings one slot in line with a scene (making its item when needed) or with no scene.</summary>
    public void RenderGiftItem(GameSceneMedia? scene, ref GiftItemController? slot)
    {
        if (scene != null)
        {
            if (slot == null && _giftItemTemplate != null)
            {
                var copy = Node.Instantiate(_giftItemTemplate.Node, _giftsListContainer ?? Node);
                copy.SetActive(true);
                slot = copy.GetBehaviour<GiftItemController>();
            }
            slot?.Init(scene);
        }
        else if (slot != null)
        {
            Node.Destroy(slot.Node);
            slot = null;
        }
    }
}
