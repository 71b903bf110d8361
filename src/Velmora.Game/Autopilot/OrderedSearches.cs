namespace Velmora.Game.Autopilot;

/// <summary>
/// Searches tried one after another until one succeeds, all started at once on pool threads and read back in their
/// own order: the answer is the one the one-at-a-time loop gives, found in the time of the slowest search before
/// it rather than their sum. Once a search succeeds, those after it are called off; so are all by
/// <see cref="CallOff"/>. Made and read on one thread; the searches run anywhere.
/// </summary>
internal sealed class OrderedSearches<T>
{
    private readonly Task<T>[] runs;
    private readonly CancellationTokenSource[] stops;

    /// <param name="count">How many searches, indexed in the order they would be tried.</param>
    /// <param name="run">Search number i; it may stop early, with an answer that is not read, once its token is cancelled.</param>
    /// <param name="good">Whether an answer ends the loop.</param>
    public OrderedSearches(int count, Func<int, CancellationToken, T> run, Func<T, bool> good)
    {
        stops = [.. Enumerable.Range(0, count).Select(_ => new CancellationTokenSource())];
        runs = new Task<T>[count];
        for (var i = 0; i < count; i++)
        {
            var index = i;
            runs[i] = Task.Run(() =>
            {
                var answer = run(index, stops[index].Token);
                if (good(answer)) CallOffFrom(index + 1);
                return answer;
            });
        }
    }

    /// <summary>The answer of search <paramref name="index"/>, waiting for it where it is still running.</summary>
    public T this[int index] => runs[index].GetAwaiter().GetResult();

    /// <summary>Calls off every search still running: the loop has its answer.</summary>
    public void CallOff() => CallOffFrom(0);

    private void CallOffFrom(int from)
    {
        // The sources are never disposed: they hold no timer, and a search still winding down may read its token.
        for (var k = from; k < stops.Length; k++) stops[k].Cancel();
    }
}
