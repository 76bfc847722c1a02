/*
 * Reveals the owned bonus step by step and pays it out on a tap. Start puts the view in its hidden
 * state and creates a paused sequence before the load, so that Reveal only has to append the steps
 * and play it. GetBonus finishes that sequence early, asks the backend for the payout, reloads the
 * balance, then settles the coin, lets it fly and hides the popup after a delay. The receiving
 * flag is set on the first tap and never cleared, so a page makes one attempt.
 */
using System.Numerics;
using Banknotes.Backend.Models;
using Banknotes.Backend.Services;
using Banknotes.Components;
using Banknotes.Engine.Audio;
using Banknotes.Engine.Nodes;
using Banknotes.Engine.Scenes;
using Banknotes.Engine.Tweening;
using Banknotes.Engine.Ui;

namespace Banknotes.Features;

/// <summary>
/// The owned-bonus page: reveals the accumulated coins, the multiplier and the amount, and receives
/// the bonus when the player taps the get-bonus button.
/// </summary>
public sealed class OwnedBonusController : Behaviour
{
    public const string AccumulatedCoinsText = "накопленных монет";

    public Popup? popup;
    public Node? ownedBonusContainerTransform;
    public Node? getBonusButtonTransform;
    public AlphaGroup? ownedBonusContainerCanvas;
    public Node? preloadIndicator;
    public Label? multiplier;
    public Label? accumulatedCoins;
    public Node? coinsAnimation;
    public Label? acummulatedXMultiplier;
    public Label? equal;
    public Label? multiplied;

    private readonly BonusService _bonusService;
    private readonly BalanceService _balanceService;
    private readonly SoundBank _sounds;

    [NotCopied] private bool _isReceiving;
    [NotCopied] private Sequence? _revealSequence;

    public OwnedBonusController(BonusService bonusService, BalanceService balanceService, SoundBank sounds)
    {
        _bonusService = bonusService;
        _balanceService = balanceService;
        _sounds = sounds;
    }

    public bool IsReceiving => _isReceiving;

    public Sequence? RevealSequence => _revealSequence;

    protected override void Start()
    {
        popup ??= Node.GetBehaviourInParent<Popup>();
        preloadIndicator?.SetActive(true);
        // Created before the load because Reveal uses it without a null check, and paused so that
        // it does not run before its steps are added.
        _revealSequence = Tweens.Sequence(World);
        _revealSequence.Pause();
        // These zeros are the start values from which Reveal's scale and fade tweens rise to 1.
        if (ownedBonusContainerTransform != null) ownedBonusContainerTransform.Rect.LocalScale = Vector2.Zero;
        if (coinsAnimation != null) coinsAnimation.Rect.LocalScale = Vector2.Zero;
        if (ownedBonusContainerCanvas != null) ownedBonusContainerCanvas.Alpha = 0f;

        // After a failed load nothing is revealed and the preload indicator stays on, since only
        // Reveal turns it off; the popup may then be closed.
        _ = LoadAndBind(() => _bonusService.GetOwnedBonusWithCache(), Reveal, _ => BonusController.AllowClosing(Node));
    }

    /// <summary>The three reveal texts: the multiplier, the base times it, and the amount.</summary>
    public static (string Multiplier, string BaseTimes, string Amount) RevealTexts(OwnedBonusResponse response)
    {
        // Missing data counts as a multiplier of zero and reads "x0". The multiplier is formatted
        // in the current culture, so 2.5 reads "x2.5" or "x2,5".
        var m = response.Data?.Multiplier ?? 0f;
        var meta = response.Meta;
        // The amount is the backend's own figure, not the base times the multiplier worked out
        // here. Without meta the amount is empty while the base counts as zero.
        return (
            BonusItemController.MultiplierText(m),
            string.Format("{0} x{1}", NumberAbbreviator.AbbreviateNumber(meta?.BonusBase ?? 0m), m),
            meta == null ? "" : NumberAbbreviator.AbbreviateNumber(meta.BonusAmount));
    }

