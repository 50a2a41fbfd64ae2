/*
 * Pins what LoadOptions.parse returns for refused and accepted argument lists: null options with
 * an exact message, or filled options with an empty one.
 */
using Pebblonia.PushLoad;

namespace Pebblonia.Tests.Services;

/// <summary>The tools' command line: one loop of "--flag value" pairs, help, and a sentence for what is wrong.</summary>
public sealed class ToolCommandLineTests
{
    /// <summary>
    /// Help gives null options with an empty message, which sets it apart from a mistake, whose
    /// message is never empty here. In the second row -h follows a complete pair and still ends in
    /// refusal.
    /// </summary>
    public static TheoryData<string[], string> Refused => new()
    {
        { ["--help"], "" },
        { ["--devices", "5", "-h"], "" },
        { ["--devices"], "--devices needs a value" },
        { ["--devices", "0"], "'--devices 0' is not understood here" },
        { ["--broker", "nowhere:"], "'--broker nowhere:' is not understood here" },
        { ["--speed", "9"], "'--speed 9' is not understood here" },
        { ["--mqtt", "4"], "'--mqtt 4' is not understood here" },
    };

    [Theory]
    [MemberData(nameof(Refused))]
    public void a_refused_command_line_gives_no_options_and_says_why(string[] args, string problem)
    {
        Assert.Null(LoadOptions.parse(args, out var said));
        Assert.Equal(problem, said);
    }

    [Fact]
    public void every_pair_is_taken_and_a_repeated_flag_adds_up()
    {
        // The two --broker values must keep their typed order, and the bracketed address must come
        // out as host ::1, port 2000.
        var options = LoadOptions.parse(["--devices", "5", "--broker", "127.0.0.1:1999", "--broker", "[::1]:2000", "--broker-pid", "42"], out var problem);
        Assert.Equal("", problem);
        Assert.NotNull(options);
        Assert.Equal(5, options.devices);
        Assert.Equal([("127.0.0.1", 1999), ("::1", 2000)], options.brokers);
        Assert.Equal([42], options.brokerPids);
    }
}
