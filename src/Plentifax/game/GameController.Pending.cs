using Plentifax.Engine;

namespace Plentifax;

// Entry points that the screen and other parts already call, waiting for the flows that fill them.
// Whoever builds a flow deletes its placeholder here.
public sealed partial class GameController
{
    /// <summary>
    /// The placeholder flows asked for lately, newest last, as "Method()": until they are built
    /// nothing else shows that the screen asked for them. Tests read it; the game does not.
    /// </summary>
    public readonly CallRecorder calls = new();

    public void OnComboAllMachinesClicked() => calls.Record("OnComboAllMachinesClicked()");
}
