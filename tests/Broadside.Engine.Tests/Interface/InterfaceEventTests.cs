/*
 * Pins down what happens when a listener changes an InterfaceEvent's list while that event is
 * being invoked. The first listener makes one change during the first Invoke, which must still
 * call the listeners present at its start; the second Invoke must see the new list. Calls are
 * recorded as letters, so both membership and order are compared.
 */
using Broadside.Engine.Interface;

namespace Broadside.Engine.Tests.Interface;

public class InterfaceEventTests
{
    // What the first listener does to the list while the event is being invoked.
    public enum Change { AddThird, RemoveSecond, ReplaceAll, ReplaceAllTwice }

    [Theory]
    [InlineData(Change.AddThird, "a b", "a b c")]
    [InlineData(Change.RemoveSecond, "a b", "a")]
    [InlineData(Change.ReplaceAll, "a b", "c")]
    [InlineData(Change.ReplaceAllTwice, "a b", "c")]
    public void A_change_made_by_a_listener_takes_effect_at_the_next_invocation(Change change, string first, string second)
    {
        var calls = new List<string>();
        var e = new InterfaceEvent();
        var changed = false;
        void B() => calls.Add("b");
        void C() => calls.Add("c");
        e.AddListener(() =>
        {
            calls.Add("a");
            // The change is made once only; otherwise the second invocation would alter the list
            // again and the final count would not match its calls.
            if (changed) return;
            changed = true;
            switch (change)
            {
                case Change.AddThird:
                    e.AddListener(C);
                    break;
                case Change.RemoveSecond:
                    // B is converted to a new delegate here, so removal relies on delegates being
                    // equal by method and target.
                    e.RemoveListener(B);
                    break;
                default:
                    e.RemoveAllListeners();
                    e.AddListener(C);
                    // Clearing and adding again within the same invocation must leave C in the
                    // list once, not twice.
                    if (change == Change.ReplaceAllTwice)
                    {
                        e.RemoveAllListeners();
                        e.AddListener(C);
                    }
                    break;
            }
        });
        e.AddListener(B);

        e.Invoke();
        var during = string.Join(' ', calls);
        calls.Clear();
        e.Invoke();

        Assert.Equal(first, during);
        Assert.Equal(second, string.Join(' ', calls));
        Assert.Equal(calls.Count, e.ListenerCount);
    }
}
