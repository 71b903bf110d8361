using Velmora.Platform.Hosting;
using Velmora.Platform.Input;

namespace Velmora.Platform.Tests.Hosting;

/// <summary>The watch thread and raylib see one mouse button a moment apart; their merge gives each click once.</summary>
public sealed class ClickMergeTests
{
    /// <param name="frames">Per frame: raylib's state (D down, u up), then what the watch saw since the last frame
    /// (+ pressed on the window, - released, * pressed elsewhere; after &lt; it happened before the last frame).</param>
    /// <param name="events">Per frame, the events the merge adds.</param>
    [Theory]
    [InlineData("u,u+-,u", ",+-,")]          // a click inside one frame, which raylib never saw
    [InlineData("u,u+-+-,u", ",+-+-,")]      // two of them
    [InlineData("u+,D,D-,u", ",,,")]           // the watch a moment ahead of raylib each way: raylib's states carry it
    [InlineData("u,D,u,u<+-", ",,,")]          // the watch late: what raylib has shown is not given again
    [InlineData("u,u+-+,D", ",+-,")]         // a click, then a press that raylib shows itself a frame later
    [InlineData("u,u*-,u", ",,")]            // a click on another window
    public void Each_click_is_given_once_whichever_side_sees_it_first(string frames, string events)
    {
        var merge = new ClickMerge(PointerButton.Left);
        var given = new List<string>();
        var read = 0L;
        foreach (var frame in frames.Split(','))
        {
            // Frames are read 10 ticks apart; a change happens 5 ticks before its frame's read, or 15 when late.
            var late = frame.Contains('<', StringComparison.Ordinal);
            var changes = frame[1..].Replace("<", "", StringComparison.Ordinal)
                .Select(c => new PointerWatch.Change(PointerButton.Left, c != '-', c == '*' ? -1 : 10, 10, read + 10 - (late ? 15 : 5))).ToList();
            var added = new List<(PointerButton, bool)>();
            merge.Merge(changes, c => c.X >= 0, frame[0] == 'D', read, added);
            read += 10;
            given.Add(string.Concat(added.Select(e => e.Item2 ? '+' : '-')));
        }
        Assert.Equal(events, string.Join(',', given));
    }
}
