namespace Plentifax;

// Entry points that the screen and other parts already call, waiting for the flows that fill them.
// Whoever builds a flow deletes its placeholder here.
public sealed partial class GameController
{
    public void GoToDesk() { }
    public void GoToWorkshop() { }
    public void GoToWorkshop(int machineIndex) { }
    public void OnMachineClicked(MachineController machine) { }
    public void OnWorkshopViewLockedMachine(int index) { }
    public void ShowWorkerTutorialIfPossible() { }
}
