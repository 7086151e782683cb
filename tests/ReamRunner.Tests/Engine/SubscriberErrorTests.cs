/*
 * Checks what ReactiveCommand does when a subscriber throws: an ordinary exception goes to the log
 * and Execute returns, while a RaisedToSenderException comes out of Execute and stays out of the
 * log.
 */
namespace ReamRunner.Tests.Engine;

public class SubscriberErrorTests
{
    [Fact]
    public void A_subscribers_error_is_logged_and_the_sender_goes_on_unless_it_is_raised_to_the_sender()
    {
        using var t = new TestWorld();
        var logged = new List<string>();
        void OnLog(string text, string stack, LogType type)
        {
            if (type == LogType.Exception) logged.Add(text);
        }
        // The handler hangs on a static event, so the finally block must take it off again;
        // otherwise it would outlive this test and go on collecting other tests' messages.
        Debug.MessageReceived += OnLog;
        try
        {
            var command = new ReactiveCommand<int>();
            var seen = new List<int>();
            command.Subscribe(v =>
            {
                if (v == 1) throw new InvalidOperationException("logged one");
                if (v == 2) throw new RaisedToSenderException("raised two");
                seen.Add(v);
            });

            command.Execute(1);
            var raised = Assert.Throws<RaisedToSenderException>(() => command.Execute(2));
            command.Execute(3);

            Assert.Equal("raised two", raised.Message);
            Assert.Equal([3], seen);
            Assert.Single(logged, l => l.Contains("logged one"));
            Assert.DoesNotContain(logged, l => l.Contains("raised two"));
        }
        finally
        {
            Debug.MessageReceived -= OnLog;
        }
    }
}
