using Plentifax.Engine;

namespace Plentifax.Bench;

/// <summary>
/// Plays the factory for the production bench as a player does over ten minutes, one event every
/// <see cref="interval"/> seconds of game time in turn, inside the frame, so each event's frame and
/// the frames after it are weighed with the rest: a sale at the desk; the upgrade window opened on a
/// machine and a speed level bought; a storage level bought and the window closed; a gift box's
/// reward (the machine's products raining down); a worker hired at the last machine, or the one there
/// fired. Workers hired at the other machines before the row draw their wages every minute. Stock and
/// coins are topped up to what each event needs, as <see cref="BenchSeller"/> does.
/// </summary>
sealed class BenchPlayer : Component
{
    public bool playing;
    public float interval = 5f;
    /// <summary>How many of each event ran: sales, speed levels, storage levels, rains, hires, fires.</summary>
    public int sales, speedLevels, storageLevels, rains, hires, fires;
    int step, machine;
    double next;

    const int Coins = 1_000_000;
    /// <summary>The machine whose worker comes and goes; the others keep theirs.</summary>
    public const int Hiring = 4;

    /// <summary>Workers for the machines that keep theirs, while there are applicants.</summary>
    public static void HireStaff()
    {
        for (int i = 0; i < Hiring; i++)
            if (EmployeeManager.instance.applicants.employees.Count > 0) GameController.instance.HireWorkerForMachine(i);
    }

    protected internal override void Update()
    {
        if (!playing || Time.timeAsDouble < next) return;
        next = Time.timeAsDouble + interval;
        var game = GameController.instance;
        var inventory = InventoryManager.instance;
        if (inventory.GetCoinAmount() < Coins) inventory.IncreaseCoins(Coins - inventory.GetCoinAmount());
        var m = game.machines[machine];
        switch (step)
        {
            case 0:
                var offer = OfferManager.instance.currentOffer;
                foreach (var line in offer.items)
                    if (inventory.GetProductAmount(line.type) < line.amount) inventory.inventory.SetProductAmount(line.type, line.amount);
                game.SellProductsToCurrentOffer();
                sales++;
                break;
            case 1:
                UIController.instance.currentUpgradeTabIndex = machine;
                game.FillUpgradeWindowForMachine(machine);
                UIController.instance.ShowUpgradeWindow2();
                if (m.machineUpgradeData.speedLevel < GameController.topLevel) { game.UpgradeSpeedOfActiveMachine(isFree: false); speedLevels++; }
                break;
            case 2:
                if (m.machineUpgradeData.storageLevel < GameController.topLevel) { game.UpgradeStorageOfActiveMachine(isFree: false); storageLevels++; }
                UIController.instance.HideUpgradeWindow2();
                break;
            case 3:
                m.RainProducts();
                rains++;
                break;
            case 4:
                var last = game.machines[Hiring].product;
                if (EmployeeManager.instance.GetEmployeeOfMachine(last) != null) { game.FireWorkerForMachine(Hiring); fires++; }
                else if (EmployeeManager.instance.applicants.employees.Count > 0) { game.HireWorkerForMachine(Hiring); hires++; }
                machine = (machine + 1) % 5;
                break;
        }
        step = (step + 1) % 5;
    }
}
