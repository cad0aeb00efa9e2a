namespace Plentifax.Engine;

public static class UiHostExtensions
{
    /// <summary>Creates the user interface of the host's engine and lets <c>host.Click(path)</c> press its elements.</summary>
    public static UiSystem UseUi(this HeadlessHost host)
    {
        var ui = UiSystem.Get(host.engine);
        host.AddLocator(ui.Locator);
        return ui;
    }
}
