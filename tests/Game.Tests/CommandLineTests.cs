/*
 * Holds two readers of the game's command line to the same result: QuickCommandLine.TryRead, which
 * takes plain lines directly, and GameCommandLine, built on System.CommandLine. A line the quick
 * reader declines comes back as null, and one it accepts must give the same options as the
 * library. Values the library cannot convert are reported as parse errors, while values that
 * convert but break a rule are named afterwards by Program.UsageError. The window size check of
 * GameLauncher is tested here as well.
 */
using System.CommandLine;
using System.Globalization;
using System.Text.Json;

namespace Game.Tests;

/// <summary>The direct reading of plain command lines against the command-line library's reading.</summary>
public sealed class CommandLineTests
{
    [Fact]
    public void The_direct_reading_knows_every_option_of_the_library_with_its_kind()
    {
        // Help and version are left out because TryRead declines them, so the quick table has no
        // entry to compare.
        var library = new GameCommandLine().Root.Options
            .Where(o => o.Name is not ("--help" or "--version"))
            .ToDictionary(o => o.Name, o => o.ValueType);
        // Each kind used in QuickCommandLine.Options needs an entry here, or the lookup below
        // throws KeyNotFoundException. The numeric types are nullable because the comparison is
        // with the exact ValueType the library declares.
        var kinds = new Dictionary<QuickCommandLine.Kind, Type>
        {
            [QuickCommandLine.Kind.Switch] = typeof(bool),
            [QuickCommandLine.Kind.Text] = typeof(string),
            [QuickCommandLine.Kind.Whole] = typeof(int?),
            [QuickCommandLine.Kind.Number] = typeof(double?),
        };
        // Both sides are sorted by name because sequences are compared in order. An option missing
        // on one side, or of another type, fails the test.
        Assert.Equal(library.OrderBy(p => p.Key), QuickCommandLine.Options.ToDictionary(p => p.Key, p => kinds[p.Value]).OrderBy(p => p.Key));
    }

    [Theory]
    [InlineData("")]
    [InlineData("--headless --packaged --frames 1 --data /tmp/d")]
    [InlineData("--frames 0 --seconds 12 --hold-boot 3 --debug-port 4711 --debug-wait")]
    [InlineData("--cdn http://127.0.0.1:8080 --scene Gallery --window 1000x700 --screenshot out.png --verbose --no-reload")]
    [InlineData("--lua script.lua --offline --log-viewer --stop-on-error --settings s.json --package content/package")]
    [InlineData("--ui-test replay.json --screenshot-on-failure shots")]
    [InlineData("--data D:\\games\\gem --scene 画廊")]
    public void A_plain_line_is_read_as_the_library_reads_it(string line)
    {
        // Dropping empty entries turns the "" case into no arguments at all; a plain split would
        // pass one empty argument.
        var args = line.Split(' ', StringSplitOptions.RemoveEmptyEntries);
        var quick = QuickCommandLine.TryRead(args);
        Assert.NotNull(quick);
        // The quick result was read once, before the culture changes; only the library's reading
        // is repeated under each culture and compared with it.
        foreach (var culture in new[] { "en-US", "de-DE", "zh-CN" })
        {
            var before = CultureInfo.CurrentCulture;
            CultureInfo.CurrentCulture = CultureInfo.GetCultureInfo(culture);
            try
            {
                var command = new GameCommandLine();
                var parse = command.Root.Parse(args);
                Assert.Empty(parse.Errors);
                // Comparing the JSON text checks the serialized values without relying on how the
                // options type defines equality.
                Assert.Equal(JsonSerializer.Serialize(command.Read(parse)), JsonSerializer.Serialize(quick));
            }
            finally
            {
                CultureInfo.CurrentCulture = before;
            }
        }
    }

