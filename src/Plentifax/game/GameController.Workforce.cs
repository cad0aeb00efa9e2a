namespace Plentifax;

/// <summary>
/// The workforce commands of the worker window: hire the applicant on offer for a machine, fire a
/// machine's worker, call a new batch of applicants and hire a premium applicant, the last two for a
/// rewarded advertisement. Each refreshes the windows and reports once.
/// </summary>
public sealed partial class GameController
{
    public const string refreshApplicationsPlacement = "RefreshJobApplications";
    public const string hirePremiumWorkerPlacement = "HirePremiumWorker";

    static EmployeeManager Employees => EmployeeManager.instance;

    /// <summary>Hires the applicant on offer for machine <paramref name="index"/>; a second press for a staffed machine does nothing.</summary>
    public void HireWorkerForMachine(int index)
    {
        if (index < 0 || index >= machines.Count) return;
        var product = machines[index].product;
        if (Employees.applicants.employees.Count == 0 || Employees.GetEmployeeOfMachine(product) != null) return;
        Employees.HireFirstApplicant(product);
        Ui.FillWorkerWindow();
        Ui.HideApplicationsWindow();
        AnalyticsController.instance.LogWorkerHired(product);
    }

    /// <summary>Dismisses the worker of machine <paramref name="index"/>; with nobody there it does nothing.</summary>
    public void FireWorkerForMachine(int index)
    {
        if (index < 0 || index >= machines.Count) return;
        var product = machines[index].product;
        if (Employees.GetEmployeeOfMachine(product) == null) return;
        Employees.FireWorkingEmployee(product);
        Ui.FillWorkerWindow();
        Ui.HideApplicationsWindow();
        AnalyticsController.instance.LogWorkerFired(product);
    }

    public void RefreshApplicationsFree()
    {
        var ads = KavroAdManager.instance;
        ads.SetRewardHandler(HandleApplicationRefreshRewardedAdCompleted);
        ads.ShowRewardedAd(refreshApplicationsPlacement);
        AnalyticsController.instance.LogRefreshApplicationsClicked();
    }

    /// <summary>A new batch replaces the applicants, and the first of them slides in.</summary>
    public void HandleApplicationRefreshRewardedAdCompleted(bool isReceivedReward)
    {
        if (!isReceivedReward) return;
        Employees.RefreshApplicants();
        Ui.noJobsGroup.FadeOut(0.25f);
        if (Employees.applicants.employees.Count > 0) Ui.GetCvOfFirstApplicant();
    }

    public void HirePremiumWorker()
    {
        var ads = KavroAdManager.instance;
        ads.SetRewardHandler(HandlePremiumWorkerRewardedAdCompleted);
        ads.ShowRewardedAd(hirePremiumWorkerPlacement);
        AnalyticsController.instance.LogHirePremiumWorkerClicked();
    }

    /// <summary>Watched to the end: the premium applicant is hired for the row that opened the window.</summary>
    public void HandlePremiumWorkerRewardedAdCompleted(bool isReceivedReward)
    {
        if (!isReceivedReward) return;
        Ui.OnApplicationAcceptClicked();
    }
}
