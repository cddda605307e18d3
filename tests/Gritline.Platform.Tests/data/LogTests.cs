/*
 * Checks the process-wide log through its static calls: nested captures, the copy on standard
 * error, the log file, its roll-over by size and its handling of unsafe input. A test opens the
 * log in its own temporary folder, logs, closes it and then reads the file back. Since the log and
 * Console.Error are shared by the whole process, a test that redirects the console puts it back in
 * a finally block, and Dispose closes the log.
 */
namespace Gritline.Platform.Tests;

public sealed class LogTests : IDisposable
{
    private readonly TempFolder folder = new();

    public void Dispose()
    {
        // The log file lies inside the folder, so it is closed before the folder goes. This also
        // covers a test that failed between OpenFile and CloseFile.
        Log.CloseFile();
        folder.Dispose();
    }

    [Fact]
    public void Nested_and_serial_captures_each_see_the_lines_of_their_own_time()
    {
        using var outer = Log.Capture();
        Log.Info("before inner");
        using (var inner = Log.Capture())
        {
            Log.Warning("during inner");
            Assert.Equal([new LogLine(LogLevel.Warning, "during inner")], inner.Lines);
        }
        using (var next = Log.Capture())
        {
            Log.Error("during next");
            Assert.Equal([new LogLine(LogLevel.Error, "during next")], next.Lines);
            Assert.False(next.Contains("inner"));
        }
        Log.Info("after");

        // The outer capture spans both inner ones and still gets their lines, in the order of
        // logging; an inner capture copies lines rather than diverting them.
        Assert.Equal(["before inner", "during inner", "during next", "after"], outer.Lines.Select(l => l.Text));
        Assert.True(outer.Contains(LogLevel.Error, "next"));
        // Level and text must match on the same line: "during next" was logged as an error, so
        // asking for it as info finds nothing.
        Assert.False(outer.Contains(LogLevel.Info, "next"));
    }

    [Fact]
    public void Lines_reach_standard_error_and_the_file_with_level_and_a_utc_time_stamp()
    {
        var error = Console.Error;
        var captured = new StringWriter();
        try
        {
            Console.SetError(captured);
            var path = folder.File("gritline.log");
            Assert.True(Log.OpenFile(path));
            Log.Warning("Wheel \"FL\" lost");
            Log.CloseFile();

            Assert.Contains("warning: Wheel \"FL\" lost", captured.ToString());
            var line = Assert.Single(File.ReadAllLines(path));
            Assert.Matches(@"^\d{4}-\d\d-\d\dT\d\d:\d\d:\d\d\.\d{3}Z warning: Wheel ""FL"" lost$", line);
        }
        finally
        {
            Console.SetError(error);
        }
    }

    [Fact]
    public void A_log_file_that_cannot_be_opened_is_reported_once_and_logging_goes_on()
    {
        var error = Console.Error;
        var captured = new StringWriter();
        try
        {
            Console.SetError(captured);
            using var capture = Log.Capture();

            Assert.False(Log.OpenFile(folder.Path)); // a folder, not a file
            Log.Info("still here");
            Log.Info("and here");

            Assert.Null(Log.FilePath);
            Assert.Single(captured.ToString().Split('\n'), l => l.Contains("could not open the log file"));
            Assert.Contains("info: and here", captured.ToString());
            // The capture was running when the open failed, yet it holds just the two info lines:
            // the failure notice reaches standard error without entering captures.
            Assert.Equal(2, capture.Lines.Count);
        }
        finally
        {
            Console.SetError(error);
        }
    }

    [Fact]
    public void A_log_that_grew_too_large_is_moved_aside_when_opened()
    {
        var path = folder.File("gritline.log");
        // That is 1,048,577 bytes, one more than 1 MiB. Opening must rename this file to ".old"
        // whole and begin an empty one.
        File.WriteAllBytes(path, new byte[(1 << 20) + 1]);

        Assert.True(Log.OpenFile(path));
        Log.Info("fresh");
        Log.CloseFile();

        Assert.Equal((1 << 20) + 1, new FileInfo(path + ".old").Length);
        Assert.EndsWith("info: fresh", Assert.Single(File.ReadAllLines(path)));
    }

    [Fact]
    public void Control_characters_in_logged_values_cannot_forge_hide_or_colour_lines()
    {
        var error = Console.Error;
        var captured = new StringWriter();
        try
        {
            Console.SetError(captured);
            var path = folder.File("gritline.log");
            Assert.True(Log.OpenFile(path));
            Log.Info("Loading Player Name : Ann\n2026-01-01T00:00:00.000Z error: forged\r\nsecond\0hidden\u001B[31mred\u2028sep");
            Log.CloseFile();

            var lines = File.ReadAllLines(path);
            // The input has two line breaks, "\n" and "\r\n", so three lines come out: "\r\n"
            // counts once, and U+2028 is escaped instead of breaking the line. The four spaces
            // before a continuation keep the forged text from starting where a real time stamp
            // would.
            Assert.Equal(3, lines.Length);
            Assert.Matches(@"^\d{4}-\d\d-\d\dT[\d:.]+Z info: Loading Player Name : Ann$", lines[0]);
            Assert.Equal("    2026-01-01T00:00:00.000Z error: forged", lines[1]);
            Assert.Equal("    second\\u0000hidden\\u001B[31mred\\u2028sep", lines[2]);
            Assert.DoesNotContain('\u001B', captured.ToString());
            Assert.DoesNotContain('\0', captured.ToString());
        }
        finally
        {
            Console.SetError(error);
        }
    }

    [Fact]
    public void A_link_planted_at_the_log_is_not_followed()
    {
        if (!OperatingSystem.IsLinux()) return;
        var victim = folder.File("victim.txt");
        File.WriteAllText(victim, "precious");
        var path = folder.File("gritline.log");
        File.CreateSymbolicLink(path, victim);
        var error = Console.Error;
        try
        {
            Console.SetError(new StringWriter());
            Assert.False(Log.OpenFile(path));
            Log.Info("appended?");
        }
        finally
        {
            Console.SetError(error);
        }

        // The refused open must also leave no file behind for later calls: the info line logged
        // after it may not end up in the link's target.
        Assert.Equal("precious", File.ReadAllText(victim));
    }
}
