/*
 * Draws one income upgrade as a row and sends the purchase of its next level. Init has to supply
 * the item before Start, since UpdateView does nothing without one. UpdateView writes the texts
 * and judges the button through UpgradeRowRules, and ApplyBalance judges the button again for a
 * balance passed in. BuyUpgrade awaits the service and then redraws from the item held at that
 * moment.
 */
using Banknotes.Backend.Models;
using Banknotes.Backend.Services;
using Banknotes.Engine.Audio;
using Banknotes.Engine.Nodes;
using Banknotes.Engine.Rendering;
using Banknotes.Engine.Tweening;
using Banknotes.Engine.Ui;

namespace Banknotes.Features;

/// <summary>One row of the upgrades screen: level, description and price; buys the next level.</summary>
public sealed class UpgradeItemController : Behaviour
{
    public const string OnlineIncomeType = UpgradeRowRules.OnlineIncomeType;
    public const string ActionIncomeType = UpgradeRowRules.ActionIncomeType;

    public Node? currentLvl;
    public Label? currentLvlText;
    public Label? desctiption;
    public Label? btnUpgradeText;
    public Button? btnUpgrade;
    public Texture? btnActiveSprite;
    public Texture? btnInactiveSprite;

    private readonly IncomeUpgradesService _incomeUpgradesService;
    private readonly SoundBank _sounds;

    [NotCopied] private IncomeUpgradeModel? _itemData;
    [NotCopied] private WalletModel? _wallet;
    [NotCopied] private string _incomeSuffix = "";

    public UpgradeItemController(IncomeUpgradesService incomeUpgradesService, SoundBank sounds)
    {
        _incomeUpgradesService = incomeUpgradesService;
        _sounds = sounds;
    }

    /// <summary>
    /// The setter only swaps the object: the texts keep the old values until UpdateView runs.
    /// </summary>
    public IncomeUpgradeModel? ItemData
    {
        get => _itemData;
        set => _itemData = value;
    }

    /// <summary>
    /// Stores the data without drawing it; Start draws later. With a null wallet, UpdateView leaves
    /// the button as it is below the maximum level, having no balance to compare.
    /// </summary>
    public UpgradeItemController Init(IncomeUpgradeModel item, WalletModel? wallet)
    {
        _itemData = item;
        _wallet = wallet;
        return this;
    }

    protected override void Awake()
    {
        btnUpgrade?.OnClick.AddListener(BuyUpgrade);
    }

    protected override void Start() => UpdateView();

    public void UpdateView()
    {
        if (_itemData == null) return;
        _incomeSuffix = UpgradeRowRules.IncomeSuffix(_itemData.AffectedIncome);
        if (currentLvlText != null)
            currentLvlText.Text = _itemData.CurrentLevel.ToString(System.Globalization.CultureInfo.InvariantCulture);
        // Only the name is escaped; the rest is a number and fixed text. Amount 5 with the type
        // "online" gives "+5$ в секунду" on the second line.
        if (desctiption != null)
            desctiption.Text = UpgradeRowRules.Description(RichTextEscape.Escape(_itemData.Name), _itemData.Amount, _incomeSuffix);
        if (btnUpgradeText != null)
            btnUpgradeText.Text = UpgradeRowRules.PriceText(_itemData.CurrentLevel, _itemData.MaxLevel, _itemData.NextLevelPrice);
        // The maximum level is checked first because it needs no balance: the button goes off even
        // when there is no wallet.
        if (UpgradeRowRules.IsMaxed(_itemData.CurrentLevel, _itemData.MaxLevel))
            SetButton(false);
        else if (_wallet != null)
            // A purchase tells the balance before the new price arrives: judge the button again here.
            ApplyBalance(_wallet.Balance);
    }

    /// <summary>The button's state for a balance: pressable while the next level is affordable.</summary>
    public void ApplyBalance(decimal balance)
    {
        if (_itemData == null) return;
        // At level 3 of 5 with a price of 100, a balance of 100 enables the button and 99 does
        // not; at level 5 of 5 no balance does.
        SetButton(UpgradeRowRules.CanBuy(_itemData.CurrentLevel, _itemData.MaxLevel, _itemData.NextLevelPrice, balance));
    }

    /// <summary>
    /// Buys the next level. The button stays pressable meanwhile: a second press sends a second
    /// purchase of the same level, which the backend refuses.
    /// </summary>
    public async void BuyUpgrade()
    {
        if (_itemData == null) return;
        _sounds.Play(UiSounds.Group, UiSounds.Click);
        // The service is sent the level being bought, not the one owned: at level 2 this is "3".
        var level = (_itemData.CurrentLevel + 1).ToString(System.Globalization.CultureInfo.InvariantCulture);
        // The pulse loops without end (-1), so both outcomes of the purchase have to stop it. It
        // is null when the row has no badge.
        var pulse = currentLvl?.DoScale(BonusChoreography.PulseScale, BonusChoreography.PulseDuration).SetLoops(-1, LoopType.Yoyo);
        try
        {
            await _incomeUpgradesService.BuyUpgrade(_itemData.Id ?? "", level);
        }
        catch (Exception)
        {
            // Nothing was bought: the badge settles back instead of pulsing for ever.
            if (IsDestroyed) return;
            pulse?.Kill();
            currentLvl?.DoScale(1f, 0.1f);
            return;
        }
        if (IsDestroyed) return;
        // Halted before the badge is scaled back to 1, so that two tweens do not write the same
        // scale.
        pulse?.Pause();
        if (currentLvl == null)
        {
            // Without a badge there is no animation whose end could trigger the redraw, so it
            // happens at once.
            UpdateView();
            return;
        }
        // The new level appears only when the badge is back at normal size, together with the
        // shake.
        currentLvl.DoScale(1f, 0.1f).OnComplete(() =>
        {
            pulse?.Kill();
            currentLvl.DoShakeScale(0.2f, 1f, 10, 90f, true);
            UpdateView();
        });
    }

    private void SetButton(bool active)
    {
        if (btnUpgrade == null) return;
        btnUpgrade.Interactable = active;
        var texture = active ? btnActiveSprite : btnInactiveSprite;
        // Without a texture, or with a target graphic that is not an Image, the look stays as it
        // was; only Interactable has changed.
        if (texture != null && btnUpgrade.TargetGraphic is Image image)
            image.Texture = texture;
    }
}
