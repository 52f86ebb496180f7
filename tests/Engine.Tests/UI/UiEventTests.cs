/*
 * Checks what happens when listeners change a UI event's listener list while that event is being
 * invoked.
 */
using Curbside.Engine.UI;

namespace Curbside.Engine.Tests.UI;

public sealed class UiEventTests
{
    [Fact]
    public void Listener_removing_itself_runs_once_and_the_others_still_run()
    {
        var e = new UiEvent();
        var log = new List<string>();
        Action? once = null;
        // The lambda reads the variable when it runs, not when it is created, so it can remove its
        // own delegate.
        once = () => { log.Add("once"); e.RemoveListener(once!); };
        e.AddListener(once);
        e.AddListener(() => log.Add("always"));

        e.Invoke();
        e.Invoke();

        Assert.Equal(["once", "always", "always"], log);
    }

    [Fact]
    public void Listener_removed_by_an_earlier_one_is_skipped_and_added_ones_wait_for_the_next_call()
    {
        var e = new UiEvent<int>();
        var log = new List<string>();
        Action<int> second = v => log.Add("second" + v);
        // Removing second must stop it in this same call, while the added listener must not run
        // before RemoveAllListeners drops it.
        e.AddListener(v => { log.Add("first" + v); e.RemoveListener(second); e.AddListener(x => log.Add("added" + x)); });
        e.AddListener(second);

        e.Invoke(1);
        e.RemoveAllListeners();
        e.Invoke(2);

        Assert.Equal(["first1"], log);
    }
}
