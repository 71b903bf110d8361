/*
 * Checks that the command line parser either fills in the options or refuses the line with one
 * exact reason. Parse returns the options and a null error on success, and null with the reason in
 * its out parameter on failure. The first test gives one valid line that covers many settings; the
 * second runs a table of bad lines. Messages are compared in full, so a change of wording in the
 * parser must be made here too.
 */
using Velmora.Platform.Hosting;

namespace Velmora.Platform.Tests.Hosting;

public sealed class CommandLineTests
{
    [Fact]
    public void A_full_line_fills_every_setting()
    {
        // The parser refuses a script path that does not exist, so a real, empty file is created
        // for it and deleted in the finally block.
        var script = Path.GetTempFileName();
        try
        {
            // Some options depend on others: --car needs --level, and --screenshot needs
            // --quit-after, so dropping one of them from this line would make it fail.
            var o = CommandLine.Parse(
                ["--data-dir", "/tmp/v", "--level", "4:10", "--car", "11", "--size", "1024x600", "--quit-after", "0.5",
                 "--screenshot", "a.png", "--fullscreen", "--no-msaa", "--script", script], out var error);

            Assert.Null(error);
            Assert.NotNull(o);
            // "4:10" is split into mode 4 and level 10, which is the highest level outside mode 1.
            Assert.Equal(("/tmp/v", 4, 10, 11), (o.DataDir, o.Mode, o.Level, o.Car));
            Assert.Equal((1024, 600, 0.5, "a.png"), (o.Width, o.Height, o.QuitAfter, o.ScreenshotPath));
            Assert.Equal((true, false, script), (o.Fullscreen, o.Msaa, o.ScriptPath));
        }
        finally
        {
            File.Delete(script);
        }
    }

    /// <summary>
    /// In each row the first string is the expected reason and the rest is the command line. An
    /// empty value counts as missing, and so does a following option that starts with two dashes,
    /// but "-1" is read as a value and refused as a bad number. Level 11 is refused in mode 2
    /// though mode 1 goes up to 20. Rows about a bad --car value include a valid --level, so that
    /// the missing partner is not what gets reported.
    /// </summary>
    [Theory]
    // a value that is missing, also when the next option would be taken for it
    [InlineData("--data-dir is missing its value (a folder)", "--data-dir", "--quit-after", "0.1")]
    [InlineData("--screenshot is missing its value (a file name)", "--quit-after", "1", "--screenshot")]
    [InlineData("--level is missing its value (MODE:LEVEL)", "--level", "--car", "2")]
    [InlineData("--size is missing its value (WIDTHxHEIGHT)", "--size", "")]
    // a value that is not a number
    [InlineData("--quit-after needs a number of seconds, not 'soon'", "--quit-after", "soon")]
    [InlineData("--car needs a car number 0-11, not 'red'", "--level", "1:1", "--car", "red")]
    [InlineData("--level needs MODE:LEVEL with MODE 1-5 and LEVEL 1-20 (mode 1) or 1-10, not 'one:two'", "--level", "one:two")]
    [InlineData("--size needs WIDTHxHEIGHT, for example 1280x720, not 'big'", "--size", "big")]
    // a number out of range
    [InlineData("--quit-after needs a number of seconds, not '-1'", "--quit-after", "-1")]
    [InlineData("--car needs a car number 0-11, not '12'", "--level", "1:1", "--car", "12")]
    [InlineData("--level needs MODE:LEVEL with MODE 1-5 and LEVEL 1-20 (mode 1) or 1-10, not '2:11'", "--level", "2:11")]
    [InlineData("--level needs MODE:LEVEL with MODE 1-5 and LEVEL 1-20 (mode 1) or 1-10, not '6:1'", "--level", "6:1")]
    [InlineData("--size needs WIDTHxHEIGHT, for example 1280x720, not '300x200'", "--size", "300x200")]
    // an option given twice, or two that set one thing
    [InlineData("--car is given more than once", "--level", "1:1", "--car", "1", "--car", "2")]
    [InlineData("--headless is given more than once", "--headless", "--headless")]
    [InlineData("--fullscreen and --windowed cannot both be given", "--windowed", "--fullscreen")]
    // unknown options and options that need each other
    [InlineData("unknown option '0.1'", "0.1")]
    [InlineData("--script: no file '/no/such/script'", "--script", "/no/such/script")]
    [InlineData("--screenshot needs --quit-after SECONDS to know when to take it", "--screenshot", "a.png")]
    [InlineData("--car is used together with --level", "--car", "3")]
    public void A_bad_line_is_refused_with_its_reason(string reason, params string[] args)
    {
        Assert.Null(CommandLine.Parse(args, out var error));
        Assert.Equal(reason, error);
    }
}
