using Banknotes.Backend.Models;
using Banknotes.Backend.Services;
using Banknotes.Engine.Nodes;
using Banknotes.Engine.Scenes;

namespace Banknotes.Features;

/// <summary>
/// The root of the "Bonus" popup: shows the card-pick page while no bonus is owned, the owned-bonus
/// page once a card has been picked.
/// </summary>
public sealed class BonusController : Behaviour
{
    public Node? bonusListPage;
    public Node? ownedBonusPage;
    public Node? preloadIndicator;

    private readonly BonusService _bonusService;

    public BonusController(BonusService bonusService) => _bonusService = bonusService;

    protected override void Awake()
    {
        bonusListPage?.SetActive(false);
        ownedBonusPage?.SetActive(false);
    }

    protected override void Start()
    {
        preloadIndicator?.SetActive(true);
        // On a failure the indicator stays, but the player must still be able to leave the popup.
        _ = LoadAndBind(() => _bonusService.GetBonusItemsWithCache(), ShowCurrentPage, _ => AllowClosing(Node));
    }

    public void ShowCurrentPage(BonusItemsResponse response)
    {
        if (response.Meta?.BonusAvailable == true)
            ShowOwnedBonus();
        else
            ShowBonusList();
        preloadIndicator?.SetActive(false);
    }

    public void ShowOwnedBonus()
    {
        bonusListPage?.SetActive(false);
        ownedBonusPage?.SetActive(true);
    }

    public void ShowBonusList()
    {
        ownedBonusPage?.SetActive(false);
        bonusListPage?.SetActive(true);
    }

    /// <summary>Lets the popup around <paramref name="node"/> be closed by a tap on its overlay.</summary>
    internal static void AllowClosing(Node node)
    {
        var popup = node.GetBehaviourInParent<Popup>();
        if (popup != null)
            popup.CloseOnOutsideClick = true;
    }
}
