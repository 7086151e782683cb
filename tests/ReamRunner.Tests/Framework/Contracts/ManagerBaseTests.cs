/*
 * Follows a manager through start-up, disabling and enabling again, using MBeta, which owns a
 * CBeta and waits for a CAlpha. Start-up awaits the dependency in Modules.All, then registers its
 * own contract in App.Common and writes to the shared log. Disabling takes the contract out of the
 * container and ends that period's subscriptions, but the contract object and its values remain
 * for the next enabling. A dependency that arrives late resumes the start-up on the next frame;
 * one already present lets it finish at once.
 */
namespace ReamRunner.Tests.Framework.Contracts;

public class ManagerBaseTests : IDisposable
{
    private readonly GameTestWorld _t = new();
    /// <summary>
    /// Static because the nested manager writes to it without a reference to the test. The
    /// constructor clears it, as xUnit builds a new test object for each test.
    /// </summary>
    private static readonly List<string> s_log = new();

    public ManagerBaseTests() => s_log.Clear();

    public void Dispose() => _t.Dispose();

    /// <summary>Owns CBeta; needs CAlpha first; counts pings on its own contract.</summary>
    private sealed class MBeta : ManagerBase<CBeta>
    {
        public bool FailAfterDependency;
        public int Renames;

        protected override async Task StartUpAsync()
        {
            var alpha = await ResolveAsync<CAlpha>(Modules.All);
            if (FailAfterDependency) throw new InvalidOperationException("broken start-up");
            // Skip(1) drops the current value that a reactive property sends on subscribing, so
            // Renames counts changes alone. Tying the handler to the lifetime disposables is what
            // stops it when the manager is disabled.
            _contract.Name.Skip(1).Subscribe(_ => Renames++).AddTo(_lifetimeDisposables);
            RegisterContract(App.Common);
            s_log.Add("started with " + alpha.Value.Value);
        }
    }

    private MBeta AddManager(Action<MBeta>? configure = null) =>
        new GameObject("beta").AddComponent<MBeta>(configure);

    [Fact]
    public void A_manager_registers_after_its_dependency_and_unregisters_when_disabled()
    {
        var manager = AddManager();
        Assert.Null(App.Common.Resolve<CBeta>());

        Modules.All.Register(new CAlpha { Value = { Value = 7 } });
        // The dependency is present, but the awaiting start-up has only been queued. It runs
        // during the next frame.
        Assert.Null(App.Common.Resolve<CBeta>());
        _t.AdvanceFrames(1);

        var contract = App.Common.Resolve<CBeta>();
        Assert.Same(manager.Get<CBeta>(), contract);
        Assert.Equal(["started with 7"], s_log);

        manager.Enabled = false;
        Assert.Null(App.Common.Resolve<CBeta>());
        contract!.Name.Value = "ignored while disabled";
        Assert.Equal(0, manager.Renames);
        // Disabling removed the contract from App.Common, yet it stays listed for its target,
        // which is how the next enabling finds the same object.
        Assert.Equal([contract], CBeta.Contracts);
    }

    [Fact]
    public void A_manager_enabled_again_registers_the_same_contract_object_with_its_values()
    {
        Modules.All.Register(new CAlpha());
        var manager = AddManager();
        // No frame is needed here: CAlpha was registered before the manager was added, so the
        // await completes at once.
        var contract = App.Common.Resolve<CBeta>()!;
        contract.Name.Value = "kept";

        manager.GameObject.SetActive(false);
        manager.GameObject.SetActive(true);

        Assert.Same(contract, App.Common.Resolve<CBeta>());
        Assert.Equal("kept", contract.Name.Value);
        contract.Name.Value = "renamed";
        Assert.Equal(2, manager.Renames); // one handler per enable period, not two
    }

    [Fact]
    public void A_failing_start_up_is_logged_and_does_not_register()
    {
        var errors = new List<string>();
        void OnLog(string text, string stack, LogType type)
        {
            if (type == LogType.Exception) errors.Add(text);
        }
        Debug.MessageReceived += OnLog;
        try
        {
            // The flag is set in the configure callback and is read after the await, so the
            // failure happens on resuming, not when the component is added.
            AddManager(m => m.FailAfterDependency = true);
            Modules.All.Register(new CAlpha());
            _t.AdvanceFrames(2);
        }
        finally
        {
            // The log event is static, so a handler left attached would outlive this test and
            // collect messages from others.
            Debug.MessageReceived -= OnLog;
        }

        Assert.Equal(["InvalidOperationException: broken start-up"], errors);
        Assert.Null(App.Common.Resolve<CBeta>());
    }

    [Fact]
    public void A_manager_disabled_while_waiting_does_not_register_when_the_dependency_arrives()
    {
        var manager = AddManager();
        manager.Enabled = false;
        manager.Enabled = true; // a second routine now waits as well
        var exceptions = new List<string>();
        void OnLog(string text, string stack, LogType type)
        {
            if (type == LogType.Exception) exceptions.Add(text);
        }

        Debug.MessageReceived += OnLog;
        try
        {
            Modules.All.Register(new CAlpha());
            _t.AdvanceFrames(1);
        }
        finally
        {
            Debug.MessageReceived -= OnLog;
        }

        // Two start-ups were waiting, but one entry appears: the one from the disabled period
        // stopped quietly. The 0 is the default value of the new CAlpha.
        Assert.Equal(["started with 0"], s_log);
        Assert.Empty(exceptions);
        var contract = App.Common.Resolve<CBeta>();
        Assert.NotNull(contract);
        contract.Name.Value = "renamed";
        // One rename gives a count of 1, which shows that the abandoned start-up did not attach a
        // second handler.
        Assert.Equal(1, manager.Renames);

        manager.Enabled = false;
        Assert.Null(App.Common.Resolve<CBeta>());
    }
}