    private void Reveal(OwnedBonusResponse response)
    {
        preloadIndicator?.SetActive(false);
        var (m, b, a) = RevealTexts(response);

        // The block's growth and fade run outside the sequence on their own delay, so completing
        // the sequence in GetBonus does not hurry them.
        ownedBonusContainerTransform?.DoScale(1f, BonusChoreography.RevealBlockDuration)
            .SetEase(Ease.OutExpo).SetDelay(BonusChoreography.RevealBlockDelay);
        ownedBonusContainerCanvas?.DoFade(1f, BonusChoreography.RevealBlockDuration)
            .SetEase(Ease.OutSine).SetDelay(BonusChoreography.RevealBlockDelay);

        // Appended steps play one after another in this order. An absent element adds no step, and
        // the later ones move up.
        var s = _revealSequence!;
        const float text = BonusChoreography.RevealTextDuration;
        if (multiplier != null) s.Append(multiplier.DoText(m, text));
        if (accumulatedCoins != null) s.Append(accumulatedCoins.DoText(AccumulatedCoinsText, text));
        if (coinsAnimation != null) s.Append(coinsAnimation.DoScale(1f, text).SetEase(Ease.OutBack));
        if (acummulatedXMultiplier != null) s.Append(acummulatedXMultiplier.DoText(b, text));
        if (equal != null) s.Append(equal.DoText("=", BonusChoreography.RevealEqualDuration));
        if (multiplied != null) s.Append(multiplied.DoText(a, text));
        if (getBonusButtonTransform != null)
        {
            s.Append(getBonusButtonTransform.DoScale(BonusChoreography.RevealButtonScale, text)
                .SetEase(Ease.OutSine).SetLoops(BonusChoreography.RevealButtonLoops, LoopType.Yoyo));
        }
        s.SetDelay(BonusChoreography.RevealStartDelay);
        s.SetEase(Ease.InOutFlash);
        s.Play();
    }

    /// <summary>The get-bonus button: receives the bonus once.</summary>
    public async void GetBonus()
    {
        // Drops further taps, including those after a failed request.
        if (_isReceiving) return;
        _isReceiving = true;
        // Allowed before the request is sent, so the player can leave even if it fails.
        if (popup != null) popup.CloseOnOutsideClick = true;
        // Jumps to the final texts and the coin's full size. Otherwise the reveal and the pulse
        // started next would both be writing the coin's scale.
        _revealSequence?.Complete();
        coinsAnimation?.DoScale(BonusChoreography.PulseScale, BonusChoreography.PulseDuration).SetLoops(-1, LoopType.Yoyo);

        try
        {
            await _bonusService.PickOwnedBonus();
        }
        catch (Exception)
        {
            // Stays receiving: the button does nothing more; the overlay closes the popup.
            return;
        }
        // The backend has paid the bonus: show the new balance rather than the old one.
        _ = ReloadBalance();
        // Checked only after the balance reload has started, so the new balance is fetched even if
        // the page closed during the request.
        if (IsDestroyed || coinsAnimation == null) return;

        // The rest waits until the coin is back at its own size. The popup then stays for
        // HideAfterPaid, which leaves time for the coin's flight and the shrinking button.
        coinsAnimation.DoScale(1f, BonusChoreography.CoinSettleDuration).OnComplete(() =>
        {
            FlyCoin();
            getBonusButtonTransform?.DoScale(0f, BonusChoreography.ButtonShrinkDuration);
            _sounds.Play(UiSounds.Group, UiSounds.Coins);
            Invoke(HidePopup, BonusChoreography.HideAfterPaid);
        });
    }

    public void HidePopup()
    {
        // The popup can be gone by the time the delayed call arrives.
        if (popup != null && !popup.IsDestroyed)
            popup.Hide();
    }

    /// <summary>
    /// Stops a reveal still under way from writing to the page's labels and nodes after they are
    /// gone.
    /// </summary>
    protected override void OnDestroy() => _revealSequence?.Kill();

    private void FlyCoin() => coinsAnimation?.GetBehaviour<CoinsAnimation>()?.Animate();

    private async Task ReloadBalance()
    {
        // The caller does not await this task, so a failure is handled here; it does not undo the
        // payout or stop the closing animation.
        try
        {
            await _balanceService.Get();
        }
        catch (Exception)
        {
            // The next reload brings it.
        }
    }
}
