using ReamRunner.Desktop.Host;

namespace ReamRunner.Tests.EndToEnd;

public class JitWarmUpTests
{
    [Fact]
    public void Every_run_once_warm_up_completes()
    {
        // At start-up their failures are swallowed, and a failing warm-up would only make the boot
        // slower without a word: here they must run through.
        foreach (var warmUp in JitWarmUp.RunOnce)
        {
            var error = Record.Exception(warmUp);
            Assert.True(error is null, $"{warmUp.Method.DeclaringType?.Name}.{warmUp.Method.Name}: {error}");
        }
    }
}
