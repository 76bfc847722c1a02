/*
 * Deals the bonus items into a shuffled deck of card nodes and plays one gather-and-return
 * animation before any card may be tapped. Start loads the items and passes them to InitList,
 * which waits for all pictures, builds one card per dealt position and then starts
 * AnimateCardsShuffling. That coroutine records where the layout put each card, so it has to run
 * after the cards exist. Cards are created locked, and each is unlocked when its own return move
 * ends. Textures are shared between cards and owned by the page, which disposes them in OnDestroy.
 */
using System.Collections;
using Banknotes.Backend;
using Banknotes.Backend.Http;
using Banknotes.Backend.Models;
using Banknotes.Backend.Services;
using Banknotes.Engine.Audio;
using Banknotes.Engine.Nodes;
using Banknotes.Engine.Rendering;
using Banknotes.Engine.Scenes;
using Banknotes.Engine.Tweening;
using Banknotes.Engine.Ui;
using Microsoft.Extensions.Logging;

namespace Banknotes.Features;

/// <summary>
/// The card-pick page: deals the bonus items as face-up cards, gathers them while they turn
/// face-down, spreads them back and lets the player tap one.
/// </summary>
public sealed class BonusListController : Behaviour
{
    public BonusItemController? cardItemTemplate;
    public Node? cardItemsContainer;
    public Node? preloadIndicator;
    public Node? movePoint;
    public Label? title;
    public Popup? popup;

    private readonly BonusService _bonusService;
    private readonly PictureClient _pictures;
    private readonly SoundBank _sounds;
    private readonly ILogger _logger;

    [NotCopied] private readonly List<BonusItemController> _cardItems = new();
    // One texture per bonus item and one for the backs, freed with the page.
    [NotCopied] private readonly List<Texture> _textures = new();
    /// <summary>
    /// Null until the popup has finished appearing and the coroutine has built the sequence.
    /// </summary>
    [NotCopied] private Sequence? _shuffleSequence;

    public BonusListController(BonusService bonusService, PictureClient pictures, SoundBank sounds, ILogger<BonusListController> logger)
    {
        _bonusService = bonusService;
        _pictures = pictures;
        _sounds = sounds;
        _logger = logger;
    }

    public IReadOnlyList<BonusItemController> CardItems => _cardItems;

    public Sequence? ShuffleSequence => _shuffleSequence;

    protected override void Start()
    {
        // An assigned popup wins over the one found among the parents. With neither, the shuffle
        // does not wait for a popup.
        popup ??= Node.GetBehaviourInParent<Popup>();
        _ = LoadAndBind(() => _bonusService.GetBonusItemsWithCache(), InitList, _ => BonusController.AllowClosing(Node));
    }

    public async void InitList(BonusItemsResponse response)
    {
        preloadIndicator?.SetActive(true);
        var items = response.Data ?? Array.Empty<BonusItemModel>();
        // The deck holds item positions, not items: card counts of 2 and 1 deal 0, 0, 1, which may
        // shuffle to 0, 1, 0. A null item counts as zero cards.
        var cards = BonusDeck.Deal(items, i => i?.CardsCount ?? 0, BonusDeck.ClockSeeded());

        byte[][] pictures;
        try
        {
            // Destroying the page ends the wait for the pictures; the token is not passed to the
            // downloads themselves.
            var cancel = DestroyCancellationToken;
            // One download per item, in item order, with the back added last. Task.WhenAll keeps
            // that order, so for three items results 0 to 2 are the faces and 3 is the back. One
            // failed download fails the whole set.
            var downloads = items.Select(i => _pictures.Download(i?.Image ?? "")).ToList();
            downloads.Add(_pictures.Download(response.Meta?.BonusCardImage ?? ""));
            pictures = await Task.WhenAll(downloads).WaitAsync(cancel);
        }
        catch (Exception e)
        {
            // Cancellation by the page's own destruction also lands here and is not worth a
            // warning.
            if (IsDestroyed) return;
            _logger.LogWarning("Bonus card pictures failed: {Message}", e.Message);
            BonusController.AllowClosing(Node);
            return;
        }
        if (IsDestroyed || cardItemTemplate == null || cardItemsContainer == null) return;

        var back = CreateTextureFromBytes(pictures[^1]);
        // Filled on first use, so an item with three cards decodes its picture once and an item
        // with no cards never does.
        var faces = new Texture?[items.Length];
        foreach (var index in cards)
        {
            var face = faces[index] ??= CreateTextureFromBytes(pictures[index]);
            var copy = Node.Instantiate(cardItemTemplate.Node, cardItemsContainer);
            copy.SetActive(true);
            copy.SetAsLastSibling();
            var card = copy.GetBehaviour<BonusItemController>()!;
            // The card's Start writes the multiplier only if the item is already set, so the item
            // is given right after the copy is made.
            card.Init(items[index]);
            card.isInteractionsAllowed = false;
            _cardItems.Add(card);
            var flip = copy.GetBehaviour<FlipCard>();
            SetFace(flip?.mFront, face);
            SetFace(flip?.mBack, back);
        }

        preloadIndicator?.SetActive(false);
        StartCoroutine(AnimateCardsShuffling());
    }

