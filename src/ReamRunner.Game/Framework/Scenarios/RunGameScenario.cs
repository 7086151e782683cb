/*
 * Closes the scenario base over Unit, so Run takes no meaningful argument.
 */
namespace ReamRunner.Framework;

public sealed class RunGameScenario : Scenario<Unit>
{
    public override void Run(Unit args) => throw new NotImplementedException();
}
