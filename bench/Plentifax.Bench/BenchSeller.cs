using Plentifax.Engine;

namespace Plentifax.Bench;

/// <summary>
/// Plays the desk for the production bench: every <see cref="interval"/> seconds of game time it
/// tops the stock up to what the current offer asks and sells it, as a player tapping the sell button
/// would, inside the frame, so the sale's own frame and the frames after it (the coins flying, the
/// customer going and the next one coming, the next offer) are weighed with the rest.
/// </summary>
sealed class BenchSeller : Component
{
    public bool selling;
    public float interval = 10f;
    public int sales;
    double next;

    protected internal override void Update()
    {
        if (!selling || Time.timeAsDouble < next) return;
        next = Time.timeAsDouble + interval;
        var offer = OfferManager.instance.currentOffer;
        var inventory = InventoryManager.instance.inventory;
        foreach (var line in offer.items)
            if (inventory.GetProductAmount(line.type) < line.amount) inventory.SetProductAmount(line.type, line.amount);
        GameController.instance.SellProductsToCurrentOffer();
        sales++;
    }
}
