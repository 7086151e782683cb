namespace ReamRunner.Tests.Gameplay.Building;

public class BuildingAllocationTests : IDisposable
{
    private readonly BuildingRig _rig = new();

    public void Dispose() => _rig.Dispose();

    [Fact]
    public void After_the_first_throw_throwing_and_landing_sheets_allocates_nothing()
    {
        var b = _rig.Building(parts: 60);
        _rig.Data.LevelPaperCollected.Value = 60;
        _rig.Hold();
        b.StartBuilding();
        // The first throw makes the player's shrinking tween, once per building.
        _rig.T.AdvanceSeconds(0.2);
        int before = b.PartsCollected;

        using var hold = NoCollection.Hold();
        long allocated = GC.GetAllocatedBytesForCurrentThread();
        // A sheet flies 2 s and one leaves every 0.1 s: sheets and flights are used again and again.
        _rig.T.AdvanceSeconds(6.0);
        allocated = GC.GetAllocatedBytesForCurrentThread() - allocated;

        Assert.True(b.PartsCollected - before >= 45, $"only {b.PartsCollected - before} sheets thrown");
        Assert.True(_rig.ActiveParts(b) >= 30, $"only {_rig.ActiveParts(b)} parts shown");
        Assert.Equal(0, allocated);
    }
}
