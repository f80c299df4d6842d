/*
 * Raises two events that belong to no world and checks that an exception thrown by a listener ends
 * up as an error in the log instead of leaving Invoke.
 */
using Engine.UI;

namespace Engine.Tests.UI;

public class UiEventTests
{
    [Fact]
    public void An_event_raised_without_a_world_logs_a_throwing_listener_whatever_the_newest_world_wants()
    {
        // Another run in the same process asks for stacks; this event belongs to none of them.
        _ = new World { ThrowOnCallbackException = true };
        var errors = new List<string>();
        // Log.Sink is static, so the previous sink is kept here and put back in finally; otherwise
        // later tests would write into this list.
        var sink = Log.Sink;
        Log.Sink = (level, message) => { if (level == LogLevel.Error) errors.Add(message); };
        try
        {
            var clicked = new UiEvent();
            var moved = new UiEvent<float>();
            clicked.AddListener(() => throw new InvalidOperationException("click handler"));
            moved.AddListener(_ => throw new InvalidOperationException("slider handler"));

            clicked.Invoke();
            moved.Invoke(0.5f);

            Assert.Equal(2, errors.Count);
            Assert.Contains(errors, e => e.Contains("click handler"));
            Assert.Contains(errors, e => e.Contains("slider handler"));
        }
        finally
        {
            Log.Sink = sink;
        }
    }
}
