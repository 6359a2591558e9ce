/*
 * Checks how the static unit events treat missing, repeated and throwing listeners. The events
 * outlive a test, so the tests that subscribe also unsubscribe in a `finally` block.
 */
using Bonebrew.Game.Core;

namespace Bonebrew.Game.Tests.Core;

public sealed class GameEventsTests
{
    /// <summary>
    /// Starts at zero for each test because xUnit builds a new instance per test.
    /// </summary>
    private int _calls;

    [Fact]
    public void RaisingWithoutListenersDoesNothing() => GameEvents.RaiseQueueUnit("pikeman");

    [Fact]
    public void ListenerAddedTwiceIsCalledTwiceAndRemovingOnceLeavesOne()
    {
        GameEvents.OnQueueUnit += Count;
        GameEvents.OnQueueUnit += Count;
        try
        {
            GameEvents.RaiseQueueUnit("archer");
            Assert.Equal(2, _calls);
            GameEvents.OnQueueUnit -= Count;
            GameEvents.RaiseQueueUnit("archer");
            Assert.Equal(3, _calls);
        }
        finally
        {
            // Removing an absent handler does nothing, so two removals clean up whether or not the
            // one inside the `try` was reached.
            GameEvents.OnQueueUnit -= Count;
            GameEvents.OnQueueUnit -= Count;
        }

        GameEvents.RaiseQueueUnit("archer");
        Assert.Equal(3, _calls);
    }

    [Fact]
    public void ThrowingListenerEndsTheRaise()
    {
        static void Throw(string _) => throw new InvalidOperationException("listener failed");
        // Listeners run in subscription order, so the throwing one has to be added first for
        // `Count` to be left out.
        GameEvents.OnDequeueUnit += Throw;
        GameEvents.OnDequeueUnit += Count;
        try
        {
            Assert.Throws<InvalidOperationException>(() => GameEvents.RaiseDequeueUnit("miner"));
            Assert.Equal(0, _calls);
        }
        finally
        {
            GameEvents.OnDequeueUnit -= Throw;
            GameEvents.OnDequeueUnit -= Count;
        }
    }

    private void Count(string unitId) => _calls++;
}
