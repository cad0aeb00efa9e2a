/*
 * Starts the whole game and compares every machine with the recipe of its product: the controls,
 * their effect windows, the speeds and the belt force. The recipe supplies the expected values, so
 * tuning it needs no change here.
 */
namespace Plentifax.Tests;

public class MachineRecipeTests
{
    [Fact]
    public void Every_machine_is_built_from_its_recipe()
    {
        using var game = new TestGame().StartToMain();
        foreach (var machine in GameController.instance.machines)
        {
            var recipe = MachineContent.RecipeOf(machine.product);
            // A control that is neither a wheel nor a horizontal arm counts as a vertical lever.
            var kinds = machine.consoleInteractables.Select(c => c switch
            {
                ConsoleWheel => MachineControl.Wheel,
                ConsoleArm { direction: ConsoleArmDirection.Horizontal } => MachineControl.HorizontalLever,
                _ => MachineControl.VerticalLever,
            });
            // Sequences are compared item by item, so the order of the controls must match the
            // recipe as well.
            Assert.Equal(recipe.Controls, kinds);
            Assert.Equal(recipe.Windows, machine.consoleInteractables.Select(c => (c.effectFrom, c.effectTo)));
            Assert.Equal(recipe.Tuning.ComboSpeed, machine.comboSpeed);
            Assert.Equal(recipe.Tuning.FinishingSpeed, machine.finishingSpeed);
            Assert.All(machine.GetComponentsInChildren<ConveyorController>(true), c => Assert.Equal(recipe.Tuning.BeltPushForce, c.pushForce));
            Assert.All(machine.consoleInteractables.OfType<ConsoleWheel>(), w => Assert.Equal(recipe.Tuning.WheelSpeed, w.moveSpeed));
        }
    }
}
