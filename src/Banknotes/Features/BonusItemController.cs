using Banknotes.Backend.Models;
using Banknotes.Backend.Services;
using Banknotes.Engine.Audio;
using Banknotes.Engine.Input;
using Banknotes.Engine.Nodes;
using Banknotes.Engine.Tweening;
using Banknotes.Engine.Ui;

namespace Banknotes.Features;

/// <summary>One card of the bonus deck; a tap picks its item.</summary>
public sealed class BonusItemController : Behaviour, IPointerClickHandler
{
    public Label? _multiplierText;
    public bool isInteractionsAllowed = true;

    private readonly BonusService _bonusService;
    private readonly SoundBank _sounds;

    [NotCopied] private BonusController? _bonusController;
    [NotCopied] private BonusItemModel? _itemData;

    public BonusItemController(BonusService bonusService, SoundBank sounds)
    {
        _bonusService = bonusService;
        _sounds = sounds;
    }

    public BonusItemModel? ItemData => _itemData;

    public void Init(BonusItemModel? item) => _itemData = item;

    /// <summary>"x{0}" with the multiplier in the default number formatting.</summary>
    public static string MultiplierText(float multiplier) => string.Format("x{0}", multiplier);

    protected override void Start()
    {
        _bonusController = Node.GetBehaviourInParent<BonusController>();
        if (_multiplierText != null && _itemData != null)
            _multiplierText.Text = MultiplierText(_itemData.Multiplier);
    }

    public void OnPointerClick(PointerEventData e) => Pick();

    /// <summary>
    /// Picks this card's item. The deck is not locked while a pick is on its way: the backend
    /// refuses a second pick.
    /// </summary>
    public async void Pick()
    {
        if (!isInteractionsAllowed || _itemData == null) return;
        Node.DoScale(BonusChoreography.PulseScale, BonusChoreography.PulseDuration).SetLoops(-1, LoopType.Yoyo);
        _sounds.Play(UiSounds.Group, UiSounds.Click);
        try
        {
            await _bonusService.PickBonus(_itemData.Id ?? "");
        }
        catch (Exception)
        {
            // The card keeps pulsing and the deck stays tappable; the player may also leave, as
            // after a failed load, since the popup has no button that closes it.
            if (!IsDestroyed) BonusController.AllowClosing(Node);
            return;
        }
        if (!IsDestroyed)
            _bonusController?.ShowOwnedBonus();
    }
}