    /// <summary>A texture decoded from PNG or JPEG bytes, at the picture's size, owned by this page.</summary>
    public Texture CreateTextureFromBytes(byte[] bytes)
    {
        var texture = World.Textures.FromBytes(bytes);
        _textures.Add(texture);
        return texture;
    }

    public IEnumerator AnimateCardsShuffling()
    {
        // Waits until the popup is showing and no longer animating in; a missing or destroyed
        // popup ends the wait.
        while (popup != null && !popup.IsDestroyed && (popup.IsAnimatingIn || !popup.IsShowing))
            yield return null;

        // The layout placed the cards; from here on the shuffle moves them.
        if (cardItemsContainer?.GetBehaviour<LayoutGroup>() is { } layout)
        {
            // Forces the layout now, because the positions read below become the places the cards
            // return to.
            layout.LayoutNow();
            layout.Enabled = false;
        }

        var sequence = Tweens.Sequence(World);
        sequence.Pause();
        _shuffleSequence = sequence;
        var gather = movePoint?.Rect.LocalPosition ?? default;
        foreach (var card in _cardItems)
        {
            var node = card.Node;
            var place = node.Rect.LocalPosition;
            var flip = card.GetBehaviour<FlipCard>();
            // The flip starts with the gather move but runs for the card's own mTime, so changing
            // the gather duration does not change the flip.
            sequence.Insert(BonusChoreography.GatherAt,
                node.DoLocalMove(gather, BonusChoreography.GatherDuration).SetEase(Ease.OutSine)
                    .OnStart(() => flip?.Flip()));
            // Unlocking hangs on this move's completion: a card whose return never completes stays
            // untappable.
            sequence.Insert(BonusChoreography.ReturnAt,
                node.DoLocalMove(place, BonusChoreography.ReturnDuration).SetEase(Ease.OutSine)
                    .OnComplete(() => card.isInteractionsAllowed = true));
        }
        // One pulse of the title for the whole deck: several pulses started in one frame would each
        // start from the scale the one before had just written and never come back to the title's own.
        if (title != null && _cardItems.Count > 0)
        {
            sequence.Insert(BonusChoreography.TitlePulseAt,
                title.Node.DoScale(BonusChoreography.TitlePulseScale, BonusChoreography.TitlePulseDuration)
                    .SetEase(Ease.OutSine).SetLoops(BonusChoreography.TitlePulseLoops, LoopType.Yoyo));
        }
        sequence.InsertCallback(0f, () => _sounds.Play(UiSounds.Group, UiSounds.CardFlip));
        sequence.SetDelay(BonusChoreography.ShuffleStartDelay);
        sequence.Play();
    }

    protected override void OnDestroy()
    {
        // Killed first, so no tween or callback runs on while the page is being torn down.
        _shuffleSequence?.Kill();
        foreach (var texture in _textures)
            texture.Dispose();
        _textures.Clear();
    }

    private static void SetFace(Node? face, Texture texture)
    {
        var image = face?.GetBehaviour<RawImage>();
        // Several cards show the same texture, so no single image may free it; the page does.
        image?.SetTexture(texture, owns: false);
    }
}