    /// <summary>
    /// Null does not mean the line is wrong. "--seconds 0.5" and "--frames -1" are declined here,
    /// though the library can parse a fraction or a negative number.
    /// </summary>
    [Theory]
    [InlineData("--help")]
    [InlineData("-h")]
    [InlineData("--version")]
    [InlineData("--headless --unknown")]
    [InlineData("--Headless")]
    [InlineData("--frames=3")]
    [InlineData("--frames")]
    [InlineData("--frames -1")]
    [InlineData("--frames 1.5")]
    [InlineData("--seconds 0.5")]
    [InlineData("--frames ٣")]
    [InlineData("--frames 9999999999")]
    [InlineData("--headless false")]
    [InlineData("--headless --headless")]
    [InlineData("--data a --data b")]
    [InlineData("--data -x")]
    [InlineData("--data --headless")]
    [InlineData("@more.rsp")]
    [InlineData("--data @more.rsp")]
    [InlineData("[diagram] --headless")]
    [InlineData("--headless -- --frames 1")]
    public void Anything_else_is_left_to_the_library(string line) =>
        Assert.Null(QuickCommandLine.TryRead(line.Split(' ')));

    [Theory]
    [InlineData("--frames -1", "--frames, --seconds and --hold-boot take a number of 0 or more.")]
    [InlineData("--debug-wait", "--debug-port takes a port from 0 to 65535; --debug-wait needs --debug-port.")]
    [InlineData("--debug-port 70000", "--debug-port takes a port from 0 to 65535; --debug-wait needs --debug-port.")]
    [InlineData("--data|", "--data takes a value that is not empty.")]
    [InlineData("--headless|--package|", "--package takes a value that is not empty.")]
    [InlineData("--settings|", "--settings takes a value that is not empty.")]
    [InlineData("--lua|", "--lua takes a value that is not empty.")]
    [InlineData("--headless --frames 1", null)]
    public void Usage_errors_are_named_before_anything_starts(string line, string? expected)
    {
        // A bar separates arguments where an empty one matters: "--headless|--package|" gives
        // three, the last being "".
        var args = line.Contains('|') ? line.Split('|') : line.Split(' ');
        var command = new GameCommandLine();
        var parse = command.Root.Parse(args);
        // These lines must parse without errors, since UsageError works on the options already
        // read; it returns null when nothing is wrong.
        Assert.Empty(parse.Errors);
        Assert.Equal(expected, Program.UsageError(command.Read(parse)));
    }

    [Theory]
    [InlineData("--frames abc", "--frames takes a whole number, not 'abc'.")]
    [InlineData("--frames 99999999999", "--frames takes a whole number, not '99999999999'.")]
    [InlineData("--frames 1.5", "--frames takes a whole number, not '1.5'.")]
    [InlineData("--seconds 1,5x", "--seconds takes a number, not '1,5x'.")]
    [InlineData("--debug-port port", "--debug-port takes a whole number, not 'port'.")]
    public void A_value_that_is_no_number_is_named_in_words(string line, string expected)
    {
        var parse = new GameCommandLine().Root.Parse(line.Split(' '));
        Assert.Equal(expected, Assert.Single(parse.Errors).Message);
    }

    [Fact]
    public void A_fraction_is_read_alike_in_every_culture()
    {
        // German uses the dot to group digits, so a culture-bound parse could turn "1.5" into 15.
        var before = CultureInfo.CurrentCulture;
        CultureInfo.CurrentCulture = CultureInfo.GetCultureInfo("de-DE");
        try
        {
            var command = new GameCommandLine();
            Assert.Equal(1.5, command.Read(command.Root.Parse(["--seconds", "1.5"])).Seconds);
        }
        finally
        {
            CultureInfo.CurrentCulture = before;
        }
    }

    /// <summary>
    /// 180 and 8192 are accepted, while widths of 179 and 8193 are refused; a missing or third
    /// number is refused too.
    /// </summary>
    [Theory]
    [InlineData("540x960", true)]
    [InlineData("180x180", true)]
    [InlineData("8192x8192", true)]
    [InlineData("179x960", false)]
    [InlineData("99999x99999", false)]
    [InlineData("8193x600", false)]
    [InlineData("abc", false)]
    [InlineData("540x", false)]
    [InlineData("540x960x2", false)]
    public void Window_sizes_are_bounded_on_both_sides(string size, bool taken) =>
        Assert.Equal(taken, GameLauncher.TryWindowSize(size, out _, out _));
}
