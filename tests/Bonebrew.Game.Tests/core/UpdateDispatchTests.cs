/*
 * Checks when subscription changes made between or during calls of Run take effect on an
 * UpdateDispatch. The cases replay sequences of Subscribe and Unsubscribe calls on small updatable
 * objects, advance the dispatch by hand, and compare how often each object was updated. Two helper
 * updatables change the subscriptions from inside their own update, which covers changes made
 * while a pass is running. xUnit builds a new instance for each case, so no subscription carries
 * over from one to the next.
 */
using Bonebrew.Game.Core;

namespace Bonebrew.Game.Tests.Core;

public sealed class UpdateDispatchTests
{
    private readonly UpdateDispatch _dispatch = new();

    [Fact]
    public void SubscribingTwiceGivesOneUpdatePerDispatch()
    {
        var a = new Counter();
        _dispatch.Subscribe(a);
        _dispatch.Subscribe(a);
        _dispatch.Run(0.1f);
        // This repeat comes when the object is already live, while the earlier one came when its
        // first subscription was still pending. Neither may add a second update.
        _dispatch.Subscribe(a);
        _dispatch.Run(0.1f);
        Assert.Equal(2, a.Updates);
    }

    [Theory]
    [InlineData("-+", true)]
    [InlineData("+-", false)]
    [InlineData("-+-+", true)]
    [InlineData("+-+", true)]
    [InlineData("-+-", false)]
    [InlineData("++-", false)]
    [InlineData("--+", true)]
    public void ChangesBetweenTwoDispatchesEndInTheStateOfTheLastOne(string calls, bool subscribedAfter)
    {
        // Starts subscribed; '+' subscribes and '-' unsubscribes before the next dispatch.
        var a = new Counter();
        _dispatch.Subscribe(a);
        _dispatch.Run(0.1f);
        foreach (var call in calls)
        {
            if (call == '+')
            {
                _dispatch.Subscribe(a);
            }
            else
            {
                _dispatch.Unsubscribe(a);
            }
        }

        _dispatch.Run(0.1f);
        _dispatch.Run(0.1f);
        Assert.True(subscribedAfter == _dispatch.IsSubscribed(a), $"calls {calls}: subscribed {_dispatch.IsSubscribed(a)}");
        // One update comes from the dispatch before the changes, and two more follow only if the
        // object is still subscribed: 1 + 2 = 3, or 1.
        Assert.True(a.Updates == (subscribedAfter ? 3 : 1), $"calls {calls}: {a.Updates} updates");
    }

    [Theory]
    [InlineData("+-+", true)]
    [InlineData("+-", false)]
    [InlineData("-+", true)]
    public void ChangesBeforeTheFirstDispatchAlsoEndInTheLastOne(string calls, bool subscribedAfter)
    {
        var a = new Counter();
        foreach (var call in calls)
        {
            if (call == '+')
            {
                _dispatch.Subscribe(a);
            }
            else
            {
                _dispatch.Unsubscribe(a);
            }
        }

        _dispatch.Run(0.1f);
        Assert.Equal(subscribedAfter ? 1 : 0, a.Updates);
        // Run must also use up the changes that cancel each other out, leaving nothing queued for
        // a later pass.
        Assert.Equal(0, _dispatch.PendingCount);
    }

    [Fact]
    public void SubscribeAndUnsubscribeBeforeAnyDispatchIsNeverAdvanced()
    {
        var a = new Counter();
        _dispatch.Subscribe(a);
        _dispatch.Unsubscribe(a);
        _dispatch.Run(0.1f);
        // The second pass would catch a cancelled subscription that was only applied late.
        _dispatch.Run(0.1f);
        Assert.Equal(0, a.Updates);
    }

    [Fact]
    public void SelfUnsubscribeDuringDispatchFinishesThePassAndStopsLater()
    {
        var quitter = new Quitter(_dispatch);
        var other = new Counter();
        // The quitter is subscribed ahead of the other object, so a removal that shifted the list
        // in the middle of a pass could make the other miss its update.
        _dispatch.Subscribe(quitter);
        _dispatch.Subscribe(other);
        _dispatch.Run(0.1f);
        _dispatch.Run(0.1f);
        Assert.Equal(1, quitter.Updates);
        Assert.Equal(2, other.Updates);
    }

    [Fact]
    public void SubscriptionMadeDuringDispatchStartsNextTime()
    {
        var late = new Counter();
        var spawner = new Spawner(_dispatch, late);
        _dispatch.Subscribe(spawner);
        _dispatch.Run(0.1f);
        Assert.Equal(0, late.Updates);
        // The spawner subscribes the same object again in this pass, so the single update also
        // shows that the repeat adds nothing.
        _dispatch.Run(0.1f);
        Assert.Equal(1, late.Updates);
    }

    private class Counter : IUpdatable
    {
        public int Updates { get; private set; }

        public virtual void GameUpdate(float deltaTime) => Updates++;
    }

    private sealed class Quitter(UpdateDispatch dispatch) : Counter
    {
        public override void GameUpdate(float deltaTime)
        {
            // Counts before leaving, so the one pass it takes part in shows up as exactly one
            // update.
            base.GameUpdate(deltaTime);
            dispatch.Unsubscribe(this);
        }
    }

    private sealed class Spawner(UpdateDispatch dispatch, IUpdatable spawned) : IUpdatable
    {
        public void GameUpdate(float deltaTime) => dispatch.Subscribe(spawned);
    }
}
