using Velmora.Game.Autopilot;

namespace Velmora.Game.Tests.Autopilot;

/// <summary>Searches run side by side and read back in order, as a loop trying them in turn reads them.</summary>
public sealed class OrderedSearchesTests
{
    [Fact]
    public void A_good_answer_calls_off_the_searches_after_it_and_not_those_before_it()
    {
        using var firstMayEnd = new ManualResetEventSlim();
        var calledOff = new bool[4];
        var runs = new OrderedSearches<bool>(4, (i, stop) =>
        {
            if (i == 1) return true;
            // The others run until they are called off, or (the first) until the test lets it end with nothing found.
            WaitHandle.WaitAny([stop.WaitHandle, firstMayEnd.WaitHandle], TimeSpan.FromSeconds(30));
            calledOff[i] = stop.IsCancellationRequested;
            return false;
        }, good => good);

        Assert.True(runs[1]);
        Assert.False(runs[2]);
        Assert.False(runs[3]);
        firstMayEnd.Set();
        Assert.False(runs[0]);
        Assert.Equal([false, false, true, true], calledOff);
    }
}
