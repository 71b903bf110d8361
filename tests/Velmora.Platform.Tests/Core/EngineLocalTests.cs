using Velmora.Platform.Core;

namespace Velmora.Platform.Tests.Core;

/// <summary>A script's static held per engine: each game sees its own value, and a thread with no game sees none.</summary>
public sealed class EngineLocalTests
{
    private static readonly EngineLocal<int> Mode = new(1);
    private static readonly EngineLocal<int[]> Paints = new(() => new int[3]);

    private static ref int mode => ref Mode.Value;

    [Fact]
    public void Each_engine_starts_from_the_initial_value_and_keeps_its_own_writes()
    {
        using var first = new Engine();
        mode = 3;
        mode++;
        Paints.Value[0] = 7;

        using var second = new Engine();
        Assert.Equal(1, mode);
        // A value made by a factory is made afresh: the second game's array is not the first game's.
        Assert.Equal([0, 0, 0], Paints.Value);
        mode = 2;

        first.Frame(0.02f);
        Assert.Equal(4, mode);
        Assert.Equal(7, Paints.Value[0]);
        second.MakeCurrent();
        Assert.Equal(2, mode);
    }

    [Fact]
    public void Games_on_two_threads_never_see_each_others_value_and_a_thread_without_a_game_sees_none()
    {
        using var here = new Engine();
        mode = 5;
        (int Start, int End) there = default;
        OnThread(() =>
        {
            using var other = new Engine();
            var start = mode;
            mode = 9;
            there = (start, mode);
        });
        Assert.Equal((1, 9), there);
        Assert.Equal(5, mode);

        // A worker thread has no current engine: reading a script's static there throws rather than answer for a game.
        Exception? error = null;
        OnThread(() => error = Record.Exception(() => Mode.Value));
        Assert.IsType<InvalidOperationException>(error);
    }

    private static void OnThread(Action work)
    {
        var thread = new Thread(() => work());
        thread.Start();
        thread.Join();
    }
}
