/*
 * Plays a scripted session without a window, from hiring a worker to firing it, and checks what is
 * left on disk. The script drives the clicks while a coroutine on the first machine samples its
 * speed and the coins midway. Once the run has ended, the test reads the JSON files, the
 * preference store and the analytics log from the run's own folder.
 */
using Plentifax.Engine;

namespace Plentifax.Desktop.Tests;

public sealed class WorkerScriptTests : IDisposable
{
    readonly string dir = Path.Combine(Path.GetTempPath(), "plentifax-tests-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        // The folder exists only if the run got far enough to create it, and deleting a missing
        // one would throw.
        if (Directory.Exists(dir)) Directory.Delete(dir, true);
    }

    // A player who hires a worker for the first machine, waits for the first wage and fires the worker.
    const string Script = """
        # Past the loading screen and its cover.
        wait 5
        click WorkshopButton
        wait 2
        click WorkersButton
        wait 0.6
        click Machine0/Unlocked/NoWorkers/HireButton
        wait 0.6
        # The first applicant is top talent, hired for an advertisement: skip to the next one.
        click PremiumCv/RejectButton
        wait 0.6
        click StandartCv/AcceptButton
        wait 0.6
        click WorkerWindow/Frame/Popup/CloseButton
        wait 62
        click WorkersButton
        wait 0.6
        click Machine0/Unlocked/WorkerInfo/FireButton
        wait 0.6
        quit
        """;

    [Fact]
    public void A_player_hires_a_worker_who_speeds_the_machine_up_and_is_paid_and_then_fires_it()
    {
        var options = new LaunchOptions { dataDirectory = dir, headless = true, seed = 3, script = PlayerScript.Parse(Script) };
        float alone = 0f, withWorker = 0f;
        // Starts at -1 so that a coroutine that never ran can't pass for a real amount of coins.
        int coinsWhileWorking = -1;
        Assert.Equal(0, HeadlessRun.Run(options, engine =>
        {
            GameScenes.Register(engine, options);
            // These values are set before the scenes play, so the tutorials don't get in the way
            // of the scripted clicks and the first machine is already unlocked.
            foreach (var key in new[] { "FIRST_TUTORIAL_PASSED", "MACHINE_BUY_TUTORIAL_PASSED", "UPGRADE_TUTORIAL_PASSED", "WORKER_TUTORIAL_PASSED" })
                Prefs.SetInt(key, 1);
            Prefs.SetInt("MACHINE_UNLOCKED_PaperClip", 1);
            Prefs.SetInt("AMOUNT_OF_COIN", 40);
            engine.scenes.sceneLoaded += s =>
            {
                // The machines are looked up only once a scene other than the loading one is
                // there; the speed read here is the one without a worker.
                if (s.buildIndex == SceneIndex.Loading) return;
                var machine = GameController.instance.machines[0];
                alone = machine.autonomousSpeed;
                // Watch the machine once the worker stands at it, just before the wage falls due.
                machine.StartCoroutine(Watch());
                System.Collections.IEnumerator Watch()
                {
                    // The hire comes about 9 seconds into the script and the firing about 62
                    // seconds later, so 50 seconds after the scene loads falls between the two.
                    yield return new WaitForSeconds(50f);
                    withWorker = machine.autonomousSpeed;
                    coinsWhileWorking = InventoryManager.instance.GetCoinAmount();
                }
            };
        }));

        // Still the starting 40, so no wage had been paid when the sample was taken.
        Assert.Equal(40, coinsWhileWorking);
        Assert.True(withWorker > alone * 1.05f, $"{alone} then {withWorker}");
        Assert.Equal("{\"employees\":[]}", File.ReadAllText(Path.Combine(dir, "workingEmployees.json")));
        // Three applicants are left of the five: one skipped, one hired.
        var applicants = File.ReadAllText(Path.Combine(dir, "applicants.json"));
        // Splitting gives one piece more than there are matches, hence the minus one: three names
        // make four pieces.
        Assert.Equal(3, applicants.Split("\"name\"").Length - 1);
        using var store = SqlitePreferenceStore.Open(dir);
        int coins = store.GetInt("AMOUNT_OF_COIN");
        Assert.InRange(coins, 37, 39); // one wage of 1 to 3 coins
        var events = File.ReadAllText(Path.Combine(dir, JsonLinesAnalyticsSink.FileName));
        Assert.Contains("\"name\":\"WorkerHired\"", events);
        Assert.Contains("\"name\":\"WorkerFired\"", events);
    }
}
